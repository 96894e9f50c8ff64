/*
 * Tests the search for the active voxel nearest to a point, within a maximum distance.
 * NearestActiveFullScan serves as the reference: the outward search in NearestActive must return
 * the same index, not merely an equally near cell. Random grids give broad coverage, and small
 * hand-made ones from Grid fix the limits, the tie rule and the cases that return -1.
 */
using System.Numerics;
using Shardwell;
using Shatterdoll.Engine;

namespace Shardwell.Tests.Destruction;

public sealed class VoxelSearchTests
{
    /// <summary>
    /// Cells are stored with x running fastest, then y, then z. The tie rule is stated in terms of
    /// this index, so another order would change the expected results.
    /// </summary>
    private static VoxelData Grid(int x, int y, int z, Func<int, int, int, bool> solid)
    {
        var blocks = new Voxel[x * y * z];
        for (var k = 0; k < z; k++)
        {
            for (var j = 0; j < y; j++)
            {
                for (var i = 0; i < x; i++)
                {
                    blocks[i + (x * (j + (y * k)))] = new Voxel(Color.White, solid(i, j, k));
                }
            }
        }

        return new VoxelData(new Vector3Int(x, y, z), blocks);
    }

    [Fact]
    public void OutwardSearchEqualsTheFullScanOnRandomGrids()
    {
        // A fixed seed repeats the same grids and points in each run, so a failure can be
        // reproduced.
        var rng = new Random(1234);
        for (var trial = 0; trial < 300; trial++)
        {
            int sx = rng.Next(1, 40), sy = rng.Next(1, 40), sz = rng.Next(1, 40);
            // Nearly empty, sparse and nearly full grids make the search travel far, some way, or
            // hardly at all before it can stop.
            var density = rng.NextDouble() switch { < 0.3 => 0.01, < 0.6 => 0.2, _ => 0.9 };
            var grid = Grid(sx, sy, sz, (_, _, _) => rng.NextDouble() < density);
            for (var q = 0; q < 20; q++)
            {
                // Half-integer points make ties common; some points lie well outside the grid.
                var p = q % 3 == 0
                    ? new Vector3(rng.Next(-10, sx + 10) * 0.5f, rng.Next(-10, sy + 10) * 0.5f, rng.Next(-10, sz + 10) * 0.5f)
                    : new Vector3((float)((rng.NextDouble() * (sx + 80)) - 40), (float)((rng.NextDouble() * (sy + 20)) - 10), (float)((rng.NextDouble() * (sz + 20)) - 10));
                // Every fourth query uses a short limit below 6, so results of -1 come up in
                // denser grids too.
                var max = q % 4 == 0 ? (float)(rng.NextDouble() * 6) : 10f;
                Assert.Equal(VoxelSearch.NearestActiveFullScan(grid, p, max), VoxelSearch.NearestActive(grid, p, max));
            }
        }
    }

    [Theory]
    [InlineData(3f, 3f, true)] // exactly at the maximum distance is still found
    [InlineData(3f, 2.999f, false)]
    [InlineData(40f, 100f, false)] // beyond sqrt(999) nothing is found, however far we may reach
    [InlineData(31f, 100f, true)]
    [InlineData(0f, -2f, false)] // a negative maximum finds nothing
    [InlineData(0f, float.NaN, true)]
    public void DistanceLimits(float offset, float maxDistance, bool found)
    {
        // Only the cell at x = 0 is solid, so the offset of the point is also its distance.
        var grid = Grid(50, 1, 1, (x, _, _) => x == 0);
        var p = new Vector3(offset, 0, 0);
        Assert.Equal(found ? 0 : -1, VoxelSearch.NearestActive(grid, p, maxDistance));
        // The full scan has to obey the same limits, or it would be no reference for the random
        // test.
        Assert.Equal(found ? 0 : -1, VoxelSearch.NearestActiveFullScan(grid, p, maxDistance));
    }

    [Fact]
    public void TiesGoToTheLowerIndexAndEmptyOrNonFiniteFindNothing()
    {
        // Cells 0 and 2 are solid and both lie at distance 1 from the point, so the lower index
        // wins.
        var grid = Grid(3, 1, 1, (x, _, _) => x != 1);
        Assert.Equal(0, VoxelSearch.NearestActive(grid, new Vector3(1, 0, 0), 10));
        Assert.Equal(-1, VoxelSearch.NearestActive(Grid(4, 4, 4, (_, _, _) => false), Vector3.One, 10));
        Assert.Equal(-1, VoxelSearch.NearestActive(grid, new Vector3(float.NaN, 0, 0), 10));
        Assert.Equal(-1, VoxelSearch.NearestActive(grid, new Vector3(float.PositiveInfinity, 0, 0), 10));
    }
}
