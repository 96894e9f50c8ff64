/*
 * Splits the flat cell sequence of a collapse search into parts, picks the part that stays, and
 * turns the detached cells into debris voxels. The theory feeds hand-written sequences to
 * CollapseResult.FromSequence, while the larger fact takes its sequence from Collapse.Fast on a
 * real grid and passes the detached part on to DebrisVoxels. The order there matters: FromCells
 * has to read the colours before Clear blackens the cells.
 */
using System.Numerics;
using Shatterdoll.Engine;

namespace Shardwell.Tests.Destruction;

public class CollapseResultTests
{
    /// <summary>
    /// Each row holds the sequence, HasParts, the parts and the index kept. A -1 closes a part, the
    /// last part needs none, and two in a row add no empty part. Equal sizes keep the earlier part:
    /// [0] and [3] give index 0.
    /// </summary>
    public static TheoryData<int[], bool, int[][], int> Sequences => new()
    {
        { [], false, [], -1 },
        { [27], false, [[27]], 0 }, // what the literal search leaves for an empty grid: not processed
        { [4, 5, -1], true, [[4, 5]], 0 },
        { [0, -1, 3, -1], true, [[0], [3]], 0 },
        { [0, -1, 3, 4, -1, 9, -1], true, [[0], [3, 4], [9]], 1 },
        { [0, 1, -1, 5], true, [[0, 1], [5]], 0 },
        { [2, -1, -1, 6, 7], true, [[2], [6, 7]], 1 },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void Sequences_split_at_separators_and_the_first_largest_part_stays(int[] sequence, bool hasParts, int[][] parts, int keep)
    {
        var result = CollapseResult.FromSequence(sequence);

        Assert.Equal(hasParts, result.HasParts);
        Assert.Equal(parts, result.Parts);
        Assert.Equal(keep, result.KeepIndex);
        Assert.Equal(parts.Where((_, i) => i != keep), result.Detached);
    }

    [Fact]
    public void A_cut_of_500_and_20_voxels_clears_the_20_and_hands_them_over_with_their_colours()
    {
        // A 10 x 10 x 5 block, a gap layer at y = 10, then a 4 x 5 x 1 slab on top.
        var grid = Grids.Empty(10, 12, 5);
        for (var z = 0; z < 5; z++)
        {
            for (var y = 0; y < 10; y++)
            {
                for (var x = 0; x < 10; x++)
                {
                    Grids.With(grid, x, y, z, Grids.Red);
                }
            }
        }

        var slab = new Color(0.2f, 0.4f, 0.6f);
        for (var z = 0; z < 5; z++)
        {
            // x runs 3 to 6 and z runs 0 to 4, so the slab has 4 * 5 = 20 cells and its lowest
            // corner is (3, 11, 0).
            for (var x = 3; x < 7; x++)
            {
                Grids.With(grid, x, 11, z, slab);
            }
        }

        var result = CollapseResult.FromSequence(Collapse.Fast(grid));
        var detached = Assert.Single(result.Detached);
        Assert.Equal(500, result.Kept.Length);
        Assert.Equal(20, detached.Length);

        var voxels = DebrisVoxels.FromCells(grid, detached);
        DebrisVoxels.Clear(grid, detached);

        Assert.Equal(500, grid.GetVoxelCount());
        Assert.All(detached, i => Assert.Equal(new Voxel(Color.Black, false).ToString(), grid.Blocks[i].ToString()));
        Assert.Equal(new Vector3(3, 11, 0), VoxelData.GetMinV3(voxels));
        Assert.All(voxels, v =>
        {
            Assert.Equal(11f, v.Position.Y);
            Assert.Equal(Vector3.Zero, v.GlobalPosition);
            Assert.Equal(new Vector4(0.2f * 255f, 0.4f * 255f, 0.6f * 255f, 255f), v.Color);
        });
    }

    [Fact]
    public void Cell_helpers_refuse_indices_outside_the_grid()
    {
        // Eight cells have indices 0 to 7, so 8 and -1 are the nearest values outside on either
        // side.
        var grid = Grids.Solid(2, 2, 2, Grids.Red);
        Assert.Throws<ArgumentOutOfRangeException>(() => DebrisVoxels.FromCells(grid, [8]));
        Assert.Throws<ArgumentOutOfRangeException>(() => DebrisVoxels.Clear(grid, [-1]));

        // Unlike Clear, Deactivate leaves the colour in place: 8 - 2 = 6 cells stay active and
        // cell 6 is still red.
        DebrisVoxels.Deactivate(grid, [1, 6]);
        Assert.Equal(6, grid.GetVoxelCount());
        Assert.Equal(Grids.Red, grid.Blocks[6].color);
    }
}
