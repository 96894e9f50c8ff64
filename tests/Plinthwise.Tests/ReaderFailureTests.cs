/*
 * Pins down which exception and message the reader gives for malformed or oversized input, so that
 * callers can rely on both. Most faults are rows of the Cases table, each run through one theory
 * that compares the exact exception type and a piece of the message. Separate tests cover what a
 * row can't express: null data, cycles in the node graph, limits on voxels and chunks, and paths
 * that are not regular files. Truncated and SetInt damage a finished file at byte offsets counted
 * from its start.
 */
using Plinthwise.Writer;
using static Plinthwise.Tests.VoxFixture;

namespace Plinthwise.Tests;

public class ReaderFailureTests
{
    /// <summary>
    /// A well-formed pair shared by the cases, so that each row differs from a readable file only
    /// in the fault it names. The voxel uses colour index 1, the lowest one allowed.
    /// </summary>
    private static readonly byte[] Model = Size(2, 2, 2);
    private static readonly byte[] Voxels = Xyzi(new VoxelEntry(0, 0, 0, 1));

    /// <summary>A case name, the file, the error type expected and a piece of its message.</summary>
    public static TheoryData<string, byte[], Type, string> Cases => new()
    {
        {
            "SIZE without XYZI", File(Model, Model, Voxels, Rgba()), typeof(InvalidDataException),
            "Can not extract models, because the number of SIZE chunks does not match the number of XYZI chunks!"
        },
        { "no palette", File(Model, Voxels, Trn(2, 3), Shp(3, 0)), typeof(InvalidDataException), "no RGBA chunk" },
        { "colour index 0", File(Model, Xyzi(new VoxelEntry(1, 1, 1, 0)), Trn(2, 3), Shp(3, 0), Rgba()), typeof(IndexOutOfRangeException), "colour index 0" },
        { "missing model", File(Model, Voxels, Trn(2, 3), Shp(3, 1), Rgba()), typeof(IndexOutOfRangeException), "shows model 1" },
        { "negative model", File(Model, Voxels, Trn(2, 3), Shp(3, -1), Rgba()), typeof(IndexOutOfRangeException), "shows model -1" },
        { "transform without frame", File(Model, Voxels, TrnFrames(2, 3, []), Shp(3, 0), Rgba()), typeof(IndexOutOfRangeException), "has no frame" },
        { "parent without frame", File(Model, Voxels, TrnFrames(0, 1, []), Grp(1, 2), Trn(2, 3), Shp(3, 0), Rgba()), typeof(IndexOutOfRangeException), "node 0 has no frame" },
        { "_t of two pieces", File(Trn(2, 3, "1 2"), Rgba()), typeof(FormatException), "three integers" },
        { "_t with a double space", File(Trn(2, 3, "1  2 3"), Rgba()), typeof(FormatException), "\"\" is not a decimal integer" },
        { "_t not a number", File(Trn(2, 3, "1 x 3"), Rgba()), typeof(FormatException), "\"x\" is not a decimal integer" },
        { "_t overflowing", File(Trn(2, 3, "1 2 99999999999"), Rgba()), typeof(FormatException), "not a decimal integer" },
        { "_r above a byte", File(TrnFrames(2, 3, [], ["_r", "300"]), Rgba()), typeof(FormatException), "'_r'" },
        { "repeated node id", File(Trn(3, 4), Grp(3), Rgba()), typeof(ArgumentException), "Node id 3 is used by more than one node" },
        { "repeated key", File(TrnFrames(2, 3, ["_name", "a", "_name", "b"], []), Rgba()), typeof(ArgumentException), "repeats the key '_name'" },
        { "short palette", File(Plain("RGBA", new byte[1020])), typeof(ArgumentOutOfRangeException), "Colour count 256" },
        { "voxel count past the end", File(Plain("XYZI", new VoxChunkWriter().Int32(int.MaxValue).Int32(0).ToArray()), Rgba()), typeof(ArgumentOutOfRangeException), "Voxel count 2147483647" },
        { "negative voxel count", File(Plain("XYZI", new VoxChunkWriter().Int32(-1).ToArray()), Rgba()), typeof(ArgumentOutOfRangeException), "is negative" },
        { "string past the end", File(Plain("nGRP", new VoxChunkWriter().Int32(1).Int32(1).Int32(1000).Int32(0).ToArray()), Rgba()), typeof(ArgumentOutOfRangeException), "String length count 1000" },
        { "truncated size chunk", File(Plain("SIZE", new byte[8]), Rgba()), typeof(ArgumentOutOfRangeException), "Cannot read 4 bytes at offset 8" },
        { "truncated file", Truncated(SingleModel(), 10), typeof(ArgumentOutOfRangeException), "bytes of children" },
        { "content past the end", SetInt(SingleModel(), 24, 5000), typeof(ArgumentOutOfRangeException), "Chunk 'SIZE' at offset 20 declares 5000 content bytes" },
        { "children past the end", SetInt(SingleModel(), 16, 1 << 30), typeof(ArgumentOutOfRangeException), "bytes of children" },
        { "negative content size", SetInt(SingleModel(), 24, -12), typeof(ArgumentOutOfRangeException), "declares -12 content bytes" },
        { "half a chunk header", File(Rgba(), [(byte)'N', (byte)'O']), typeof(ArgumentOutOfRangeException), "chunk header needs 12 bytes" },
        { "model side over 256", File(Size(2000, 2000, 2000), Voxels, Trn(2, 3), Shp(3, 0), Rgba()), typeof(InvalidDataException), "size of 2000 x 2000 x 2000; voxel positions are single bytes" },
        { "negative model side", File(Size(4, -1, 4), Voxels, Trn(2, 3), Shp(3, 0), Rgba()), typeof(InvalidDataException), "size of 4 x -1 x 4" },
        { "header only", [.. "VOX "u8, 150, 0, 0, 0], typeof(ArgumentException), "data is empty!" },
        { "shorter than the header", [1, 2, 3], typeof(ArgumentException), "holds only 3" },
    };

    /// <summary>
    /// The offsets in the table follow from the layout: 8 bytes of file header, then the root
    /// chunk's header from 8 to 19. Offset 16 is therefore the root's children size, the first
    /// child starts at 20, and 24 is that child's content size.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Bad_files_fail_with_the_documented_error(string name, byte[] file, Type expected, string message)
    {
        // ThrowsAny accepts any exception, so a wrong type reaches the next assertion, which
        // reports the case name and the message actually given.
        Exception error = Assert.ThrowsAny<Exception>(() => Plinthwise.Read(file));

        // The type must match exactly. An ArgumentOutOfRangeException doesn't pass for an
        // ArgumentException, although it derives from it.
        Assert.True(expected == error.GetType(), $"{name}: expected {expected.Name}, got {error.GetType().Name}: {error.Message}");
        Assert.Contains(message, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Null_and_empty_data_fail_with_their_own_messages()
    {
        ArgumentNullException nullError = Assert.Throws<ArgumentNullException>(() => ChunkFactory.Parse(null!));
        Assert.Equal("data", nullError.ParamName);
        Assert.StartsWith("data is null!", nullError.Message, StringComparison.Ordinal);

        // An empty array must be told apart from null. Assert.Throws also rejects derived types,
        // so an ArgumentNullException would fail here.
        ArgumentException emptyError = Assert.Throws<ArgumentException>(() => ChunkFactory.Parse([]));
        Assert.StartsWith("data is empty!", emptyError.Message, StringComparison.Ordinal);

        // The cast chooses the byte array overload, since Read also accepts a stream.
        Assert.Throws<ArgumentNullException>(() => Plinthwise.Read((byte[])null!));
    }

    /// <summary>
    /// Only the length of the loop array is used, to choose between the two graphs. The name labels
    /// the case in the test results.
    /// </summary>
    [Theory]
    [InlineData("a transform above itself", new[] { 0 })]
    [InlineData("two transforms above each other", new[] { 0, 4 })]
    public void A_cycle_in_the_node_graph_fails_instead_of_hanging(string name, int[] loop)
    {
        // Shape 3 under transform 2 under group 1; group 1 is also listed beneath the loop's
        // transforms, which point back at it, so the walk up never reaches a root.
        var chunks = new List<byte[]> { Model, Voxels, Trn(2, 3, "1 0 0"), Shp(3, 0) };
        // The walk goes from transform 2 to group 1, to transform 0 whose child is group 1, and
        // back to group 1, because that group also lists 0.
        if (loop.Length == 1)
        {
            chunks.Add(Trn(0, 1));
            chunks.Add(Grp(1, 2, 0));
        }
        else
        {
            // The walk goes from transform 2 through group 1 to transform 0, through group 5 to
            // transform 4, and back to group 1, which lists 4. A check that only compares a node
            // with its direct parent would miss this longer loop.
            chunks.Add(Trn(0, 1));
            chunks.Add(Grp(1, 2, 4));
            chunks.Add(Trn(4, 5));
            chunks.Add(Grp(5, 0));
        }

        chunks.Add(Rgba());

        InvalidDataException error = Assert.Throws<InvalidDataException>(() => Plinthwise.Read(File([.. chunks])));

        Assert.Contains("cycle", error.Message, StringComparison.Ordinal);
        // The message must name the transform from which the walk began, even though node 2 is not
        // part of the loop itself.
        Assert.Contains("transform node 2", error.Message, StringComparison.Ordinal);
        Assert.NotNull(name);
    }

    [Fact]
    public void A_small_file_showing_one_model_very_often_is_refused_before_any_model_is_built()
    {
        // A 16³ model shown 4,096 times by one shape node: 16.8 million voxel records from 50 KB.
        VoxelEntry[] cube = [.. Enumerable.Range(0, 4096).Select(i => new VoxelEntry((byte)(i % 16), (byte)(i / 16 % 16), (byte)(i / 256), 1))];
        // 4,096 voxels times 4,096 appearances is 16,777,216, four times the limit of 4,194,304.
        // Neither the model nor the file is large, so only a count over all appearances can refuse
        // it.
        byte[] file = File(Size(16, 16, 16), Xyzi(cube), Trn(0, 1), Shp(1, [.. Enumerable.Repeat(0, 4096)]), Rgba());

        // Read after the file has been built, so the test's own input doesn't count.
        long before = GC.GetAllocatedBytesForCurrentThread();
        InvalidDataException error = Assert.Throws<InvalidDataException>(() => Plinthwise.Read(file));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Contains("more than 4194304 voxels in total, counting every appearance", error.Message, StringComparison.Ordinal);
        // The type and message alone would also fit a refusal that came halfway through. The small
        // allocation shows that the total was worked out before voxel records were created.
        Assert.True(allocated < 4_000_000, $"the refusal came after {allocated} bytes were allocated");
    }

    [Fact]
    public void A_file_of_countless_tiny_chunks_is_refused_while_it_is_parsed()
    {
        byte[] note = Plain("NOTE");
        // MaxChunks notes plus the palette and the root make two chunks more than the limit. The
        // deep nesting test in ChunkParsingTests parses exactly MaxChunks, so the two together
        // hold the limit from both sides.
        byte[] file = File([.. Enumerable.Repeat(note, ChunkFactory.MaxChunks), Rgba()]);

        InvalidDataException error = Assert.Throws<InvalidDataException>(() => Plinthwise.Read(file));

        Assert.Contains($"more than {ChunkFactory.MaxChunks} chunks", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Only_regular_files_up_to_the_size_limit_are_read()
    {
        string folder = Directory.CreateTempSubdirectory("plinthwise-").FullName;
        try
        {
            string large = Path.Combine(folder, "large.vox");
            // One byte over the limit and all zeros. The content is no readable file either, so
            // the message check proves that the size was refused first.
            System.IO.File.WriteAllBytes(large, new byte[Plinthwise.MaxFileBytes + 1]);
            var cases = new List<(string Path, Type Error, string Message)>
            {
                (folder, typeof(ArgumentException), "is a folder, not a .vox file"),
                (large, typeof(InvalidDataException), $"refuses .vox files over {Plinthwise.MaxFileBytes} bytes"),
                (Path.Combine(folder, "missing.vox"), typeof(FileNotFoundException), "There is no file at"),
            };
            // The mkfifo command and /dev/zero belong to Unix-like systems, so these two cases are
            // left out on Windows.
            if (!OperatingSystem.IsWindows())
            {
                string pipe = Path.Combine(folder, "pipe.vox");
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", pipe))
                {
                    // The pipe must exist before the read below, otherwise the case would end in
                    // the error for a missing file.
                    mkfifo.WaitForExit();
                }

                // Opening either would block or never end.
                cases.Add((pipe, typeof(ArgumentException), "is a device, pipe or socket"));
                cases.Add(("/dev/zero", typeof(ArgumentException), "is a device, pipe or socket"));
            }

            foreach ((string path, Type expected, string message) in cases)
            {
                // With useBSA false the path is opened as an ordinary file path and is not tied to
                // the packed content folder.
                Exception error = Assert.ThrowsAny<Exception>(() => Plinthwise.Read(path, useBSA: false));
                Assert.True(expected == error.GetType(), $"{path}: expected {expected.Name}, got {error.GetType().Name}: {error.Message}");
                Assert.Contains(message, error.Message, StringComparison.Ordinal);
            }

            // The same limit holds for data already in memory, where no file size can be looked up
            // beforehand.
            Assert.Contains("refuses .vox files over", Assert.Throws<InvalidDataException>(() => Plinthwise.Read(new byte[Plinthwise.MaxFileBytes + 1])).Message, StringComparison.Ordinal);
        }
        finally
        {
            // Runs after a failed assertion as well, so the oversized file and the pipe don't stay
            // in the temp folder.
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The count applies to the bytes after the first 20, which are the file header and the root
    /// chunk's header. Keeping 10 yields 30 bytes, so the root still declares its full children
    /// size but only part of them is there.
    /// </summary>
    private static byte[] Truncated(byte[] file, int keep) => file.AsSpan(0, keep + 20).ToArray();

    /// <summary>
    /// Changes the given array in place and returns that same array, so the call can stand directly
    /// in a table row.
    /// </summary>
    private static byte[] SetInt(byte[] file, int offset, int value)
    {
        BitConverter.GetBytes(value).CopyTo(file, offset);
        return file;
    }
}
