namespace Shatterdoll.Bench.Meshing;

/// <summary>A model size and pattern, shown as "64 Solid" in the summary.</summary>
public sealed record ModelCase(int Size, VoxelPattern Pattern)
{
    public long Cells => (long)Size * Size * Size;

    public override string ToString() => $"{Size} {Pattern}";
}
