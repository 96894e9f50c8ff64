using Plinthwise;
using Shardwell;
using Shatterdoll.Engine.Jobs;

namespace Shatterdoll.App.Verbs;

/// <summary>What the game's safe mesh builder makes of a model: counts for "vox inspect --mesh".</summary>
internal static class MeshStatistics
{
    public static (int Vertices, int Indices, int Quads) Of(IModel model)
    {
        var grid = VoxToVoxelData.GenerateVoxelData(model);
        using var builder = new MeshBuilderSafe();
        builder.StartMeshDrawing(grid, Allocator.TempJob);
        // 32-bit indices: large models must count, not fail the 16-bit limit.
        var mesh = builder.GetVoxelObject(use32BitInt: true)
            ?? throw new InvalidOperationException("The mesh builder could not mesh this model; see the log for its error.");
        // Every quad is four vertices and two triangles.
        return (mesh.VertexCount, mesh.IndexCount, mesh.VertexCount / 4);
    }
}
