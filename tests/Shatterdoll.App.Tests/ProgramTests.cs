/*
 * Runs the command line in-process through Program.Run and checks what it prints. One test reads
 * the mesh counts of a small model file written on the spot; the others hold the README's tables
 * against the --help texts, so an option changed in one place must be changed in the other.
 * HelpText.Rows reads the help side and ReadmeRows the README side.
 */
using Plinthwise.Writer;
using Shatterdoll.App;

namespace Shatterdoll.App.Tests;

public sealed class ProgramTests
{
    private static readonly string Readme = File.ReadAllText(Path.Combine(RepositoryFolders.Root, "README.md"));

    [Fact]
    public void InspectWithMeshUsesTheGamesSafeBuilder()
    {
        // A lone voxel and a 2 x 1 x 1 bar: 6 quads each, since the bar's long faces merge.
        var scene = new VoxScene(
        [
            new VoxSceneModel(new Int3(1, 1, 1), [new VoxelEntry(0, 0, 0, 1)]),
            new VoxSceneModel(new Int3(2, 1, 1), [new VoxelEntry(0, 0, 0, 1), new VoxelEntry(1, 0, 0, 1)]),
        ]);
        var path = Path.Combine(Path.GetTempPath(), $"program-{Guid.NewGuid():N}.vox");
        File.WriteAllBytes(path, VoxWriter.Write(scene));
        try
        {
            var (code, stdout, _) = Run("vox", "inspect", path, "--mesh", "--json");

            Assert.Equal(0, code);
            // 6 quads of 4 vertices and 6 indices each: 24 and 36.
            Assert.Contains("\"mesh\":{\"vertices\":24,\"indices\":36,\"quads\":6}", stdout, StringComparison.Ordinal);
            // Splitting gives one piece more than there are matches, so this counts one mesh for
            // each of the two models.
            Assert.Equal(2, stdout.Split("\"quads\":6").Length - 1);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void ReadmesOptionTableIsTheGamesHelp()
    {
        var help = HelpText.Rows(Run("--help").Stdout, "Options:");
        // Compared as lists, so the order of the rows counts as well as their words.
        Assert.Equal(help.ToList(), ReadmeRows("| option | meaning |").Select(r => KeyValuePair.Create(r[0], r[1])).ToList());
    }

    [Theory]
    [InlineData("vox", "inspect")]
    [InlineData("vox", "upgrade")]
    [InlineData("fragments", "precut")]
    public void ReadmesVerbTableIsEachVerbsHelp(string verb, string action)
    {
        var help = Run(verb, action, "--help").Stdout;
        // The verbs' own --help row is left out, since the README table does not list it.
        var rows = HelpText.Rows(help, "Arguments:").Concat(HelpText.Rows(help, "Options:"))
            .Where(r => !r.Key.EndsWith("--help", StringComparison.Ordinal))
            .Select(r => $"{r.Key} = {r.Value}");
        var readme = ReadmeRows("| verb | argument or option | meaning |")
            .Where(r => r[0] == $"{verb} {action}")
            .Select(r => $"{r[1]} = {r[2]}");
        Assert.Equal(rows, readme);
    }

    // The cells of a README table under its header line, backticks taken off.
    private static List<string[]> ReadmeRows(string header)
    {
        var lines = Readme.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        var start = Array.IndexOf(lines, header);
        Assert.True(start >= 0, $"README has no table headed {header}");
        // Skips the header and the dashes under it; the first line without a leading bar ends the
        // table.
        return lines.Skip(start + 2).TakeWhile(l => l.StartsWith('|'))
            .Select(l => l.Trim('|').Split(" | ").Select(c => c.Trim().Trim('`')).ToArray())
            .ToList();
    }

    private static (int Code, string Stdout, string Stderr) Run(params string[] args)
    {
        using var stdout = new StringWriter();
        using var stderr = new StringWriter();
        // None of these commands should reach a level, so loading one throws.
        var code = Program.Run(args, stdout, stderr, new GameHost { LoadScene = (_, _) => throw new InvalidOperationException("no scene should load") });
        return (code, stdout.ToString(), stderr.ToString());
    }
}
