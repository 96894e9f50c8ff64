namespace Shatterdoll.Engine;

/// <summary>What one <see cref="UiDrawCommand"/> draws.</summary>
public enum UiDrawKind
{
    /// <summary>A filled rectangle in the colour.</summary>
    Rectangle,

    /// <summary>The texture stretched over the rectangle, tinted by the colour.</summary>
    Texture,

    /// <summary>The text in the rectangle, at the font size and alignment.</summary>
    Text,

    /// <summary>The stage seen through its camera, over the rectangle.</summary>
    Stage,
}
