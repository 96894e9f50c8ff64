/*
 * Checks how raw chunk bytes become typed chunk objects, partly through whole files given to
 * Plinthwise.Read and partly through ChunkFactory.Parse and FormatParser on bare chunk bytes. The
 * VoxFixture helpers build the input: Plain, Size or Grp yield the bytes of a chunk, and File
 * wraps them into a file whose chunks come back in vox.Chunks in the order given. Expected totals
 * rest on the 12-byte chunk header, which holds the id, the content size and the children size in
 * four bytes each. The tests share no mutable state and can run in any order.
 */
using System.Buffers.Binary;
using System.Numerics;
using Plinthwise.Writer;
using static Plinthwise.Tests.VoxFixture;

namespace Plinthwise.Tests;

public class ChunkParsingTests
{
    /// <summary>
    /// The eight ids that get no chunk class of their own. The other seven ids of the table (PACK,
    /// SIZE, XYZI, RGBA, nTRN, nGRP, nSHP) are parsed into specific types, so they would fail the
    /// exact type check below.
    /// </summary>
    public static TheoryData<string, ChunkType> PlainIds => new()
    {
        { "MAIN", ChunkType.Main },
        { "MATT", ChunkType.MaterialOld },
        { "MATL", ChunkType.MaterialNew },
        { "LAYR", ChunkType.Layer },
        { "rOBJ", ChunkType.Object },
        { "rCAM", ChunkType.Camera },
        { "NOTE", ChunkType.Note },
        { "IMAP", ChunkType.IndexMap },
    };

    [Theory]
    [MemberData(nameof(PlainIds))]
    public void Uninterpreted_ids_are_kept_as_plain_chunks_with_their_content(string id, ChunkType type)
    {
        IVoxFile vox = Plinthwise.Read(File(Plain(id, [1, 2, 3]), Rgba()));

        IChunk chunk = vox.Chunks[0];
        Assert.Equal(type, chunk.Type);
        // Compares the exact runtime type, because a derived chunk class would also pass an "is
        // Chunk" check.
        Assert.Equal(typeof(Chunk), chunk.GetType());
        Assert.Equal([1, 2, 3], chunk.Content.ToArray());
        // 12 header bytes plus the 3 content bytes.
        Assert.Equal(15, chunk.TotalBytes);
    }

    [Fact]
    public void Every_id_of_the_table_maps_to_its_value_and_back()
    {
        // The order matters: the position of an id in this array is its expected enum value, so
        // MAIN must be 0 and IMAP 14. Moving an enum member or an entry here breaks the first
        // assertion.
        string[] ids = ["MAIN", "PACK", "SIZE", "XYZI", "RGBA", "MATT", "MATL", "nTRN", "nGRP", "nSHP", "LAYR", "rOBJ", "rCAM", "NOTE", "IMAP"];

        Assert.Equal(Enumerable.Range(0, 15), ids.Select(id => (int)ChunkTypeMapping.GetChunkId(id)));
        Assert.Equal(ids, ids.Select(id => ChunkTypeMapping.GetChunkName(ChunkTypeMapping.GetChunkId(id))));
    }

    [Fact]
    public void An_unknown_id_fails_the_read_even_deep_in_the_tree()
    {
        // ABCD sits two levels below NOTE, so the read only fails if ids are resolved for nested
        // chunks too, not just for those directly under the root.
        byte[] file = File(Plain("NOTE", null, Plain("LAYR", null, Plain("ABCD"))), Rgba());

        ArgumentOutOfRangeException error = Assert.Throws<ArgumentOutOfRangeException>(() => Plinthwise.Read(file));

        Assert.Equal("chunkType", error.ParamName);
        Assert.StartsWith("Could not resolve 'ABCD' to an internal chunk type. Has the format specification changed?", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Children_are_parsed_in_order_and_total_bytes_count_header_content_and_children()
    {
        byte[] pack = VoxChunkWriter.Chunk("PACK", new VoxChunkWriter().Int32(7).ToArray());
        byte[] note = Plain("NOTE", [9, 9], pack, Size(3, 4, 5));
        IChunk chunk = ChunkFactory.Parse(note);

        // Header 12, content 2, then PACK at 12 + 4 = 16 and SIZE at 12 + 12 = 24, which gives 54.
        Assert.Equal(12 + 2 + 16 + 24, chunk.TotalBytes);
        Assert.Equal([ChunkType.Pack, ChunkType.Size], chunk.Children.Select(c => c.Type));
        Assert.Equal(7, chunk.GetChild<IPackChunk>()!.ModelCount);
        Assert.Equal(new Vector3(3, 4, 5), chunk.GetChild<SizeChunk>()!.Size);
        // Asking for a child type that isn't there gives null, while GetChildren below gives an
        // empty sequence.
        Assert.Null(chunk.GetChild<IVoxelChunk>());
        Assert.Single(chunk.GetChildren<ISizeChunk>());
        Assert.Single(chunk.GetChildren(ChunkType.Pack));
        Assert.Empty(chunk.GetChildren(ChunkType.Voxel));
        Assert.Equal(ChunkType.Note, Chunk.GetChunkId(note));
    }

    [Fact]
    public void Content_beyond_what_a_chunk_reads_is_ignored()
    {
        // Four integers, 16 content bytes, where a size needs three. The surplus 99 must be
        // skipped without an error.
        byte[] size = VoxChunkWriter.Chunk("SIZE", new VoxChunkWriter().Int32(1).Int32(2).Int32(3).Int32(99).ToArray());

        Assert.Equal(new Vector3(1, 2, 3), ((ISizeChunk)ChunkFactory.Parse(size)).Size);
    }

    [Fact]
    public void Node_chunks_read_their_fields()
    {
        // The first frame also carries the key "_f", which must not disturb the rotation and
        // translation read beside it. Node 4 has two frames, so FrameCount is 2 although only the
        // first is compared.
        byte[] file = File(
            TrnFrames(4, 5, ["_name", "arm", "_hidden", "1"], ["_r", "4", "_t", "1 -2 3", "_f", "0"], ["_t", "9 9 9"]),
            Grp(5, 6, 8),
            Shp(6, 0, 2),
            Rgba());

        IVoxFile vox = Plinthwise.Read(file);
        var transform = (ITransformNodeChunk)vox.Chunks[0];
        var group = (IGroupNodeChunk)vox.Chunks[1];
        var shape = (IShapeNodeChunk)vox.Chunks[2];

        Assert.Equal((4, "arm", true, 5, -1, 0, 2), (transform.NodeId, transform.Name, transform.IsHidden, transform.ChildNodeId, transform.ReservedId, transform.LayerId, transform.FrameCount));
        Assert.Equal(new Frame(4, new Vector3(1, -2, 3)), transform.Frames[0]);
        Assert.Equal("arm", transform.Attributes["_name"]);
        Assert.Equal([6, 8], group.ChildrenNodes);
        Assert.Equal(2, group.ChildrenCount);
        Assert.Equal([0, 2], shape.Models);
        Assert.Equal(2, shape.ModelCount);
    }

    [Fact]
    public void A_frame_without_keys_has_no_rotation_and_no_translation()
    {
        // One empty key list means one frame with no entries, which differs from passing no frame
        // at all. The missing "_r" and "_t" fall back to 0 and the zero vector.
        var transform = (ITransformNodeChunk)ChunkFactory.Parse(TrnFrames(1, 2, [], Array.Empty<string>()));

        Assert.Equal(new Frame(0, Vector3.Zero), transform.Frames.Single());
        Assert.Null(transform.Name);
        Assert.False(transform.IsHidden);
    }

    [Fact]
    public void Chunks_nested_far_deeper_than_any_real_file_parse_without_recursion()
    {
        // As deep as the reader lets a file go: every chunk the only child of the one before.
        const int depth = ChunkFactory.MaxChunks;
        // Twelve bytes per chunk, so the data consists of headers alone. The content size at
        // offset 4 of each header stays zero because a new array is zeroed.
        var data = new byte[depth * 12];
        for (int i = 0; i < depth; i++)
        {
            "NOTE"u8.CopyTo(data.AsSpan(i * 12));
            // Each chunk declares the headers after it as its children. With a depth of 3 the
            // sizes would be 24, 12 and 0, so the last chunk has no child.
            BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan((i * 12) + 8), (depth - 1 - i) * 12);
        }

        IChunk chunk = ChunkFactory.Parse(data);

        // Equal lengths show that the total was summed down to the innermost chunk.
        Assert.Equal(data.Length, chunk.TotalBytes);
        Assert.Single(chunk.Children);
    }

    [Fact]
    public void Back_to_back_chunks_parse_as_a_run()
    {
        // Three chunks side by side with no parent around them, unlike the tree that
        // ChunkFactory.Parse expects to start from a single root.
        byte[] run = VoxChunkWriter.Concat([Size(1, 2, 3), Plain("NOTE"), Size(4, 5, 6)]);

        Assert.Equal([ChunkType.Size, ChunkType.Note, ChunkType.Size], FormatParser.GetChunks(run).Select(c => c.Type));
        // The argument limits how many chunks are taken, so the third one in the run is left
        // unread.
        Assert.Equal(2, new FormatParser(run).ParseChunks(2).Length);
    }

    [Fact]
    public void Text_forms_for_logs()
    {
        IVoxFile vox = Plinthwise.Read(SingleModel("1 2 3"));
        IModel model = vox.Models[0];

        // The transform has no "_name", so the text after "Name:" is empty rather than a
        // placeholder.
        Assert.Equal("Id: 0, Name: , Position: <1, 2, 3>, Size: <4, 6, 8>, Voxel Count: 2", model.ToString());
        // The second voxel has colour index 2, which selects palette entry 1. The chunk's own
        // voxel further down prints the raw index instead.
        Assert.Equal("Position: [<3, 5, 7>], Color: [<1, 254, 0, 255>]", model.Voxels[1].ToString());
        Assert.Equal("Id: Size, Content Length: 12, Children Length: 0, <4, 6, 8>", vox.Chunks[0].ToString());
        // The content length is 4 bytes for the voxel count plus 2 voxels of 4 bytes each.
        Assert.Equal("Id: Voxel, Content Length: 12, Children Length: 0, Voxel Count: 2", vox.Chunks[1].ToString());
        Assert.Equal("Position: [<3, 5, 7>], Color Index: [2]", ((IVoxelChunk)vox.Chunks[1]).Voxels[1].ToString());

        string[] lines = vox.Palette.ToString()!.Split('\n');
        // Exactly 256 pieces also means there is no line break after the last entry.
        Assert.Equal(256, lines.Length);
        Assert.Equal("0: [<0, 255, 0, 255>]", lines[0]);
        Assert.Equal("255: [<255, 0, 127, 255>]", lines[255]);
    }

    [Fact]
    public void Byte_helpers_copy_ranges_and_characters()
    {
        // 200 lies above 127, so it shows whether a helper treats bytes as signed or as ASCII: it
        // must become the character with code 200 and the integer 200.
        byte[] data = [65, 66, 200, 68];

        Assert.Equal([66, 200], data.GetRange(1, 2));
        Assert.Equal([200, 68], data.GetRange(2));
        Assert.Equal(['A', 'B', '\u00c8'], Helper.GetCharArray(data, 0, 3));
        // Start 3 plus count 2 would end at 5, one past the four bytes, and must throw rather than
        // return a shorter range.
        Assert.Throws<ArgumentOutOfRangeException>(() => data.GetRange(3, 2));
        Assert.Equal(200, new FormatParser(data, 2, 2).ParseInt8());
        Assert.Equal(new Vector3(200, 0, 0), new Voxel(new Vector3(200, 0, 0), Vector4.One).Position);
        // A voxel built from position and colour alone has no model to place it, so its global
        // position stays zero.
        Assert.Equal(Vector3.Zero, new Voxel(Vector3.One, Vector4.One).GlobalPosition);
    }
}
