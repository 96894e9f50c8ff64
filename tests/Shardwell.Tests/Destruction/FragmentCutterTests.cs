/*
 * Cuts voxel models of different shapes into fragments and measures the result without relying on
 * the cutter's own logic. Models supplies the shapes, with Ball building the hollow one, and
 * IsFaceConnected and Extent judge single fragments by their flat cell indices. The remaining
 * tests look at fragment sizes, repeatability by seed, and empty or refused input.
 */
namespace Shardwell.Tests.Destruction;

public class FragmentCutterTests
{
    public static TheoryData<string, VoxelData> Models => new()
    {
        { "solid block", Grids.Solid(20, 18, 16, Grids.Red) },
        { "porous block", Grids.Random(51, 16, 16, 16, 0.6, 1) },
        { "scattered cells", Grids.Random(52, 12, 12, 12, 0.2, 1) },
        { "plate one cell thick", Grids.Solid(30, 1, 25, Grids.Red) },
        { "rod", Grids.Solid(1, 40, 1, Grids.Red) },
        { "hollow ball", Ball(21, 7f, 10f) },
        { "single cell", Collapse.Cells(3, 3, 3, (2, 1, 0)) },
    };

    [Theory]
    [MemberData(nameof(Models))]
    public void Every_solid_cell_lands_in_exactly_one_compact_connected_fragment(string name, VoxelData model)
    {
        // Read before the cut, so it gives the solid cells to expect and also shows afterwards
        // that cutting left the model unchanged.
        var flags = model.GetVoxels();

        var cut = FragmentCutter.Cut(model, seed: 7);

        var cells = cut.SelectMany(p => p!).Order().ToArray();
        // Both sides are in ascending order, so a missing, doubled or extra cell breaks the match.
        Assert.True(Enumerable.Range(0, flags.Length).Where(i => flags[i] == 1).SequenceEqual(cells), name);
        Assert.Equal(flags, model.GetVoxels());
        foreach (var fragment in cut)
        {
            Assert.NotNull(fragment);
            Assert.Equal(fragment.Order(), fragment);
            Assert.True(IsFaceConnected(model.Size, fragment), $"{name}: fragment starting at {fragment[0]} falls apart");
            // A ball of radius 5 spans 2 * 5 + 1 = 11 cells along an axis, which is the limit
            // here.
            Assert.True(Extent(model.Size, fragment) <= 11, $"{name}: fragment starting at {fragment[0]} spans {Extent(model.Size, fragment)} cells");
        }

        // Fragments are sorted inside, so p[0] is the lowest cell, and the list must be ordered by
        // it.
        Assert.Equal(cut.OrderBy(p => p![0]), cut);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_solid_model_is_cut_into_fragments_of_a_few_voxels_radius(int seed)
    {
        // 24 * 24 * 24 = 13824 cells, so an average of 15 to 250 cells means between 56 and 921
        // fragments.
        var model = Grids.Solid(24, 24, 24, Grids.Red);

        var sizes = FragmentCutter.Cut(model, seed).Select(p => p!.Length).ToArray();

        // Balls of radius 2 to 5 hold roughly 33 to 520 cells; nearest-centre regions are smaller.
        Assert.InRange(sizes.Average(), 15, 250);
        // Fewer than one in twenty may be slivers: of 100 fragments 4 pass (80 < 100) and 5 do
        // not. Multiplying avoids the rounding of an integer division.
        Assert.True(sizes.Count(s => s < FragmentCutter.MinimumCells) * 20 < sizes.Length, "too many slivers");
    }

    [Fact]
    public void The_same_seed_gives_the_same_cut_and_another_seed_another()
    {
        var model = Grids.Random(53, 14, 15, 16, 0.7, 1);

        // Comparing the written text covers the order of the fragments as well as their cells.
        var first = FragmentFile.Write(FragmentCutter.Cut(model, 99));

        Assert.Equal(first, FragmentFile.Write(FragmentCutter.Cut(model, 99)));
        Assert.NotEqual(first, FragmentFile.Write(FragmentCutter.Cut(model, 100)));
    }

    [Fact]
    public void An_empty_model_has_no_fragments_and_bad_radii_are_refused()
    {
        Assert.Empty(FragmentCutter.Cut(Grids.Empty(4, 4, 4), 1));
        Assert.Empty(FragmentCutter.Cut(Grids.Empty(0, 0, 0), 1));
        // The grid has no solid cell, so the radii must be refused even when there is nothing to
        // cut.
        Assert.Throws<ArgumentOutOfRangeException>(() => FragmentCutter.Cut(Grids.Empty(1, 1, 1), 1, 0f, 2f));
        Assert.Throws<ArgumentOutOfRangeException>(() => FragmentCutter.Cut(Grids.Empty(1, 1, 1), 1, 3f, 2f));
        Assert.Throws<ArgumentOutOfRangeException>(() => FragmentCutter.Cut(Grids.Empty(1, 1, 1), 1, 2f, float.PositiveInfinity));
    }

    private static VoxelData Ball(int n, float inner, float outer)
    {
        var grid = Grids.Empty(n, n, n);
        // For n = 21 the centre is 10, so an outer radius of 10 just reaches cells 0 and 20 on
        // each axis.
        var c = (n - 1) / 2f;
        for (var z = 0; z < n; z++)
        {
            for (var y = 0; y < n; y++)
            {
                for (var x = 0; x < n; x++)
                {
                    var d = MathF.Sqrt(((x - c) * (x - c)) + ((y - c) * (y - c)) + ((z - c) * (z - c)));
                    if (d >= inner && d <= outer)
                    {
                        Grids.With(grid, x, y, z, Grids.Red);
                    }
                }
            }
        }

        return grid;
    }

    /// <summary>
    /// Flood fill from the first cell over shared faces; the fragment is connected if the fill
    /// reaches all its cells. It needs at least one cell.
    /// </summary>
    private static bool IsFaceConnected(Vector3Int size, int[] cells)
    {
        var set = cells.ToHashSet();
        var seen = new HashSet<int> { cells[0] };
        var queue = new Queue<int>(seen);
        while (queue.TryDequeue(out var cell))
        {
            var p = VoxelData.To3D(cell, size.X, size.Y);
            foreach (var (dx, dy, dz) in new[] { (1, 0, 0), (-1, 0, 0), (0, 1, 0), (0, -1, 0), (0, 0, 1), (0, 0, -1) })
            {
                int x = (int)p.X + dx, y = (int)p.Y + dy, z = (int)p.Z + dz;
                // Must come before Index: a coordinate beyond the edge could otherwise give the
                // flat index of a cell in another row.
                if (x < 0 || y < 0 || z < 0 || x >= size.X || y >= size.Y || z >= size.Z)
                {
                    continue;
                }

                var n = VoxelData.Index(x, y, z, size);
                // Add returns false for a cell already seen, so each cell is queued once and the
                // loop ends.
                if (set.Contains(n) && seen.Add(n))
                {
                    queue.Enqueue(n);
                }
            }
        }

        return seen.Count == set.Count;
    }

    /// <summary>
    /// Longest side of the bounding box, counted in cells: cells 3 to 7 on one axis give 1 + (7 -
    /// 3) = 5, and a single cell gives 1.
    /// </summary>
    private static int Extent(Vector3Int size, int[] cells)
    {
        var points = cells.Select(i => VoxelData.To3D(i, size.X, size.Y)).ToArray();
        return 1 + (int)new[]
        {
            points.Max(p => p.X) - points.Min(p => p.X),
            points.Max(p => p.Y) - points.Min(p => p.Y),
            points.Max(p => p.Z) - points.Min(p => p.Z),
        }.Max();
    }
}
