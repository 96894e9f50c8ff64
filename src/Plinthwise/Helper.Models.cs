using System.Numerics;

namespace Plinthwise;

internal static partial class Helper
{
    /// <summary>
    /// Most voxels one read may produce over all its models, copies included: 4,194,304, a quarter
    /// of a full 256³ model and about 170 MB of records. Every appearance of a model gets its own
    /// voxels, so a small crafted file listing one model thousands of times could otherwise
    /// exhaust memory; the count is taken before any model is built.
    /// </summary>
    public const int MaxExtractedVoxels = 1 << 22;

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
        CountVoxels(graph, sizes.Count, voxelChunks);
        IReadOnlyList<Vector4> colors = palette.Colors;
        var produced = new HashSet<int>();
        foreach ((ITransformNodeChunk transform, IShapeNodeChunk shape) in graph.PlacedShapes())
        {
            if (shape.ModelCount == 0)
            {
                continue;
            }

            Vector3 position = graph.GlobalTranslation(transform);
            foreach (int id in shape.Models)
            {
                IReadOnlyList<RawVoxel> raw = voxelChunks[id].Voxels;
                Vector3 size = sizes[id].Size;
                Voxel[] voxels = ResolveVoxels(raw, position, size, colors, id);
                yield return new Model(transform.Name, position, size, voxels, id, isCopy: !produced.Add(id));
            }
        }
    }

    // Every appearance of every model, checked and counted before the first is built.
    private static void CountVoxels(SceneGraph graph, int modelCount, IReadOnlyList<IVoxelChunk> voxelChunks)
    {
        long voxelTotal = 0;
        foreach ((_, IShapeNodeChunk shape) in graph.PlacedShapes())
        {
            foreach (int id in shape.Models)
            {
                if (id < 0 || id >= modelCount)
                {
                    throw new IndexOutOfRangeException(
                        $"Shape node {shape.NodeId} shows model {id}, but the file holds {modelCount} models (SIZE/XYZI pairs), numbered from 0.");
                }

                voxelTotal += voxelChunks[id].Voxels.Count;
                if (voxelTotal > MaxExtractedVoxels)
                {
                    throw new InvalidDataException(
                        $"The file's models hold more than {MaxExtractedVoxels} voxels in total, counting every appearance; the reader refuses files this large.");
                }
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
