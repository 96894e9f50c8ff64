namespace Shardwell;

/// <summary>An integer 4-vector; the mesh builders take their quad reserve in it (x = 12 per grid cell).</summary>
public readonly record struct Vector4Int(int X, int Y, int Z, int W);
