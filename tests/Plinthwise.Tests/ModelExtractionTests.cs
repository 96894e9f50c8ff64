/*
 * Checks how a parsed scene graph turns into models: which models appear, in what order, where
 * they stand and which colours their voxels get. Most tests build a file from VoxFixture chunks,
 * read it and compare vox.Models. A shape node names models by index, the transform above it gives
 * name and translation, and the walk up through groups and further transforms adds the outer
 * translations. The last tests cover the file header, the ways to open a file and the moment at
 * which extraction runs.
 */
using System.Numerics;
using Plinthwise.Writer;
using static Plinthwise.Tests.VoxFixture;

namespace Plinthwise.Tests;

public class ModelExtractionTests
{
    [Fact]
    public void Voxel_global_position_is_model_position_plus_cell_minus_half_the_size()
    {
        IModel atOrigin = Plinthwise.Read(SingleModel()).Models.Single();
        // The fixture model measures 4 x 6 x 8, so half its size is (2, 3, 4). Cell (0, 0, 0)
        // lands at (-2, -3, -4) and cell (3, 5, 7) at (1, 2, 3).
        Assert.Equal(new Vector3(-2, -3, -4), atOrigin.Voxels[0].GlobalPosition);
        Assert.Equal(new Vector3(1, 2, 3), atOrigin.Voxels[1].GlobalPosition);
        Assert.Equal(new Vector3(3, 5, 7), atOrigin.Voxels[1].Position);

        IModel moved = Plinthwise.Read(SingleModel("-3 4 10")).Models.Single();
        Assert.Equal(new Vector3(-3, 4, 10), moved.Position);
        // Per axis, translation plus cell minus half the size: -3 + 0 - 2, 4 + 0 - 3 and 10 + 0 -
        // 4.
        Assert.Equal(new Vector3(-5, 1, 6), moved.Voxels[0].GlobalPosition);
        Assert.Equal(new Vector3(4, 6, 8), moved.Size);
    }

    [Fact]
    public void Translations_of_nested_transforms_add_up()
    {
        // 0 → group 1 → {2 → shape 3, 4 → group 5 → 6 → shape 7}; 8 → shape 9 hangs under no group.
        byte[] file = File(
            Size(1, 1, 1), Xyzi(new VoxelEntry(0, 0, 0, 1)),
            Trn(0, 1, "100 200 300"),
            Grp(1, 2, 4),
            Trn(2, 3, "1 2 3", "_name", "near"),
            Shp(3, 0),
            Trn(4, 5, "10 20 30"),
            Grp(5, 6),
            Trn(6, 7, "-3 4 10", "_name", "deep"),
            Shp(7, 0),
            Trn(8, 9, "5 5 5", "_name", "loose"),
            Shp(9, 0),
            Rgba());

        IModel[] models = [.. Plinthwise.Read(file).Models];

        // Models follow the order of the shape nodes in the file, and each takes the name of the
        // transform directly above its shape.
        Assert.Equal(["near", "deep", "loose"], models.Select(m => m.Name));
        Assert.Equal(new Vector3(101, 202, 303), models[0].Position);
        // Three transforms add up for "deep": 100 + 10 - 3, 200 + 20 + 4 and 300 + 30 + 10.
        Assert.Equal(new Vector3(107, 224, 340), models[1].Position);
        // No group lists transform 8, so the walk up ends there and only its own translation
        // counts.
        Assert.Equal(new Vector3(5, 5, 5), models[2].Position);
    }

    [Fact]
    public void Parent_search_passes_over_a_group_that_no_transform_points_at()
    {
        // Group 5 lists transform 2 first but nothing points at it; group 1 (under 0) also lists 2.
        byte[] file = File(
            Size(1, 1, 1), Xyzi(new VoxelEntry(0, 0, 0, 1)),
            Grp(5, 2),
            Trn(0, 1, "7 0 0"),
            Grp(1, 2),
            Trn(2, 3, "1 1 1"),
            Shp(3, 0),
            Rgba());

        // The sum (7, 0, 0) + (1, 1, 1) shows that the walk went through group 1. Had it stopped
        // at group 5, the result would be (1, 1, 1).
        Assert.Equal(new Vector3(8, 1, 1), Plinthwise.Read(file).Models.Single().Position);
    }

    [Fact]
    public void A_model_shown_twice_yields_a_copy_and_copies_share_the_voxels()
    {
        // Shape 3 shows model 0, shape 5 shows models 1 and 0, and shape 7 shows model 0 again,
        // which makes four appearances of two models. All translations are zero, so repeated
        // appearances of model 0 have equal voxels, global positions included.
        byte[] file = File(
            Size(2, 2, 2), Xyzi(new VoxelEntry(1, 0, 1, 3)),
            Size(1, 1, 1), Xyzi(new VoxelEntry(0, 0, 0, 4)),
            Trn(0, 1), Grp(1, 2, 4, 6),
            Trn(2, 3, "0 0 0"), Shp(3, 0),
            Trn(4, 5, "0 0 0", "_hidden", "1"), Shp(5, 1, 0),
            Trn(6, 7, "0 0 0", "_hidden", "0"), Shp(7, 0),
            Rgba());

        IModel[] models = [.. Plinthwise.Read(file).Models];

        Assert.Equal([0, 1, 0, 0], models.Select(m => m.Id));
        // The first appearance of an id is the original, and later ones are copies. Model 1 is no
        // copy although it comes after model 0.
        Assert.Equal([false, false, true, true], models.Select(m => m.IsCopy));
        Assert.Equal(models[0].Voxels, models[2].Voxels);

        IModel copy = models[1].GetCopy();
        Assert.True(copy.IsCopy);
        // GetCopy hands over the same voxel collection, so a change that makes it mutable would
        // let one model alter the other.
        Assert.Same(models[1].Voxels, copy.Voxels);
        Assert.Equal((models[1].Id, models[1].Position, models[1].Size, models[1].Name), (copy.Id, copy.Position, copy.Size, copy.Name));
    }

    [Fact]
    public void Hidden_nodes_still_yield_models_and_the_hidden_flag_is_read_exactly()
    {
        // Only the text "1" hides a node here; "true" does not. The voxel chunk is empty on
        // purpose, and a model without voxels must still be listed.
        byte[] file = File(
            Size(1, 1, 1), Xyzi(),
            Trn(2, 3, null, "_hidden", "1"), Shp(3, 0),
            Trn(4, 5, null, "_hidden", "true"), Shp(5, 0),
            Rgba());

        IVoxFile vox = Plinthwise.Read(file);

        Assert.Equal(2, vox.Models.Count);
        Assert.Equal([true, false], vox.Chunks.OfType<ITransformNodeChunk>().Select(t => t.IsHidden));
        Assert.Empty(vox.Models[0].Voxels);
    }

    [Fact]
    public void Colour_index_i_selects_palette_entry_i_minus_1_with_byte_values_kept()
    {
        // Entry 4 gets a colour of its own so that index 5 can be told apart from its neighbours.
        // An off-by-one error would return a regular fixture entry.
        byte[] palette = VoxWriter.PaletteChunk(
            Enumerable.Range(0, 256).Select(j => j == 4 ? new Writer.Rgba(255, 128, 0, 255) : Entry(j)).ToArray());
        // Side 256 is the largest that byte positions can fill, and 255 is the highest cell on an
        // axis.
        byte[] file = File(
            Size(256, 256, 256),
            Xyzi(new VoxelEntry(200, 128, 255, 5), new VoxelEntry(0, 0, 0, 1), new VoxelEntry(1, 1, 1, 255)),
            Trn(2, 3), Shp(3, 0),
            palette);

        IVoxFile vox = Plinthwise.Read(file);
        IModel model = vox.Models.Single();

        // Components keep the range 0 to 255 and are not scaled to 0 to 1.
        Assert.Equal(new Vector4(255f, 128f, 0f, 255f), vox.Palette.Colors[4]);
        Assert.Equal(new Vector4(255f, 128f, 0f, 255f), model.Voxels[0].Color);
        Assert.Equal(new Vector3(200, 128, 255), model.Voxels[0].Position);
        Assert.Equal(new Vector4(0, 255, 0, 255), model.Voxels[1].Color);
        // Index 255 selects entry 254.
        Assert.Equal(new Vector4(254, 1, 127, 255), model.Voxels[2].Color);
        // The chunk keeps the index as stored; the shift by one happens when the colour is looked
        // up for the model.
        Assert.Equal(5, vox.Chunks.OfType<IVoxelChunk>().Single().Voxels[0].ColorIndex);
    }

    [Fact]
    public void A_file_without_scene_graph_reads_with_no_models()
    {
        // Size and voxels alone make no model: without a shape node nothing shows them. The chunks
        // remain available to the caller.
        IVoxFile vox = Plinthwise.Read(File(Size(2, 2, 2), Xyzi(new VoxelEntry(0, 0, 0, 1)), Rgba()));

        Assert.Empty(vox.Models);
        Assert.Equal([ChunkType.Size, ChunkType.Voxel, ChunkType.Palette], vox.Chunks.Select(c => c.Type));
    }

    [Fact]
    public void The_magic_is_not_checked_and_the_version_is_kept()
    {
        byte[] file = SingleModel();
        "ABCD"u8.CopyTo(file);
        // The version is the integer at offset 4, right after the four magic bytes overwritten
        // above.
        BitConverter.GetBytes(200).CopyTo(file, 4);

        IVoxFile vox = Plinthwise.Read(file);

        Assert.Equal(200, vox.VersionNumber);
        Assert.Single(vox.Models);
    }

    [Fact]
    public void Bytes_after_the_root_chunk_are_ignored_and_every_entry_point_agrees()
    {
        // The four extra bytes lie beyond the size that the root chunk declares and could not be
        // parsed as a chunk header.
        byte[] file = [.. SingleModel("1 2 3"), 0xde, 0xad, 0xbe, 0xef];
        string path = Path.Combine(Path.GetTempPath(), $"plinthwise-{Guid.NewGuid():N}.vox");
        // Qualified because plain File refers to the fixture's builder method here.
        System.IO.File.WriteAllBytes(path, file);
        try
        {
            IModel fromBytes = Plinthwise.Read(file).Models.Single();
            IModel fromPath = Plinthwise.Read(path, useBSA: false).Models.Single();
            IModel fromStream = Plinthwise.Read(new MemoryStream(file)).Models.Single();

            // Each read builds its own model objects, so their text and voxels are compared rather
            // than their references.
            Assert.Equal(fromBytes.ToString(), fromPath.ToString());
            Assert.Equal(fromBytes.Voxels, fromStream.Voxels);
        }
        finally
        {
            System.IO.File.Delete(path);
        }
    }

    /// <summary>
    /// One path climbs out with "..", the other is absolute. Both must be refused for leaving the
    /// folder, not for a missing file, hence the check of the message.
    /// </summary>
    [Theory]
    [InlineData("../outside.vox")]
    [InlineData("/etc/passwd")]
    public void Packed_paths_that_leave_the_content_folder_are_refused(string path)
    {
        ArgumentException error = Assert.Throws<ArgumentException>(() => Plinthwise.Read(path, useBSA: true));
        Assert.Contains("leaves the packed content folder", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Extraction_is_lazy_until_enumerated()
    {
        // Skips the 8 header bytes, magic and version, because Parse starts at the root chunk.
        IChunk root = ChunkFactory.Parse(File(Size(1, 1, 1)).AsSpan(8).ToArray());
        var palette = new Palette((IPaletteChunk)ChunkFactory.Parse(Rgba()));

        // The SIZE chunk has no matching XYZI, which is an error. If extraction ran eagerly, it
        // would be thrown here, outside Assert.Throws, and fail the test.
        IEnumerable<IModel> models = Helper.ExtractModels(root, palette);

        Assert.Throws<InvalidDataException>(() => models.ToArray());
    }
}
