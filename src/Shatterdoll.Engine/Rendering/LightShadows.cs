namespace Shatterdoll.Engine;

/// <summary>Shadows a light casts.</summary>
public enum LightShadows
{
    None,

    /// <summary>Sharp shadow edges (a small filter against jagged steps).</summary>
    Hard,

    /// <summary>Wider filtered, soft shadow edges.</summary>
    Soft,
}
