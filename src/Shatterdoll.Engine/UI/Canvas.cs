using System.Numerics;

namespace Shatterdoll.Engine;

/// <summary>
/// A screen-space layer of UI widgets: every <see cref="UiRect"/> below it is laid out in canvas
/// units, which are window pixels divided by <see cref="ScaleFactor"/>, so a layout made for the
/// reference resolution keeps its proportions on any window. Canvases draw in ascending
/// <see cref="sortingOrder"/>, the later on top.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>The window size the layout was made for, in pixels. Default 1280 × 720.</summary>
    public Vector2 referenceResolution = new(1280f, 720f);

    /// <summary>0 scales with the window's width, 1 with its height, between blends the two. Default 0.5.</summary>
    public float matchWidthOrHeight = 0.5f;

    /// <summary>Draw order among canvases; higher draws on top and is hit first. Default 0.</summary>
    public int sortingOrder;

    /// <summary>Window pixels per canvas unit, as of the last layout.</summary>
    [NotCopied]
    public float ScaleFactor { get; internal set; } = 1f;

    /// <summary>The canvas's own size in canvas units, as of the last layout.</summary>
    [NotCopied]
    public Vector2 Size { get; internal set; } = new(1280f, 720f);

    internal int RegistrationOrder { get; set; }

    /// <summary>
    /// Pixels per canvas unit for a window of the given size: the width and height ratios to the
    /// reference are blended in log space by match (0 width, 1 height).
    /// </summary>
    public static float ScaleFor(Vector2 screenSize, Vector2 referenceResolution, float match)
    {
        if (referenceResolution.X <= 0f || referenceResolution.Y <= 0f)
        {
            return 1f;
        }

        var w = MathF.Log2(Math.Max(1f, screenSize.X) / referenceResolution.X);
        var h = MathF.Log2(Math.Max(1f, screenSize.Y) / referenceResolution.Y);
        var m = Math.Clamp(match, 0f, 1f);
        return MathF.Pow(2f, w + ((h - w) * m));
    }

    protected internal override void OnEnable() => World.RequireSystem<UiSystem>().AddCanvas(this);

    protected internal override void OnDisable() => World.GetSystem<UiSystem>()?.RemoveCanvas(this);
}
