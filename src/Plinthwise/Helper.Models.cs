using System.Numerics;

namespace Plinthwise;

internal static partial class Helper
{
    /// <summary>
    /// Most voxels one read may produce over all its models: the volume of one full 256³ model
    /// (about 640 MB of records). Copies of a model each get their own voxels, so a small crafted
    /// file listing one large model many times could otherwise exhaust memory.
    /// </summary>
    public const int MaxExtractedVoxels = 1 << 24;

    /// <summary>
    /// The models of a file, found through its transform and shape nodes, one per appearance of a
    /// model id. Lazy: nothing is checked or built until the sequence is first enumerated.
    /// </summary>
    public static IEnumerable<IModel> ExtractModels(IChunk mainChunk, IPalette palette)
    {
        ArgumentNullException.ThrowIfNull(mainChunk);
        ArgumentNullException.ThrowIfNull(palette);
        return Extract(mainChunk, palette);
    }

    private static IEnumerable<IModel> Extract(IChunk mainChunk, IPalette palette)
    {
        IReadOnlyList<ISizeChunk> sizes = mainChunk.GetChildren<ISizeChunk>();
        IReadOnlyList<IVoxelChunk> voxelChunks = mainChunk.GetChildren<IVoxelChunk>();
        if (sizes.Count != voxelChunks.Count)
        {
            throw new InvalidDataException("Can not extract models, because the number of SIZE chunks does not match the number of XYZI chunks!");
        }

        var graph = new SceneGraph(mainChunk);
        IReadOnlyList<Vector4> colors = palette.Colors;
        var produced = new HashSet<int>();
        long voxelTotal = 0;
        foreach ((ITransformNodeChunk transform, IShapeNodeChunk shape) in graph.PlacedShapes())
        {
            if (shape.ModelCount == 0)
            {
                continue;
            }

            Vector3 position = graph.GlobalTranslation(transform);
            foreach (int id in shape.Models)
            {
                if (id < 0 || id >= sizes.Count)
                {
                    throw new IndexOutOfRangeException(
                        $"Shape node {shape.NodeId} shows model {id}, but the file holds {sizes.Count} models (SIZE/XYZI pairs), numbered from 0.");
                }

                IReadOnlyList<RawVoxel> raw = voxelChunks[id].Voxels;
                voxelTotal += raw.Count;
                if (voxelTotal > MaxExtractedVoxels)
                {
                    throw new InvalidDataException(
                        $"The file's models hold more than {MaxExtractedVoxels} voxels in total; the reader refuses files this large.");
                }

                Vector3 size = sizes[id].Size;
                Voxel[] voxels = ResolveVoxels(raw, position, size, colors, id);
                yield return new Model(transform.Name, position, size, voxels, id, isCopy: !produced.Add(id));
            }
        }
    }

    private static Voxel[] ResolveVoxels(IReadOnlyList<RawVoxel> raw, Vector3 position, Vector3 size, IReadOnlyList<Vector4> colors, int modelId)
    {
        Vector3 halfSize = size * -0.5f;
        var voxels = new Voxel[raw.Count];
        for (int i = 0; i < voxels.Length; i++)
        {
            RawVoxel voxel = raw[i];
            int entry = voxel.ColorIndex - 1;
            if (entry < 0 || entry >= colors.Count)
            {
                throw new IndexOutOfRangeException(
                    $"Voxel {i} of model {modelId} at {voxel.Position} has colour index {voxel.ColorIndex}; colour indices run from 1 to {colors.Count}.");
            }

            voxels[i] = new Voxel(voxel.Position, position + voxel.Position + halfSize, colors[entry]);
        }

        return voxels;
    }
}
