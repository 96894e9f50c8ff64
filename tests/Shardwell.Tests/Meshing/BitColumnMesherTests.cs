/*
 * Compares two meshers quad by quad. Sweep culls the grid and runs the greedy sweep over each
 * plane of each axis, while Bits runs the bit-row mesher once over the whole grid and translates
 * its compact quads into the sweep's form. Both collect into list sinks, so the order of output is
 * kept and compared along with corners, facing and colour. The names in the grid table serve only
 * the failure messages.
 */
using System.Numerics;
using Shatterdoll.Engine;

namespace Shardwell.Tests.Meshing;

/// <summary>The bit-row mesher against the sweep it replaces: the same quads, in the same order, on every kind of grid.</summary>
public sealed class BitColumnMesherTests
{
    public static TheoryData<string, VoxelData> Grids_ => new()
    {
        { "empty", Grids.Empty(3, 4, 5) },
        { "lone voxel", Grids.Solid(1, 1, 1, Grids.Red) },
        { "bar", Grids.Solid(2, 1, 1, Grids.Red) },
        { "checkerboard", Grids.Checkerboard(9) },
        { "random sparse", Grids.Random(1, 7, 8, 9, 0.2, 2) },
        { "random half", Grids.Random(2, 10, 6, 12, 0.5, 3) },
        { "random dense", Grids.Random(3, 9, 11, 5, 0.9, 1) },
        { "random many shades", Grids.Random(4, 8, 8, 8, 0.6, 12) },
        // Rows over one word: sides of 64, 65 and 130 cells, along each axis in turn.
        { "65 wide", Grids.Random(5, 65, 3, 4, 0.7, 2) },
        { "130 deep", Grids.Random(6, 3, 4, 130, 0.7, 2) },
        { "64 by 65 solid", Grids.Solid(64, 65, 2, Grids.Blue) },
        { "129 tall, two colours", Striped(2, 129, 2) },
        { "near colours", Grids.NearColours(7, 9, 8, 7) },
    };

    [Theory]
    [MemberData(nameof(Grids_))]
    public void GivesTheSweepsQuadsInTheSweepsOrder(string name, VoxelData grid)
    {
        var expected = Sweep(grid);
        var actual = Bits(grid);
        // Equal counts are checked first, because the loop below indexes both lists with the same
        // number.
        Assert.True(expected.Count == actual.Count, $"{name}: {actual.Count} quads, the sweep makes {expected.Count}");
        for (var i = 0; i < expected.Count; i++)
        {
            Assert.True(Same(expected[i], actual[i]), $"{name}: quad {i} is {Text(actual[i])}, the sweep's is {Text(expected[i])}");
        }
    }

    /// <summary>
    /// Bands along y, three cells of a second colour and then four red ones. At a height of 129 the
    /// bands 63 to 65 and 126 to 128 lie across the 64-cell word borders, so a run has to carry on
    /// from one word to the next without merging into its neighbours.
    /// </summary>
    private static VoxelData Striped(int x, int y, int z)
    {
        var grid = Grids.Solid(x, y, z, Grids.Red);
        for (var i = 0; i < grid.Blocks.Length; i++)
        {
            var cell = VoxelObject.To3D(i, x, y);
            if (cell.Y % 7 < 3)
            {
                grid.Blocks[i] = new Voxel(Grids.Blue, true);
            }
        }

        return grid;
    }

    private static List<MeshQuad> Sweep(VoxelData grid)
    {
        var blocks = Culled(grid);
        var sink = new ListSink();
        for (var d = 0; d < 3; d++)
        {
            // The slice across each axis has its own size, so the mask is allocated per axis and
            // then reused for its planes.
            var mask = new TempBlock[GreedyMesher.MaskLength(grid.Size, d)];
            // Plane s lies between cells s and s + 1. Starting at -1 and ending at size - 1 takes
            // in both outer borders, so an axis of 3 cells has 4 planes.
            for (var s = -1; s < grid.Size[d]; s++)
            {
                GreedyMesher.Sweep(ref sink, blocks, grid.Size, d, s, mask);
            }
        }

        return sink.Quads;
    }

    private static List<MeshQuad> Bits(VoxelData grid)
    {
        var sink = new BitSink();
        var palette = new CellPalette();
        // The mesher reports how many words it needs for a grid size, and the caller owns the
        // buffers. The int array passed below has one entry per cell.
        var solid = new ulong[BitColumnMesher.SolidWords(grid.Size)];
        var faces = new ulong[2 * BitColumnMesher.PlaneWords(grid.Size)];
        BitColumnMesher.Mesh(ref sink, grid.Blocks, grid.Size, palette, new int[grid.Blocks.Length], solid, faces);
        // A bit quad holds a palette number and a flag for its facing. Looking up the colour and
        // turning the flag into a normal of -1 or 1, with active 0, gives the same mask as the
        // sweep's.
        return sink.Quads.ConvertAll(q =>
        {
            q.Corners(out var bottomLeft, out var topLeft, out var topRight, out var bottomRight);
            return new MeshQuad(bottomLeft, topLeft, topRight, bottomRight, new TempBlock(palette.Colours[q.Colour], 0, q.Down ? -1 : 1));
        });
    }

    private static TempBlock[] Culled(VoxelData grid)
    {
        var blocks = new TempBlock[grid.Blocks.Length];
        MeshAssembly.CullVoxels(grid, blocks);
        return blocks;
    }

    /// <summary>
    /// TempBlock.Equals accepts masks that differ in active, so the fields are compared one by one.
    /// </summary>
    private static bool Same(in MeshQuad a, in MeshQuad b) =>
        a.bottomLeft == b.bottomLeft && a.topLeft == b.topLeft && a.topRight == b.topRight && a.bottomRight == b.bottomRight &&
        a.mask.normal == b.mask.normal && a.mask.active == b.mask.active && a.mask.color == b.mask.color;

    private static string Text(in MeshQuad q) => $"{q.bottomLeft} {q.topRight} {q.mask}";

    private readonly struct BitSink : IBitQuadSink
    {
        /// <summary>
        /// The list is made here, so a sink has to be created with new; a default one would hold
        /// null. Copies of the struct share the list, so quads added through a copy are not lost.
        /// </summary>
        public BitSink() => Quads = [];

        public List<BitQuad> Quads { get; }

        public void Add(in BitQuad quad) => Quads.Add(quad);
    }

    private struct ListSink : IQuadSink
    {
        public ListSink() => Quads = [];

        public List<MeshQuad> Quads { get; }

        public readonly void AddToMesh(Vector3 bottomLeft, Vector3 topLeft, Vector3 topRight, Vector3 bottomRight, TempBlock mask) =>
            Quads.Add(new MeshQuad(bottomLeft, topLeft, topRight, bottomRight, mask));
    }
}
