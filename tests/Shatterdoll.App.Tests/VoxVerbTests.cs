/*
 * Drives the vox verb's inspect and upgrade commands in process and checks exit codes, output text
 * and written files. Each test builds its input in a temporary folder, either a current scene from
 * WriteScene or an old-style file from OldFile, and calls the verb through the Run helpers, which
 * capture stdout and stderr. The exit codes asserted are 0 for success, 1 for input or a request
 * that cannot be served, and 2 for wrong usage.
 */
using Plinthwise.Writer;
using Shatterdoll.App.Verbs;

namespace Shatterdoll.App.Tests;

public sealed class VoxVerbTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("vox-verb-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void Inspect_json_lists_every_model()
    {
        string file = WriteScene();

        (int code, string stdout, _) = Run("inspect", file, "--json");

        Assert.Equal(0, code);
        // The whole text is compared, so the order of the properties counts too. The first model
        // was written without a name or position and comes back as null and the origin.
        Assert.Equal(
            "{\"version\":150,\"models\":["
            + "{\"id\":0,\"name\":null,\"position\":[0,0,0],\"size\":[4,6,8],\"voxels\":12,\"copy\":false},"
            + "{\"id\":1,\"name\":\"arm's\",\"position\":[-3,4,10],\"size\":[1,1,1],\"voxels\":1,\"copy\":false}]}",
            stdout.TrimEnd());
    }

    [Fact]
    public void Inspect_prints_one_line_per_model()
    {
        string file = WriteScene();

        (int code, string stdout, _) = Run("inspect", file);

        Assert.Equal(0, code);
        Assert.Equal(
            [
                $"{file}: version 150, 2 models",
                "model 0: name -, position (0, 0, 0), size (4, 6, 8), voxels 12, copy no",
                "model 1: name \"arm's\", position (-3, 4, 10), size (1, 1, 1), voxels 1, copy no",
            ],
            stdout.TrimEnd().Split('\n'));
    }

    [Fact]
    public void Inspect_mesh_uses_the_plugged_in_builder_and_fails_without_one()
    {
        string file = WriteScene();

        (int code, string stdout, _) = Run(model => (model.Voxels.Count * 4, model.Voxels.Count * 6, model.Voxels.Count), "inspect", file, "--mesh", "--json");
        Assert.Equal(0, code);
        Assert.Contains("\"copy\":false,\"mesh\":{\"vertices\":48,\"indices\":72,\"quads\":12}}", stdout, StringComparison.Ordinal);

        (code, stdout, string stderr) = Run("inspect", file, "--mesh");
        // Without a builder the plain form keeps stdout empty and explains itself on stderr, while
        // the --json form below puts the error on stdout as an object.
        Assert.Equal(1, code);
        Assert.Equal("", stdout);
        Assert.Contains(VoxVerb.MeshUnavailableMessage, stderr, StringComparison.Ordinal);

        (code, stdout, _) = Run("inspect", file, "--json", "--mesh");
        Assert.Equal(1, code);
        Assert.Equal("{\"error\":{\"type\":\"NotSupportedException\",\"message\":\"mesh statistics are not available in this build\"}}", stdout.TrimEnd());
    }

    [Fact]
    public void Inspect_reports_a_bad_or_missing_file_with_its_error_type_and_exit_code_1()
    {
        string noPalette = Path.Combine(folder, "old.vox");
        // This file has no palette chunk, which is what makes the reader reject it.
        File.WriteAllBytes(noPalette, OldFile());

        (int code, string stdout, _) = Run("inspect", noPalette, "--json");
        Assert.Equal(1, code);
        Assert.StartsWith("{\"error\":{\"type\":\"InvalidDataException\",\"message\":\"The file has no RGBA chunk", stdout, StringComparison.Ordinal);

        (code, _, string stderr) = Run("inspect", Path.Combine(folder, "missing.vox"));
        Assert.Equal(1, code);
        Assert.StartsWith("FileNotFoundException: ", stderr, StringComparison.Ordinal);

        (code, _, stderr) = Run("inspect", folder);
        // A folder gets its own message from both commands, rather than whatever error opening it
        // would raise.
        Assert.Equal(1, code);
        Assert.Equal($"ArgumentException: '{folder}' is a folder, not a .vox file.", stderr.TrimEnd());

        (code, _, stderr) = Run("upgrade", folder, Path.Combine(folder, "out.vox"));
        Assert.Equal(1, code);
        Assert.Contains("is a folder, not a .vox file", stderr, StringComparison.Ordinal);
    }

    [Fact]
    public void Inspect_says_when_an_old_file_holds_models_without_a_scene_graph()
    {
        string classic = Path.Combine(folder, "classic.vox");
        // The same chunks as OldFile plus a palette: now the reader accepts the file but finds no
        // models, so inspect succeeds with a warning instead of failing.
        File.WriteAllBytes(classic, VoxChunkWriter.File(150, VoxChunkWriter.Concat([.. OldFileChunks(), VoxWriter.PaletteChunk(DefaultPalette.Colors)])));
        string warning = $"{classic} holds 1 models without a scene graph (an older editor's file), so the reader finds none; 'vox upgrade {classic} OUT' writes a copy with one.";

        (int code, string stdout, string stderr) = Run("inspect", classic);
        Assert.Equal(0, code);
        Assert.Equal($"{classic}: version 150, 0 models", stdout.TrimEnd());
        Assert.Equal($"warning: {warning}", stderr.TrimEnd());

        (code, stdout, _) = Run("inspect", classic, "--json");
        // With --json the warning becomes a property of the object on stdout, and the exit code
        // stays 0.
        Assert.Equal(0, code);
        Assert.Equal($"{{\"version\":150,\"warning\":\"{warning}\",\"models\":[]}}", stdout.TrimEnd());
    }

    [Fact]
    public void Upgrade_writes_a_file_the_reader_loads_and_refuses_bad_input()
    {
        string input = Path.Combine(folder, "old.vox");
        string output = Path.Combine(folder, "new.vox");
        File.WriteAllBytes(input, OldFile());

        (int code, string stdout, _) = Run("upgrade", input, output);
        Assert.Equal(0, code);
        Assert.Contains("1 models", stdout, StringComparison.Ordinal);
        // Reading the result back shows that the upgrade added what the reader needs and kept all
        // three voxels of OldFileChunks.
        Assert.Equal(3, Plinthwise.Plinthwise.Read(output, useBSA: false).Models.Single().Voxels.Count);

        // The upgraded file now has a scene graph, so it serves as the input that a second upgrade
        // must refuse.
        string again = Path.Combine(folder, "again.vox");
        (code, _, string stderr) = Run("upgrade", output, again);
        Assert.Equal(1, code);
        Assert.Contains("already has a scene graph", stderr, StringComparison.Ordinal);
        // A refused upgrade must leave nothing behind, neither the output nor a temporary file
        // beside it.
        Assert.False(File.Exists(again));
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
    }

    /// <summary>
    /// Each row pairs the expected message with a command line, split at spaces into arguments. The
    /// test creates none of the named files; exit code 2 rather than 1 shows that the usage is
    /// judged first.
    /// </summary>
    [Theory]
    [InlineData("Required command was not provided.", "")]
    [InlineData("Unrecognized command or argument 'frob'.", "frob")]
    [InlineData("Required argument 'FILE' missing for command: 'inspect'.", "inspect")]
    [InlineData("Unrecognized command or argument 'b.vox'.", "inspect a.vox b.vox")]
    [InlineData("Unrecognized command or argument '--verbose'.", "inspect a.vox --verbose")]
    [InlineData("Required argument 'OUT' missing for command: 'upgrade'.", "upgrade a.vox")]
    [InlineData("Unrecognized command or argument 'c.vox'.", "upgrade a.vox b.vox c.vox")]
    public void Wrong_usage_exits_with_2_naming_the_fault_and_the_help(string error, string words)
    {
        (int code, string stdout, string stderr) = Run(words.Split(' ', StringSplitOptions.RemoveEmptyEntries));

        Assert.Equal(2, code);
        Assert.Equal("", stdout);
        Assert.Contains($"error: {error}", stderr, StringComparison.Ordinal);
        Assert.EndsWith("--help' for the usage.", stderr.TrimEnd(), StringComparison.Ordinal);
    }

    private static (int Code, string Stdout, string Stderr) Run(params string[] args) => Run(null, args);

    private static (int Code, string Stdout, string Stderr) Run(Func<Plinthwise.IModel, (int, int, int)>? mesh, params string[] args)
    {
        using var stdout = new StringWriter();
        using var stderr = new StringWriter();
        // A null mesh takes the call without a builder, which is how the tests reach the case
        // where mesh statistics are unavailable.
        int code = mesh is null ? VoxVerb.Run(args, stdout, stderr) : VoxVerb.Run(args, stdout, stderr, model => mesh(model));
        // StringWriter ends lines with the platform's newline, so stdout is normalised for the
        // tests that split or compare several lines. Stderr is returned as written.
        return (code, stdout.ToString().Replace("\r\n", "\n", StringComparison.Ordinal), stderr.ToString());
    }

    private string WriteScene()
    {
        // The remainders keep every voxel inside the 4 x 6 x 8 size, and no two coincide, since X
        // and Y together repeat only after 12 steps: i = 11 gives (3, 5, 3). The reported count is
        // therefore exactly 12.
        VoxelEntry[] twelve = [.. Enumerable.Range(0, 12).Select(i => new VoxelEntry((byte)(i % 4), (byte)(i % 6), (byte)(i % 8), 1))];
        // The second model carries a negative coordinate and an apostrophe in its name, so the
        // inspect tests cover how both are printed.
        byte[] bytes = VoxWriter.Write(new VoxScene(
            [
                new VoxSceneModel(new Int3(4, 6, 8), twelve),
                new VoxSceneModel(new Int3(1, 1, 1), [new VoxelEntry(0, 0, 0, 2)], new Int3(-3, 4, 10), "arm's"),
            ]));
        string path = Path.Combine(folder, "scene.vox");
        File.WriteAllBytes(path, bytes);
        return path;
    }

    // SIZE/XYZI without scene graph or palette, as old editor versions wrote them.
    private static byte[] OldFile() => VoxChunkWriter.File(150, VoxChunkWriter.Concat(OldFileChunks()));

    /// <summary>
    /// Kept apart from OldFile so that a test can append a palette chunk before the file header is
    /// put round them.
    /// </summary>
    private static byte[][] OldFileChunks() =>
    [
        VoxWriter.SizeChunk(new Int3(2, 2, 2)),
        VoxWriter.VoxelChunk([new VoxelEntry(0, 0, 0, 1), new VoxelEntry(1, 1, 1, 2), new VoxelEntry(1, 0, 1, 3)]),
    ];
}
