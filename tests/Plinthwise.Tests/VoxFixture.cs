using Plinthwise.Writer;

namespace Plinthwise.Tests;

/// <summary>Hand-built .vox files: each helper returns one framed chunk, <see cref="File"/> wraps them in MAIN.</summary>
internal static class VoxFixture
{
    public static byte[] File(params byte[][] chunks) => VoxChunkWriter.File(150, VoxChunkWriter.Concat(chunks));

    public static byte[] Size(int x, int y, int z) => VoxWriter.SizeChunk(new Int3(x, y, z));

    public static byte[] Xyzi(params VoxelEntry[] voxels) => VoxWriter.VoxelChunk(voxels);

    /// <summary>An RGBA chunk whose entry j is (j, 255 - j, j / 2, 255), so every entry is told apart.</summary>
    public static byte[] Rgba() => VoxWriter.PaletteChunk(Enumerable.Range(0, 256).Select(Entry).ToArray());

    public static Writer.Rgba Entry(int j) => new((byte)j, (byte)(255 - j), (byte)(j / 2), 255);

    /// <summary>A transform node with one frame, translated by <paramref name="t"/> when given.</summary>
    public static byte[] Trn(int id, int child, string? t = null, params string[] attributes) =>
        TrnFrames(id, child, attributes, t is null ? [] : ["_t", t]);

    public static byte[] TrnFrames(int id, int child, string[] attributes, params string[][] frames)
    {
        var content = new VoxChunkWriter().Int32(id).Dictionary(attributes).Int32(child).Int32(-1).Int32(0).Int32(frames.Length);
        foreach (string[] frame in frames)
        {
            content.Dictionary(frame);
        }

        return VoxChunkWriter.Chunk("nTRN", content.ToArray());
    }

    public static byte[] Grp(int id, params int[] children)
    {
        var content = new VoxChunkWriter().Int32(id).Dictionary().Int32(children.Length);
        foreach (int child in children)
        {
            content.Int32(child);
        }

        return VoxChunkWriter.Chunk("nGRP", content.ToArray());
    }

    public static byte[] Shp(int id, params int[] models)
    {
        var content = new VoxChunkWriter().Int32(id).Dictionary().Int32(models.Length);
        foreach (int model in models)
        {
            content.Int32(model).Dictionary("_f", "0");
        }

        return VoxChunkWriter.Chunk("nSHP", content.ToArray());
    }

    public static byte[] Plain(string id, byte[]? content = null, params byte[][] children) =>
        VoxChunkWriter.Chunk(id, content ?? [], VoxChunkWriter.Concat(children));

    /// <summary>
    /// One model of size (4, 6, 8) with voxels at (0, 0, 0) colour 1 and (3, 5, 7) colour 2, placed
    /// by root transform 0 → group 1 → transform 2 (translated by <paramref name="t"/>) → shape 3.
    /// </summary>
    public static byte[] SingleModel(string? t = null) => File(
        Size(4, 6, 8),
        Xyzi(new VoxelEntry(0, 0, 0, 1), new VoxelEntry(3, 5, 7, 2)),
        Trn(0, 1),
        Grp(1, 2),
        Trn(2, 3, t),
        Shp(3, 0),
        Rgba());
}
