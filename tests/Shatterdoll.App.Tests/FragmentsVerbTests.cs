/*
 * Runs the fragments verb on a small .vox file in a temporary folder and checks exit codes,
 * messages and the files left behind. WriteModels creates the input, Run captures the output, and
 * FragmentFile.Parse reads the written cuts back so that their voxel indices can be counted. Exit
 * code 0 means the cut was written, 2 that the command line was wrong, and 1 that the model could
 * not be used.
 */
using Plinthwise.Writer;
using Shardwell;
using Shatterdoll.App.Verbs;

namespace Shatterdoll.App.Tests;

public sealed class FragmentsVerbTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so each has its own folder and the directory
    /// listings below see only its files.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("fragments-verb-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void Precut_writes_the_fragment_file_beside_the_model_covering_every_voxel()
    {
        string model = WriteModels();

        (int code, string stdout, string stderr) = Run("precut", model);

        // The suffix is the model's index in the file, and without --model it is 0.
        string expected = Path.Combine(folder, "torso_0.txt");
        Assert.Equal(0, code);
        Assert.Equal("", stderr);
        FragmentCut cut = FragmentFile.Parse(File.ReadAllText(expected), new Vector3Int(8, 6, 5));
        // The indices of all fragments, joined and sorted, must be exactly 0 to 239, so no voxel
        // is missing and none belongs to two fragments.
        Assert.Equal(Enumerable.Range(0, 8 * 6 * 5), cut.SelectMany(p => p!).Order());
        Assert.Equal($"wrote {expected}: {cut.Count} fragments, 240 voxels, seed 0", stdout.TrimEnd());
        // The file holds two models, but only the chosen one is cut: there is no torso_1.txt.
        Assert.Equal(["torso.vox", "torso_0.txt"], Directory.GetFiles(folder).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void Model_and_seed_choose_what_is_cut_and_the_same_seed_writes_the_same_file()
    {
        string model = WriteModels();

        Assert.Equal(0, Run("precut", model, "--seed", "5", "--model", "1").Code);
        string text = File.ReadAllText(Path.Combine(folder, "torso_1.txt"));
        // Model 1 is a row of three voxels, so its indices are 0, 1 and 2.
        Assert.Equal(Enumerable.Range(0, 3), FragmentFile.Parse(text).SelectMany(p => p!).Order());

        Assert.Equal(0, Run("precut", model, "--seed", "-12").Code);
        string first = File.ReadAllText(Path.Combine(folder, "torso_0.txt"));
        // The same seed again, now with the options before the model: neither their order nor the
        // existing file may change the result.
        Assert.Equal(0, Run("precut", "--seed", "-12", model).Code);
        Assert.Equal(first, File.ReadAllText(Path.Combine(folder, "torso_0.txt")));
        Assert.Equal(0, Run("precut", model, "--seed", "13").Code);
        // The file is overwritten in place, so a different text shows that the new seed took
        // effect.
        Assert.NotEqual(first, File.ReadAllText(Path.Combine(folder, "torso_0.txt")));
    }

    /// <summary>
    /// The first row passes no arguments at all. Expecting 2 for a.vox, which no test creates,
    /// shows that usage is checked before the model is read: a missing file would give 1.
    /// </summary>
    [Theory]
    [InlineData("Required command was not provided.")]
    [InlineData("Unrecognized command or argument 'cut'.", "cut", "a.vox")]
    [InlineData("Required argument 'MODEL' missing for command: 'precut'.", "precut")]
    [InlineData("Unrecognized command or argument 'b.vox'.", "precut", "a.vox", "b.vox")]
    [InlineData("Unrecognized command or argument '--radius'.", "precut", "a.vox", "--radius", "3")]
    [InlineData("Required argument missing for option: '--model'.", "precut", "a.vox", "--model")]
    [InlineData("--model takes a model index from 0 up, not '-1'", "precut", "a.vox", "--model", "-1")]
    [InlineData("--seed takes a whole number, not 'x'", "precut", "a.vox", "--seed", "x")]
    [InlineData("MODEL must be a .vox file, not 'models/arm.txt'", "precut", "models/arm.txt")]
    public void Wrong_usage_exits_with_2_naming_the_fault(string problem, params string[] args)
    {
        (int code, string stdout, string stderr) = Run(args);

        Assert.Equal(2, code);
        Assert.Equal("", stdout);
        // Looks for the message as a complete line of the error output, not as a part of one.
        Assert.Contains($"error: {problem}", stderr.Split(Environment.NewLine));
    }

    [Fact]
    public void Bad_models_exit_with_1_and_write_nothing()
    {
        // Two models have the indices 0 and 1, so index 2 is the first one out of range.
        string model = WriteModels();
        string garbage = Path.Combine(folder, "garbage.vox");
        File.WriteAllBytes(garbage, [1, 2, 3, 4, 5, 6, 7, 8, 9, 10]);

        (int code, _, string stderr) = Run("precut", model, "--model", "2");
        Assert.Equal(1, code);
        Assert.Contains("holds 2 models; --model takes 0 to 1", stderr, StringComparison.Ordinal);

        (code, _, stderr) = Run("precut", garbage);
        Assert.Equal(1, code);
        Assert.StartsWith("fragments precut: ", stderr, StringComparison.Ordinal);

        (code, _, stderr) = Run("precut", Path.Combine(folder, "missing.vox"));
        Assert.Equal(1, code);
        Assert.StartsWith("fragments precut: FileNotFoundException: ", stderr, StringComparison.Ordinal);

        // Only the two inputs remain: none of the three failed runs left a fragment file.
        Assert.Equal(["garbage.vox", "torso.vox"], Directory.GetFiles(folder).Select(Path.GetFileName).Order());
    }

    /// <summary>
    /// Calls the verb directly, so these arguments start with its subcommand and not with the
    /// verb's own name.
    /// </summary>
    private static (int Code, string Stdout, string Stderr) Run(params string[] args)
    {
        using var stdout = new StringWriter();
        using var stderr = new StringWriter();
        int code = FragmentsVerb.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    // Model 0 is a full 8 x 6 x 5 block, model 1 a row of three voxels.
    private string WriteModels()
    {
        byte[] bytes = VoxelModels.File(
            VoxelModels.Box(8, 6, 5),
            VoxelModels.Cells(3, 1, 1, [(0, 0, 0, 1), (1, 0, 0, 1), (2, 0, 0, 1)]) with { Translation = new Int3(10, 0, 0) });
        string path = Path.Combine(folder, "torso.vox");
        File.WriteAllBytes(path, bytes);
        return path;
    }
}
