using System.Buffers.Binary;

namespace Plinthwise.Writer;

/// <summary>
/// Rewrites an old .vox file that holds SIZE/XYZI pairs but no scene graph into the scene-graph
/// form, so that the reader finds its models: every model gets a transform and shape node at the
/// origin, and a file without an RGBA chunk gets the format's default palette. Every chunk of the
/// input is kept byte for byte, in its order; the nodes go after the last SIZE/XYZI chunk.
/// </summary>
public static class VoxUpgrader
{
    private const int HeaderBytes = 8;

    /// <summary>
    /// True for a file read without error that holds models (SIZE chunks) but no scene graph: the
    /// reader finds no model in it, and <see cref="Upgrade"/> would give it one per SIZE/XYZI pair.
    /// </summary>
    public static bool NeedsUpgrade(IVoxFile file)
    {
        ArgumentNullException.ThrowIfNull(file);
        return file.Models.Count == 0
            && file.Chunks.Any(static chunk => chunk.Type == ChunkType.Size)
            && !file.Chunks.Any(static chunk => chunk.Type is ChunkType.TransformNode or ChunkType.GroupNode or ChunkType.ShapeNode);
    }

    /// <summary>The upgraded file; throws for a file that is not readable or already has a scene graph.</summary>
    public static byte[] Upgrade(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.Length < HeaderBytes)
        {
            throw new ArgumentException($"A .vox file starts with {HeaderBytes} bytes of magic and version, but this data holds only {data.Length}.", nameof(data));
        }

        int version = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(4, 4));
        IChunk root = ChunkFactory.Parse(data.GetRange(HeaderBytes));
        if (root.Children.Any(chunk => chunk.Type is ChunkType.TransformNode or ChunkType.GroupNode or ChunkType.ShapeNode))
        {
            throw new InvalidDataException("The file already has a scene graph (nTRN/nGRP/nSHP nodes); it needs no upgrade.");
        }

        int sizeCount = root.GetChildren(ChunkType.Size).Count;
        if (sizeCount != root.GetChildren(ChunkType.Voxel).Count)
        {
            throw new InvalidDataException("Can not extract models, because the number of SIZE chunks does not match the number of XYZI chunks!");
        }

        // Children are kept as their original bytes: each starts where the previous one ended.
        var children = new List<byte[]>();
        int offset = HeaderBytes + Chunk.HeaderBytes + root.Content.Length;
        int insertAt = 0;
        foreach (IChunk child in root.Children)
        {
            children.Add(data.GetRange(offset, child.TotalBytes));
            offset += child.TotalBytes;
            if (child.Type is ChunkType.Size or ChunkType.Voxel)
            {
                insertAt = children.Count;
            }
        }

        var added = new List<byte[]>(VoxWriter.SceneGraph(Enumerable.Repeat((Int3.Zero, (string?)null), sizeCount).ToList()));
        if (root.GetChild<IPaletteChunk>() is null)
        {
            added.Add(VoxWriter.PaletteChunk(DefaultPalette.Colors));
        }

        children.InsertRange(insertAt, added);
        byte[] upgraded = VoxChunkWriter.File(version, VoxChunkWriter.Concat(children), root.Content.Span);

        // Never hand back a file the reader refuses (a bad colour index, say): fail here instead.
        _ = global::Plinthwise.Plinthwise.Read(upgraded);
        return upgraded;
    }
}
