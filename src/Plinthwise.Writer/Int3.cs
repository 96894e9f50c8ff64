namespace Plinthwise.Writer;

/// <summary>Three 32-bit integers: a model size in cells or a translation in cells.</summary>
public readonly record struct Int3(int X, int Y, int Z)
{
    public static Int3 Zero => default;
}
