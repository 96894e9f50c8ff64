using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using System.Text;
using Plinthwise;
using Shardwell;

namespace Shatterdoll.App.Verbs;

/// <summary>
/// The "fragments" command-line verb: "precut" cuts one model of a .vox file into compact
/// fragments and writes the fragment file the game loads beside the model (MODEL_N.txt).
/// Exit codes: 0 done, 1 the model could not be read or the file not written, 2 wrong usage.
/// </summary>
internal static class FragmentsVerb
{
    /// <summary>Runs the words after "fragments", parsed by the game's command line.</summary>
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        ArgumentNullException.ThrowIfNull(args);
        return CommandLine.Run(["fragments", .. args], stdout, stderr, new SceneChoice([]), NoGame);
    }

    /// <summary>The "fragments" command with its action "precut". Defaults: --model 0, --seed 0.</summary>
    public static Command CreateCommand()
    {
        var model = new Argument<string>("MODEL") { Description = "the .vox file; MODEL_N.txt is written beside it" };
        var index = new Option<int>("--model")
        {
            HelpName = "N",
            Description = "the index of the model in the file to cut (default 0)",
            CustomParser = r => Number(r, NumberStyles.None, "takes a model index from 0 up"),
        };
        var seed = new Option<int>("--seed")
        {
            HelpName = "S",
            Description = "seed of the cut (default 0)",
            CustomParser = r => Number(r, NumberStyles.AllowLeadingSign, "takes a whole number"),
        };
        var precut = new Command("precut", "cut one model of a .vox file into compact fragments and write the fragment file the game loads")
        {
            model, index, seed,
        };
        precut.SetAction(r => Precut(r.GetValue(model)!, r.GetValue(index), r.GetValue(seed), r.InvocationConfiguration.Output, r.InvocationConfiguration.Error));
        return new Command("fragments", "pre-cut fragment files for models") { precut };
    }

    private static int NoGame(AppOptions options, TextWriter stdout, TextWriter stderr) =>
        throw new InvalidOperationException("The fragments verb does not start the game.");

    private static int Number(ArgumentResult r, NumberStyles styles, string what)
    {
        var word = r.Tokens.Count > 0 ? r.Tokens[^1].Value : "";
        if (int.TryParse(word, styles, CultureInfo.InvariantCulture, out var n))
        {
            return n;
        }

        r.AddError($"{((OptionResult)r.Parent!).Option.Name} {what}, not '{word}'");
        return 0;
    }

    private static int Precut(string model, int modelIndex, int seed, TextWriter stdout, TextWriter stderr)
    {
        // The name rule would otherwise hand back the model's own name and overwrite it.
        var fileName = Path.GetFileName(model);
        if (!fileName.Contains(".vox", StringComparison.Ordinal))
        {
            stderr.WriteLine($"error: MODEL must be a .vox file, not '{model}'");
            return CommandInvocation.UsageExitCode;
        }

        var output = Path.Combine(Path.GetDirectoryName(model) ?? "", FragmentFile.PathFor(fileName, modelIndex));
        try
        {
            var vox = Plinthwise.Plinthwise.Read(Plinthwise.Plinthwise.ReadBytes(model));
            if (modelIndex >= vox.Models.Count)
            {
                stderr.WriteLine($"fragments precut: {model} holds {vox.Models.Count} models; --model takes 0 to {vox.Models.Count - 1}");
                return 1;
            }

            var grid = VoxToVoxelData.GenerateVoxelData(vox.Models[modelIndex]);
            var cut = FragmentCutter.Cut(grid, seed);
            WriteAtomically(output, FragmentFile.Write(cut));
            stdout.WriteLine($"wrote {output}: {cut.Count} fragments, {cut.CellCount} voxels, seed {seed}");
            return 0;
        }
        catch (Exception e) when (IsReportable(e))
        {
            stderr.WriteLine($"fragments precut: {e.GetType().Name}: {e.Message}");
            return 1;
        }
    }

    // A failed write must not leave half a fragment file where a good one was.
    private static void WriteAtomically(string path, string text)
    {
        var full = Path.GetFullPath(path);
        var temporary = Path.Combine(Path.GetDirectoryName(full) ?? ".", "." + Path.GetFileName(full) + ".tmp");
        try
        {
            File.WriteAllText(temporary, text, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
            File.Move(temporary, full, overwrite: true);
        }
        finally
        {
            File.Delete(temporary);
        }
    }

    private static bool IsReportable(Exception e) =>
        e is ArgumentException or global::Plinthwise.InvalidDataException or IndexOutOfRangeException or FormatException
            or IOException or UnauthorizedAccessException or NotSupportedException or InvalidOperationException;
}
