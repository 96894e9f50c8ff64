namespace Plinthwise.Writer;

/// <summary>One palette colour as the RGBA chunk stores it, 0 to 255 per component.</summary>
public readonly record struct Rgba(byte R, byte G, byte B, byte A = 255);
