/*
 * Pins the output of CollapseJob, a flat list of cell indices in which -1 closes each connected
 * part. The fast search must reproduce the literal one on random grids, and both must match
 * sequences worked out by hand. The two differ only for a grid without solid cells, which has its
 * own test. CollapseResult.FromSequence is then checked for which part it keeps on a tie.
 */
namespace Shardwell.Tests.Destruction;

public class CollapseJobTests
{
    /// <summary>
    /// Columns are seed, x, y, z and the share of solid cells; the sizes include a single column
    /// and a flat layer, where most neighbours fall outside the grid.
    /// </summary>
    public static TheoryData<int, int, int, int, double> RandomGrids => new()
    {
        // Densities around the percolation threshold give many parts, single cells and edge-only contacts.
        { 1, 9, 10, 11, 0.25 },
        { 2, 12, 7, 9, 0.3 },
        { 3, 10, 10, 10, 0.35 },
        { 4, 6, 14, 8, 0.5 },
        { 5, 11, 5, 13, 0.8 },
        { 6, 1, 30, 1, 0.6 },
        { 7, 16, 1, 16, 0.45 },
        { 8, 8, 8, 8, 1.0 },
        { 9, 3, 4, 5, 0.05 },
    };

    [Theory]
    [MemberData(nameof(RandomGrids))]
    public void Fast_search_gives_exactly_the_literal_sequence(int seed, int x, int y, int z, double density)
    {
        var grid = Grids.Random(seed, x, y, z, density, 1);

        var fast = Collapse.Fast(grid);

        Assert.Equal(Collapse.Literal(grid), fast);
        // One index per solid cell; the -1 separators are left out of the count.
        Assert.Equal(grid.GetVoxelCount(), fast.Count(i => i >= 0));
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(4, 4, 4)]
    [InlineData(3, 1, 2)]
    public void A_grid_without_solid_cells_gives_nothing_where_the_literal_gives_a_seed_past_the_end(int x, int y, int z)
    {
        var grid = Grids.Empty(x, y, z);

        Assert.Empty(Collapse.Fast(grid));
        // The literal search reports one index equal to the cell count, such as 64 for 4 x 4 x 4,
        // with no closing -1.
        Assert.Equal([x * y * z], Collapse.Literal(grid));
    }

    /// <summary>
    /// A cell's index is x + y * width + z * width * height, so (1, 1, 1) in a 3 x 3 x 3 grid is 1
    /// + 3 + 9 = 13. In the last row, cells 1 and 2 have adjacent indices but share no face, so
    /// they stay separate parts.
    /// </summary>
    public static TheoryData<string, VoxelData, int[]> HandGrids => new()
    {
        { "single cell", Collapse.Cells(3, 3, 3, (1, 1, 1)), [13, -1] },
        { "edge contact", Collapse.Cells(2, 2, 1, (0, 0, 0), (1, 1, 0)), [0, -1, 3, -1] },
        { "corner contact", Collapse.Cells(2, 2, 2, (0, 0, 0), (1, 1, 1)), [0, -1, 7, -1] },
        { "face contact", Collapse.Cells(2, 2, 2, (1, 1, 0), (1, 1, 1)), [3, 7, -1] },
        { "+x before +y, then breadth first", Collapse.Cells(3, 3, 1, (0, 0, 0), (1, 0, 0), (0, 1, 0), (1, 1, 0)), [0, 1, 3, 4, -1] },
        { "-x after +y", Collapse.Cells(3, 2, 1, (2, 0, 0), (2, 1, 0), (1, 1, 0), (0, 1, 0)), [2, 5, 4, 3, -1] },
        { "-y after +z", Collapse.Cells(1, 2, 2, (0, 1, 0), (0, 1, 1), (0, 0, 1)), [1, 3, 2, -1] },
        { "parts by lowest cell", Collapse.Cells(4, 1, 1, (3, 0, 0), (0, 0, 0), (2, 0, 0)), [0, -1, 2, 3, -1] },
        { "no wrap across a row", Collapse.Cells(2, 2, 1, (1, 0, 0), (0, 1, 0)), [1, -1, 2, -1] },
    };

    [Theory]
    [MemberData(nameof(HandGrids))]
    public void Parts_follow_face_contacts_in_breadth_first_order(string name, VoxelData grid, int[] expected)
    {
        Assert.True(expected.SequenceEqual(Collapse.Fast(grid)), name);
        Assert.True(expected.SequenceEqual(Collapse.Literal(grid)), name);
    }

    [Fact]
    public void A_model_cut_in_two_equal_halves_keeps_the_half_with_the_lowest_cell()
    {
        // Two 4 x 4 x 2 slabs with an empty layer between them along z.
        var grid = Grids.Solid(4, 4, 5, Grids.Red);
        for (var y = 0; y < 4; y++)
        {
            for (var x = 0; x < 4; x++)
            {
                // A null colour empties the cell; layer z = 2 holds indices 32 to 47.
                Grids.With(grid, x, y, 2, null);
            }
        }

        var result = CollapseResult.FromSequence(Collapse.Fast(grid));

        Assert.Equal(2, result.Parts.Count);
        Assert.Equal(0, result.KeepIndex);
        Assert.Contains(0, result.Kept);
        // Both slabs have 32 cells, so the part found first is kept and the one from index 48 up
        // is detached.
        Assert.All(Assert.Single(result.Detached), i => Assert.True(i >= 48));
    }

    [Fact]
    public void Index_helpers_follow_the_grid_rule()
    {
        var job = new CollapseJob { size = new Vector3Int(3, 4, 5) };

        // 59 = 2 + 3 * 3 + 4 * 12, the last of the 60 cells.
        Assert.Equal(new Vector3Int(2, 3, 4), job.To3D(59));
        Assert.Equal(59, job.To1D(new Vector3Int(2, 3, 4)));
        Assert.Equal(new Vector3Int(1, 2, 0), job.To3D(7));
    }
}
