/*
 * Checks the shape of the meshes themselves: winding, merging, outer borders, and the numbering of
 * planes that splits the work for parallel jobs. Small grids have their quads worked out by hand,
 * and random ones are checked face by face through Meshes.VisibleFaces and Meshes.CoveredFaces.
 * Most tests use the safe builder alone, so they rely on the equality of the builders being tested
 * elsewhere. Cells are centred on whole coordinates, which is why expected corners end in .5.
 */
using System.Numerics;
using Shatterdoll.Engine;

namespace Shardwell.Tests.Meshing;

public class MeshingJobTests
{
    public static TheoryData<BuilderKind> Kinds => new() { BuilderKind.Normal, BuilderKind.Fast, BuilderKind.Safe };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_lone_voxel_gives_six_unit_squares_facing_out(BuilderKind kind)
    {
        var mesh = Meshes.Build(Grids.Solid(1, 1, 1, Grids.Red), kind)!;
        var faces = Meshes.Faces(mesh);

        Assert.Equal(6, faces.Count);
        Assert.Equal(24, mesh.VertexCount);
        Assert.Equal(36, mesh.IndexCount);
        foreach (var f in faces)
        {
            // Centre of the face minus the cell centre points the way the winding says.
            var centre = (f.BottomLeft + f.TopRight) * 0.5f;
            Assert.Equal(Vector3.Normalize(centre), f.Normal);
            Assert.Equal(1f, Vector3.Distance(f.BottomLeft, f.TopLeft));
            Assert.Equal(1f, Vector3.Distance(f.BottomLeft, f.BottomRight));
            Assert.Equal(Grids.Red, f.Color);
        }

        Assert.Equal(new Vector3(-0.5f), mesh.Bounds.Min);
        Assert.Equal(new Vector3(0.5f), mesh.Bounds.Max);
        // Normals are stored per vertex and each quad has four of its own, so vertex i belongs to
        // face i / 4.
        Assert.All(mesh.Normals.Select((n, i) => (n, i)), p => Assert.Equal(faces[p.i / 4].Normal, p.n));
    }

    [Fact]
    public void A_one_colour_bar_gives_two_end_squares_and_four_long_sides()
    {
        var faces = Meshes.Faces(Meshes.Build(Grids.Solid(2, 1, 1, Grids.Red), BuilderKind.Safe)!);
        Assert.Equal(6, faces.Count);
        var areas = faces.Select(f => Area(f)).OrderBy(a => a).ToArray();
        // The bar is 2 long, so the end squares have area 1 and each long side is a single merged
        // quad of area 2.
        Assert.Equal([1f, 1f, 2f, 2f, 2f, 2f], areas);
    }

    [Fact]
    public void Neighbours_of_different_colours_are_not_merged_and_hide_their_shared_face()
    {
        var grid = Grids.With(Grids.Solid(2, 1, 1, Grids.Red), 1, 0, 0, Grids.Blue);
        var mesh = Meshes.Build(grid, BuilderKind.Safe)!;
        // Two cells have 12 faces, and the 2 between them are hidden. None of the other 10 merge,
        // as the colours differ along the bar.
        Assert.Equal(10, Meshes.Faces(mesh).Count);
        Assert.Equal(Meshes.VisibleFaces(grid), Meshes.CoveredFaces(mesh));
    }

    [Fact]
    public void An_empty_grid_gives_no_quad_and_no_vertex()
    {
        foreach (var kind in new[] { BuilderKind.Normal, BuilderKind.Fast, BuilderKind.Safe })
        {
            // An empty grid is not a failure: the builder returns a mesh without vertices, not
            // null.
            var mesh = Meshes.Build(Grids.Empty(4, 3, 2), kind)!;
            Assert.Equal(0, mesh.VertexCount);
            Assert.Equal(0, mesh.IndexCount);
        }
    }

    [Fact]
    public void Merging_prefers_width_from_the_lowest_corner()
    {
        // Bottom face of a 3 x 2 slab with one corner cell missing: rows of 3 and 2 along x.
        // Width first gives a 3 x 1 and a 2 x 1 quad; height first would give 2 x 2 and 1 x 1.
        var grid = Grids.With(Grids.Solid(3, 2, 1, Grids.Red), 2, 1, 0, null);
        // The result is left unsorted, so the check also fixes the order: the row at the lowest y
        // comes first.
        var bottom = Meshes.Faces(Meshes.Build(grid, BuilderKind.Safe)!)
            .Where(f => f.Normal == -Vector3.UnitZ)
            .Select(f => (f.BottomLeft, f.Extent))
            .ToArray();
        Assert.Equal([(new Vector3(-0.5f, -0.5f, -0.5f), new Vector3(3, 1, 0)), (new Vector3(-0.5f, 0.5f, -0.5f), new Vector3(2, 1, 0))], bottom);

        // With the corner filled in, both rows merge into one quad. On this side TopLeft lies 3
        // cells along x and BottomRight 2 cells along y, so the corner names do not stand for
        // fixed axes.
        var full = Meshes.Faces(Meshes.Build(Grids.Solid(3, 2, 1, Grids.Red), BuilderKind.Safe)!)
            .Single(f => f.Normal == -Vector3.UnitZ);
        Assert.Equal(new Vector3(-0.5f, -0.5f, -0.5f), full.BottomLeft);
        Assert.Equal(new Vector3(2.5f, -0.5f, -0.5f), full.TopLeft);
        Assert.Equal(new Vector3(-0.5f, 1.5f, -0.5f), full.BottomRight);
    }

    [Fact]
    public void Border_planes_draw_the_outer_faces_of_a_full_grid()
    {
        // Each cell's neighbours inside the grid are solid, so the quads can come only from planes
        // on the border, one merged quad per side. The bounds run from -0.5 to size - 0.5.
        var mesh = Meshes.Build(Grids.Solid(2, 3, 4, Grids.Blue), BuilderKind.Safe)!;
        var faces = Meshes.Faces(mesh);
        Assert.Equal(6, faces.Count);
        Assert.Equal(new Vector3(-0.5f), mesh.Bounds.Min);
        Assert.Equal(new Vector3(1.5f, 2.5f, 3.5f), mesh.Bounds.Max);
        Assert.Contains(faces, f => f.Normal == -Vector3.UnitX && f.BottomLeft.X == -0.5f);
        Assert.Contains(faces, f => f.Normal == Vector3.UnitZ && f.BottomLeft.Z == 3.5f);
    }

    /// <summary>
    /// Each axis has size + 1 planes, numbered from -1, and the axes follow one another: x has
    /// indices 0 to 2, y 3 to 6 and z 7 to 11. Index 6 is therefore plane 6 - 3 - 1 = 2 of axis 1.
    /// </summary>
    [Theory]
    [InlineData(0, 0, -1)]
    [InlineData(2, 0, 1)]
    [InlineData(3, 1, -1)]
    [InlineData(6, 1, 2)]
    [InlineData(7, 2, -1)]
    [InlineData(11, 2, 3)]
    public void Plane_iterations_map_to_axis_and_plane(int index, int axis, int plane)
    {
        var size = new Vector3Int(2, 3, 4);
        Assert.Equal(12, VoxelRenderJobParallel.IterationCount(size));
        Assert.Equal((axis, plane), VoxelRenderJobParallel.GetPlane(index, size));
    }

    [Fact]
    public void Plane_indices_outside_the_grid_are_refused()
    {
        var size = new Vector3Int(2, 3, 4);
        // 12 is the first index past the end, since 3 + 4 + 5 planes use 0 to 11.
        Assert.Throws<ArgumentOutOfRangeException>(() => VoxelRenderJobParallel.GetPlane(12, size));
        Assert.Throws<ArgumentOutOfRangeException>(() => VoxelRenderJobParallel.GetPlane(-1, size));
    }

    [Theory]
    [InlineData(1, 5, 6, 7, 0.3, 1)]
    [InlineData(2, 8, 8, 8, 0.5, 3)]
    [InlineData(3, 1, 9, 4, 0.7, 2)]
    [InlineData(4, 10, 10, 10, 0.9, 4)]
    public void Quads_cover_every_visible_face_once_in_its_cell_colour(int seed, int x, int y, int z, double density, int shades)
    {
        var grid = Grids.Random(seed, x, y, z, density, shades);
        // Dictionary equality checks keys and colours alike, and CoveredFaces itself fails on
        // overlapping quads.
        Assert.Equal(Meshes.VisibleFaces(grid), Meshes.CoveredFaces(Meshes.Build(grid, BuilderKind.Safe)!));
    }

    [Fact]
    public void Face_cells_compare_by_normal_and_colour_within_tolerance()
    {
        var a = new TempBlock(new Color(0.5f, 0.5f, 0.5f), 0, 1);
        // The two differ in active as well and are still equal, so active takes no part in the
        // comparison. A colour step of 0.000001 is within the tolerance, while 0.0001 is not.
        Assert.True(a.Equals(new TempBlock(new Color(0.500001f, 0.5f, 0.5f), 1, 1)));
        Assert.False(a.Equals(new TempBlock(new Color(0.5001f, 0.5f, 0.5f), 0, 1)));
        Assert.False(a.Equals(new TempBlock(new Color(0.5f, 0.5f, 0.5f), 0, -1)));
    }

    /// <summary>
    /// The flat axis has extent 0 and counts as 1, so (2, 1, 0) gives 2 * 1 * 1 = 2. This works
    /// because quad sides are at least one cell long.
    /// </summary>
    private static float Area(Face f)
    {
        var e = f.Extent;
        return MathF.Max(1f, MathF.Abs(e.X)) * MathF.Max(1f, MathF.Abs(e.Y)) * MathF.Max(1f, MathF.Abs(e.Z));
    }
}
