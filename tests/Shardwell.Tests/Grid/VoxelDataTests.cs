/*
 * Pins the rules for cells and grids that the mesh tests build on: how a cell takes a reader
 * colour, how a position maps to a flat index and back, and what the grid queries answer.
 * Grids.Empty and Grids.With supply the cells, and the expected values are worked out by hand for
 * a 2 x 3 x 4 grid whose last cell is number 23.
 */
using System.Numerics;
using Shatterdoll.Engine;

namespace Shardwell.Tests.Grid;

public class VoxelDataTests
{
    /// <summary>
    /// A channel is cut to a whole number and its low eight bits are kept: 127.9 gives 127, 256
    /// gives 0, 300 gives 300 - 256 = 44, and -1 has all low bits set, which gives 255 and so 1.
    /// </summary>
    public static TheoryData<float, float> ChannelCases => new()
    {
        { 255f, 1f },
        { 128f, 128f / 255f },
        { 0f, 0f },
        { 127.9f, 127f / 255f },
        { 256f, 0f },
        { 300f, 44f / 255f },
        { -1f, 1f },
    };

    [Theory]
    [MemberData(nameof(ChannelCases))]
    public void Reader_colours_become_low_eight_bits_over_255_with_alpha_one(float input, float expected)
    {
        // Alpha goes in as 0 so that the 1 read back below can only come from the constructor.
        var cell = new Voxel(new Color(input, input, input, 0f), true);
        Assert.Equal(expected, cell.color.R, 6);
        Assert.Equal(expected, cell.color.G, 6);
        Assert.Equal(expected, cell.color.B, 6);
        Assert.Equal(1f, cell.color.A);
        Assert.True(cell.active);
        // Copying must not scale again: a channel already at 1 would otherwise shrink to 1/255.
        Assert.Equal(cell, new Voxel(cell));
    }

    [Fact]
    public void The_index_rule_and_its_inverse_agree_on_every_cell()
    {
        var size = new Vector3Int(3, 4, 5);
        var grid = Grids.Empty(3, 4, 5);
        for (var i = 0; i < 60; i++)
        {
            // Width and height are enough for the inverse, since z is the index divided by their
            // product. For 23 with 2 and 3: z = 23 / 6 = 3, the rest 5 gives y = 2 and x = 1.
            var p = VoxelData.To3D(i, 3, 4);
            Assert.Equal(i, grid.To1D(p));
            Assert.Equal(i, VoxelData.Index((int)p.X, (int)p.Y, (int)p.Z, size));
        }

        Assert.Equal(new Vector3(1, 2, 3), VoxelData.To3D(23, 2, 3));
        Assert.Equal(23, Grids.Empty(2, 3, 4).To1D(new Vector3(1, 2, 3)));
        Assert.Equal(23, VoxToVoxelData.To1D(new Vector3(1, 2, 3), new Vector3(2, 3, 4)));
    }

    /// <summary>
    /// C# leaves an unchecked cast of such floats to int unspecified, so one result is pinned here;
    /// 3e9 is finite but above int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(float.NaN)]
    [InlineData(3e9f)]
    public void An_index_sum_outside_int_range_is_the_most_negative_integer(float x) =>
        Assert.Equal(int.MinValue, VoxToVoxelData.To1D(new Vector3(x, 0, 0), new Vector3(2, 3, 4)));

    [Fact]
    public void Queries_on_an_empty_and_a_populated_grid()
    {
        var grid = Grids.Empty(2, 3, 4);
        Assert.All(grid.GetVoxels(), v => Assert.Equal(0, v));
        Assert.False(grid.Exists());
        Assert.Equal(0, grid.GetVoxelCount());
        Assert.All(grid.Blocks, c => Assert.Equal(new Color(0f, 0f, 0f, 1f), c.color));

        // With writes into the grid's own cell array, so its return value can be ignored.
        Grids.With(grid, 1, 2, 3, Grids.Red);
        Grids.With(grid, 0, 1, 2, Grids.Blue);
        var flags = grid.GetVoxels();
        Assert.Equal(2, flags.Sum());
        Assert.Equal(1, flags[23]);
        Assert.True(grid.Exists());
        Assert.Equal(2, grid.GetVoxelCount());
        Assert.Equal(new Vector3(0, 1, 2), grid.GetMinV3I([23, VoxelData.Index(0, 1, 2, grid.Size)]));
        Assert.Throws<ArgumentException>(() => grid.GetMinV3I([]));
    }

    [Fact]
    public void A_grid_whose_cells_do_not_match_its_size_is_refused()
    {
        var grid = new VoxelData(new Vector3Int(2, 2, 2), new Voxel[7]);
        Assert.Throws<InvalidOperationException>(() => grid.GetVoxels());
        // A default grid has no cell array at all and must be refused in the same way as a short
        // one.
        Assert.Throws<InvalidOperationException>(() => default(VoxelData).Exists());
    }
}
