/*
 * Checks VoxWriter from both ends: scenes it accepts must read back through Plinthwise.Read with
 * the same content, and scenes it refuses must name the reason in the exception. TwoModels
 * supplies the common scene, with or without its own palette. The default palette is also checked
 * directly, because the writer falls back on it when a scene has none.
 */
using System.Numerics;
using Plinthwise.Writer;

namespace Plinthwise.Tests;

public class WriterTests
{
    /// <summary>
    /// The first model sets every optional value and uses the lowest and highest colour index, 1
    /// and 255; the second leaves out translation and name to show their defaults.
    /// </summary>
    private static VoxScene TwoModels(IReadOnlyList<Writer.Rgba>? palette = null) => new(
        [
            new VoxSceneModel(new Int3(4, 6, 8), [new VoxelEntry(0, 0, 0, 1), new VoxelEntry(3, 5, 7, 255)], new Int3(-3, 4, 10), "torso"),
            new VoxSceneModel(new Int3(1, 1, 1), [new VoxelEntry(0, 0, 0, 9)]),
        ],
        palette);

    [Fact]
    public void A_written_scene_reads_back_with_its_models_translations_names_and_colours()
    {
        Writer.Rgba[] palette = [.. Enumerable.Range(0, 256).Select(VoxFixture.Entry)];

        IVoxFile vox = Plinthwise.Read(VoxWriter.Write(TwoModels(palette)));

        Assert.Equal(150, vox.VersionNumber);
        Assert.Equal(2, vox.Models.Count);
        IModel torso = vox.Models[0];
        Assert.Equal((0, "torso", false), (torso.Id, torso.Name, torso.IsCopy));
        Assert.Equal(new Vector3(-3, 4, 10), torso.Position);
        Assert.Equal(new Vector3(4, 6, 8), torso.Size);
        // The position marks the model's centre, so voxel (0, 0, 0) lies half the size below it:
        // (-3, 4, 10) - (2, 3, 4) = (-5, 1, 6).
        Assert.Equal(new Vector3(-5, 1, 6), torso.Voxels[0].GlobalPosition);
        // Colour index 1 selects entry 0, which VoxFixture.Entry makes (0, 255, 0, 255); index 255
        // below selects entry 254.
        Assert.Equal(new Vector4(0, 255, 0, 255), torso.Voxels[0].Color);
        Assert.Equal(new Vector4(254, 1, 127, 255), torso.Voxels[1].Color);
        IModel second = vox.Models[1];
        Assert.Equal((1, null, Vector3.Zero), (second.Id, second.Name, second.Position));
        Assert.Equal(new Vector4(8, 247, 4, 255), second.Voxels[0].Color);
    }

    [Fact]
    public void Output_is_deterministic_and_uses_the_default_palette_when_none_is_given()
    {
        byte[] first = VoxWriter.Write(TwoModels());
        byte[] second = VoxWriter.Write(TwoModels());

        Assert.Equal(first, second);
        Assert.Equal(DefaultPalette.Colors.Select(c => new Vector4(c.R, c.G, c.B, c.A)), Plinthwise.Read(first).Palette.Colors);
    }

    [Fact]
    public void The_default_palette_holds_the_published_values_shifted_to_chunk_order()
    {
        IReadOnlyList<Writer.Rgba> colors = DefaultPalette.Colors;

        Assert.Equal(256, colors.Count);
        Assert.Equal(new Writer.Rgba(255, 255, 255, 255), colors[0]);
        Assert.Equal(new Writer.Rgba(255, 255, 204, 255), colors[1]);
        Assert.Equal(new Writer.Rgba(238, 0, 0, 255), colors[215]);
        Assert.Equal(new Writer.Rgba(17, 17, 17, 255), colors[254]);
        Assert.Equal(new Writer.Rgba(0, 0, 0, 0), colors[255]);
        // Packed lookup takes the colour index, so 216 is entry 215 above; red sits in the lowest
        // byte, 0xee = 238, and alpha in the highest.
        Assert.Equal(0xff0000eeu, DefaultPalette.GetPacked(216));
    }

    [Fact]
    public void A_scene_without_models_writes_a_file_with_none()
    {
        Assert.Empty(Plinthwise.Read(VoxWriter.Write(new VoxScene([]))).Models);
    }

    /// <summary>
    /// Each row holds a label for the failure text, the scene, and a fragment the message must
    /// contain. The values sit just past a limit where there is one: x = 2 in an extent of 2 (valid
    /// 0 to 1), and extents 0 and 257 around 1 to 256.
    /// </summary>
    public static TheoryData<string, VoxScene, string> BadScenes => new()
    {
        { "voxel outside", new VoxScene([new VoxSceneModel(new Int3(2, 2, 2), [new VoxelEntry(2, 0, 0, 1)])]), "outside its size" },
        { "colour index 0", new VoxScene([new VoxSceneModel(new Int3(2, 2, 2), [new VoxelEntry(0, 0, 0, 0)])]), "colour index 0" },
        { "size 0", new VoxScene([new VoxSceneModel(new Int3(0, 2, 2), [])]), "each extent must be 1 to 256" },
        { "size 257", new VoxScene([new VoxSceneModel(new Int3(257, 2, 2), [])]), "each extent must be 1 to 256" },
        { "short palette", new VoxScene([], [new Writer.Rgba(1, 2, 3)]), "exactly 256 colours" },
        { "wide name", new VoxScene([new VoxSceneModel(new Int3(1, 1, 1), [], Name: "名")]), "above code 255" },
    };

    [Theory]
    [MemberData(nameof(BadScenes))]
    public void Scenes_the_reader_could_not_load_are_refused(string name, VoxScene scene, string message)
    {
        // ThrowsAny also accepts types derived from ArgumentException, so the message fragment is
        // what tells the cases apart.
        ArgumentException error = Assert.ThrowsAny<ArgumentException>(() => VoxWriter.Write(scene));

        Assert.True(error.Message.Contains(message, StringComparison.Ordinal), $"{name}: {error.Message}");
    }
}
