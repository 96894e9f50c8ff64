namespace Shatterdoll.Engine;

/// <summary>Scene-wide drawing settings.</summary>
public static class RenderSettings
{
    /// <summary>Light that reaches every surface from everywhere, added to the lights. Default a dim cool grey (0.36, 0.38, 0.44).</summary>
    public static Color AmbientLight { get; set; } = new(0.36f, 0.38f, 0.44f);
}
