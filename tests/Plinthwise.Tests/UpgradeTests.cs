/*
 * Checks VoxUpgrader.Upgrade by reading its output back with Plinthwise.Read. The shared samples
 * are compared with chunks parsed straight from their original bytes, so the expected values never
 * pass through the upgrader. A small hand-built file pins the order of the chunks, and the last
 * test pins the exception type for each refused input.
 */
using System.Numerics;
using Plinthwise.Writer;
using static Plinthwise.Tests.VoxFixture;

namespace Plinthwise.Tests;

public class UpgradeTests
{
    public static IEnumerable<object[]> Samples => SampleFiles.Names;

    [Theory]
    [MemberData(nameof(Samples))]
    public void Every_shared_sample_upgrades_into_a_file_whose_models_match_its_XYZI_chunks(string name)
    {
        byte[] original = SampleFiles.Read(name);
        // The magic and the version number (the int at offset 4) fill the first 8 bytes, so the
        // root chunk starts at offset 8.
        IChunk root = ChunkFactory.Parse(original.GetRange(8));
        IVoxelChunk[] xyzi = [.. root.GetChildren<IVoxelChunk>()];
        ISizeChunk[] sizes = [.. root.GetChildren<ISizeChunk>()];
        IPaletteChunk? rgba = root.GetChild<IPaletteChunk>();
        Assert.NotEmpty(xyzi);

        IVoxFile upgraded = Plinthwise.Read(VoxUpgrader.Upgrade(original));

        Assert.Equal(xyzi.Select(x => x.Voxels.Count), upgraded.Models.Select(m => m.Voxels.Count));
        Assert.Equal(sizes.Select(s => s.Size), upgraded.Models.Select(m => m.Size));
        Assert.Equal(Enumerable.Range(0, xyzi.Length), upgraded.Models.Select(m => m.Id));
        Assert.All(upgraded.Models, m => Assert.Equal(Vector3.Zero, m.Position));
        Assert.Equal(BitConverter.ToInt32(original, 4), upgraded.VersionNumber);

        // A sample without an RGBA chunk must come out with the default palette, so that becomes
        // the expectation.
        IReadOnlyList<Vector4> expected = rgba?.Colors ?? [.. DefaultPalette.Colors.Select(c => new Vector4(c.R, c.G, c.B, c.A))];
        Assert.Equal(expected, upgraded.Palette.Colors);
        RawVoxel first = xyzi[0].Voxels[0];
        // Voxel colour indices count from 1 and the palette list from 0, so index 1 is entry 0.
        Assert.Equal(expected[first.ColorIndex - 1], upgraded.Models[0].Voxels[0].Color);
    }

    [Fact]
    public void Upgrading_keeps_every_chunk_in_order_and_adds_the_scene_graph_after_the_models()
    {
        byte[] file = File(Plain("NOTE", [1]), Size(1, 1, 1), Xyzi(new VoxelEntry(0, 0, 0, 7)), Plain("MATT", [2, 3]));

        IVoxFile vox = Plinthwise.Read(VoxUpgrader.Upgrade(file));

        // The four graph nodes and the added palette go straight after the last model chunk; MATT,
        // which followed XYZI in the input, ends up behind them.
        Assert.Equal(
            [ChunkType.Note, ChunkType.Size, ChunkType.Voxel, ChunkType.TransformNode, ChunkType.GroupNode, ChunkType.TransformNode, ChunkType.ShapeNode, ChunkType.Palette, ChunkType.MaterialOld],
            vox.Chunks.Select(c => c.Type));
        Assert.Equal([2, 3], vox.Chunks[^1].Content.ToArray());
        // Colour index 7 of the default palette is 0xffffccff: red 255, green 204, blue 255.
        Assert.Equal(new Vector4(255, 204, 255, 255), vox.Models.Single().Voxels[0].Color);
    }

    [Fact]
    public void Files_that_need_no_upgrade_or_cannot_be_read_are_refused()
    {
        byte[] modern = VoxWriter.Write(new VoxScene([new VoxSceneModel(new Int3(1, 1, 1), [])]));
        InvalidDataException already = Assert.Throws<InvalidDataException>(() => VoxUpgrader.Upgrade(modern));
        Assert.Contains("already has a scene graph", already.Message, StringComparison.Ordinal);

        Assert.Throws<InvalidDataException>(() => VoxUpgrader.Upgrade(File(Size(1, 1, 1))));
        // Index i uses palette entry i - 1, so index 0 has no entry to take.
        Assert.Throws<IndexOutOfRangeException>(() => VoxUpgrader.Upgrade(File(Size(1, 1, 1), Xyzi(new VoxelEntry(0, 0, 0, 0)))));
        // Two bytes cannot even hold the 8-byte header.
        Assert.Throws<ArgumentException>(() => VoxUpgrader.Upgrade([1, 2]));
    }
}
