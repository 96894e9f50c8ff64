/*
 * Checks how a parsed voxel model becomes a flat grid of cells, and how the lowest voxel position
 * is found. Two tests write a scene to bytes and parse it again through ReadBack, so writer,
 * reader and conversion have to agree on positions and palette numbers. The other two build reader
 * voxels by hand, which gives them a misplaced voxel and exact positions without any file bytes.
 */
using System.Numerics;
using Plinthwise.Writer;
using Shatterdoll.Engine;

namespace Shardwell.Tests.Grid;

public class VoxToVoxelDataTests
{
    private static Plinthwise.IModel ReadBack(Int3 size, VoxelEntry[] voxels, Rgba[]? palette = null)
    {
        var bytes = VoxWriter.Write(new VoxScene([new VoxSceneModel(size, voxels)], palette));
        return Assert.Single(Plinthwise.Plinthwise.Read(bytes).Models);
    }

    [Fact]
    public void A_single_voxel_lands_at_its_flat_index_and_every_other_cell_is_empty_black()
    {
        // The flat index is x + 2 * (y + 3 * z), here 1 + 2 * (2 + 3 * 3) = 23, the last of 24
        // cells.
        var grid = VoxToVoxelData.GenerateVoxelData(ReadBack(new Int3(2, 3, 4), [new VoxelEntry(1, 2, 3, 1)]));

        Assert.Equal(new Vector3Int(2, 3, 4), grid.Size);
        Assert.Equal(24, grid.Blocks.Length);
        Assert.Equal([23], Enumerable.Range(0, 24).Where(i => grid.Blocks[i].active));
        Assert.All(grid.Blocks.Where(c => !c.active), c => Assert.Equal(new Color(0f, 0f, 0f, 1f), c.color));
        Assert.Equal(1, grid.GetVoxelCount());
    }

    [Fact]
    public void Palette_bytes_become_unit_colours_with_alpha_forced_to_one_and_later_voxels_win()
    {
        var palette = Enumerable.Repeat(new Rgba(10, 20, 30), 256).ToArray();
        palette[0] = new Rgba(255, 128, 0, 0);
        palette[4] = new Rgba(0, 0, 255, 17);
        // Colour numbers start at one: 1 takes palette[0] and 5 takes palette[4]. Two voxels share
        // cell (2, 0, 0), and the blue one wins because it comes later in the list.
        var model = ReadBack(new Int3(3, 1, 1), [new VoxelEntry(0, 0, 0, 1), new VoxelEntry(2, 0, 0, 1), new VoxelEntry(2, 0, 0, 5)], palette);

        var grid = VoxToVoxelData.GenerateVoxelData(model);

        Assert.Equal(new Color(1f, 128f / 255f, 0f, 1f), grid.Blocks[0].color);
        Assert.False(grid.Blocks[1].active);
        Assert.Equal(new Color(0f, 0f, 1f, 1f), grid.Blocks[2].color);
        Assert.Equal(new Vector3(0, 0, 0), VoxelData.GetMinV3(model.Voxels));
    }

    [Fact]
    public void A_voxel_outside_the_model_logs_the_sorting_warning_and_fails()
    {
        var color = new Vector4(255, 255, 255, 255);
        // The second voxel has y = 2 in a model of side 2, yet its flat index 1 + 2 * 2 = 5 is
        // within the 8 cells. An overrun of that flat index therefore cannot be what throws.
        var model = new Plinthwise.Model(
            "arm",
            Vector3.Zero,
            new Vector3(2, 2, 2),
            [new Plinthwise.Voxel(new Vector3(1, 1, 1), color), new Plinthwise.Voxel(new Vector3(1, 2, 0), color)],
            0,
            false);
        using var log = Log.Record();

        var error = Assert.Throws<IndexOutOfRangeException>(() => VoxToVoxelData.GenerateVoxelData(model));

        var warning = Assert.Single(log.Warnings);
        // The 1 after "Voxel:" is the place in the voxel list, and the text of the thrown
        // exception follows the position directly.
        Assert.StartsWith("Error sorting Voxel Array! \n Voxel: 1, Array Position: 1/2/0" + error.Message, warning, StringComparison.Ordinal);
        Assert.Contains("VoxToVoxelData.GenerateVoxelData", warning, StringComparison.Ordinal);
    }

    [Fact]
    public void Minimum_positions_need_at_least_one_voxel()
    {
        var voxels = new[]
        {
            new Plinthwise.Voxel(new Vector3(4, 1, 9), Vector4.Zero),
            new Plinthwise.Voxel(new Vector3(2, 5, 3), Vector4.Zero),
        };
        // The minimum is taken per axis, so it mixes both voxels: x and z from the second, y from
        // the first.
        Assert.Equal(new Vector3(2, 1, 3), VoxelData.GetMinV3(voxels));
        Assert.Throws<ArgumentException>(() => VoxelData.GetMinV3([]));
    }
}
