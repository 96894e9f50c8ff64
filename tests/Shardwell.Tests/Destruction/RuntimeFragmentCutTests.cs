/*
 * Tests the run-time cut on bare grids, without a world or a model object. GetNext picks the cell
 * a sphere grows from, and Cut repeats this until no solid cell is left. The radius source is
 * passed in as a function, so tests can fix the radius or draw it from a seeded generator.
 */
namespace Shardwell.Tests.Destruction;

public class RuntimeFragmentCutTests
{
    /// <summary>
    /// Expected values are cell indices, x + 3y + 9z on this grid, or -1 for none. In the last case
    /// (2,1,0) gives way to (1,2,0) on x, and that to (2,0,1) on y, which is index 11.
    /// </summary>
    public static TheoryData<string, VoxelData, int> Seeds => new()
    {
        { "nothing solid", Grids.Empty(3, 3, 2), -1 },
        { "first solid cell", Collapse.Cells(3, 3, 2, (0, 0, 0), (2, 2, 1)), 0 },
        { "smaller x replaces", Collapse.Cells(3, 3, 2, (2, 0, 0), (0, 1, 0)), 3 },
        { "smaller on one axis is enough", Collapse.Cells(3, 3, 2, (0, 1, 0), (1, 0, 1)), 10 },
        { "larger on every axis does not", Collapse.Cells(3, 3, 2, (0, 1, 0), (1, 2, 1)), 3 },
        { "later replacements chain", Collapse.Cells(3, 3, 2, (2, 1, 0), (1, 2, 0), (2, 0, 1)), 11 },
    };

    [Theory]
    [MemberData(nameof(Seeds))]
    public void The_next_seed_is_the_last_cell_smaller_than_the_candidate_on_some_axis(string name, VoxelData grid, int expected) =>
        Assert.True(expected == RuntimeFragmentCut.GetNext(grid), name);

    [Theory]
    [InlineData(41, 0.6, 1.5f, 3f)]
    [InlineData(42, 0.9, 2f, 5f)]
    [InlineData(43, 0.3, 0.2f, 0.9f)]
    public void The_cut_takes_every_solid_cell_once_and_leaves_the_grid_alone(int seed, double density, float min, float max)
    {
        var grid = Grids.Random(seed, 9, 8, 7, density, 1);
        var flags = grid.GetVoxels();
        var random = new Random(seed);

        var cut = RuntimeFragmentCut.Cut(grid, min, max, (a, b) => a + ((b - a) * random.NextSingle()));

        Assert.NotNull(cut);
        // Compared as a sorted list with the solid cells, so a cell taken twice fails as surely as
        // one left out.
        var cells = cut.SelectMany(p => p!).ToArray();
        Assert.Equal(Enumerable.Range(0, flags.Length).Where(i => flags[i] == 1), cells.Order());
        Assert.Equal(flags, grid.GetVoxels());
        Assert.All(cut, p => Assert.Equal(p!.Order(), p));
    }

    [Fact]
    public void A_sphere_takes_the_solid_cells_within_its_radius_of_the_seed()
    {
        var grid = Grids.Solid(5, 1, 1, Grids.Red);

        var cut = RuntimeFragmentCut.Cut(grid, 2f, 2f, (a, _) => a);

        // The radius is inclusive: seed 0 takes cells up to distance 2, then seed 3 takes what is
        // left.
        Assert.Equal([[0, 1, 2], [3, 4]], cut!);
    }

    [Fact]
    public void Radii_below_one_on_a_full_grid_trip_the_guard()
    {
        var full = Grids.Solid(3, 3, 3, Grids.Red);
        Assert.Null(RuntimeFragmentCut.Cut(full, 0.5f, 0.9f, (a, _) => a));

        // One empty cell keeps the fragment count below the cell count.
        var holed = Grids.With(Grids.Solid(3, 3, 3, Grids.Red), 1, 1, 1, null);
        Assert.Equal(26, RuntimeFragmentCut.Cut(holed, 0.5f, 0.9f, (a, _) => a)!.Count);

        // Null means the guard tripped; an empty list means there was nothing to cut, even for a
        // grid of no cells.
        Assert.Empty(RuntimeFragmentCut.Cut(Grids.Empty(0, 0, 0), 2f, 5f)!);
        Assert.Empty(RuntimeFragmentCut.Cut(Grids.Empty(2, 2, 2), 2f, 5f)!);
    }
}
