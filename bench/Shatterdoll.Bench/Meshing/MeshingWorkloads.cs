using System.Collections.Concurrent;
using Shardwell;
using Shatterdoll.Engine;
using Shatterdoll.Engine.Jobs;

namespace Shatterdoll.Bench.Meshing;

/// <summary>One place that runs a benchmark row's build, so the quad column counts what was timed.</summary>
public static class MeshingWorkloads
{
    private static readonly ConcurrentDictionary<(string, int, VoxelPattern), int> QuadCounts = new();

    /// <summary>The full protocol the voxel object follows: start, take the mesh, dispose.</summary>
    public static Mesh? Run(string method, VoxelData grid)
    {
        switch (method)
        {
            case "Naive":
                return NaiveMesher.Build(grid, true);
            case "Normal" or "NormalParallel":
                {
                    using var builder = new MeshBuilder();
                    builder.StartMeshDrawing(grid, BenchGrids.Reserve(grid), Allocator.Persistent, method == "NormalParallel");
                    return builder.GetVoxelObject(true);
                }

            case "Fast" or "FastParallel":
                {
                    using var builder = new MeshBuilderParallel();
                    builder.StartMeshDrawing(grid, BenchGrids.Reserve(grid), Allocator.Persistent, method == "FastParallel");
                    return builder.GetVoxelObject(true);
                }

            case "Safe":
                {
                    using var builder = new MeshBuilderSafe();
                    builder.StartMeshDrawing(grid, Allocator.Persistent);
                    return builder.GetVoxelObject(true);
                }

            default:
                throw new ArgumentException($"No meshing workload is called '{method}'.", nameof(method));
        }
    }

    /// <summary>Quads the row's build makes for the grid of that size and pattern (computed once).</summary>
    public static int QuadCount(string method, int size, VoxelPattern pattern) =>
        QuadCounts.GetOrAdd((method, size, pattern), key => (Run(key.Item1, BenchGrids.Make(key.Item2, key.Item3))?.VertexCount ?? 0) / 4);
}
