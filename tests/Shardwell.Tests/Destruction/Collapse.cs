using Shatterdoll.Engine.Jobs;

namespace Shardwell.Tests.Destruction;

/// <summary>Runs the collapse search on the calling thread, fast or literal, and returns its output.</summary>
internal static class Collapse
{
    public static int[] Fast(VoxelData grid) => Run(grid, literal: false);

    public static int[] Literal(VoxelData grid) => Run(grid, literal: true);

    /// <summary>A grid of the given size with exactly the listed cells solid.</summary>
    public static VoxelData Cells(int x, int y, int z, params (int X, int Y, int Z)[] solid)
    {
        var grid = Grids.Empty(x, y, z);
        foreach (var (cx, cy, cz) in solid)
        {
            Grids.With(grid, cx, cy, cz, Grids.Red);
        }

        return grid;
    }

    private static int[] Run(VoxelData grid, bool literal)
    {
        var flags = grid.GetVoxels();
        var job = new CollapseJob
        {
            voxels = new NativeArray<int>(flags, Allocator.Persistent),
            sortedVoxels = new NativeList<int>(Allocator.Persistent),
            size = grid.Size,
            left = flags.Count(f => f == 1),
        };
        try
        {
            if (literal)
            {
                job.ExecuteLiteral();
            }
            else
            {
                job.Execute();
            }

            return job.sortedVoxels.ToArray();
        }
        finally
        {
            job.voxels.Dispose();
            job.sortedVoxels.Dispose();
        }
    }
}
