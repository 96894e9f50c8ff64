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
    public const string Usage = "usage: fragments precut MODEL.vox [--model N] [--seed S]";

    /// <summary>Runs the words after "fragments". Defaults: --model 0, --seed 0.</summary>
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(stdout);
        ArgumentNullException.ThrowIfNull(stderr);
        return args.Length == 0 ? UsageError(stderr, "missing the action")
            : args[0] == "precut" ? Precut(args.AsSpan(1), stdout, stderr)
            : UsageError(stderr, $"unknown action '{args[0]}'");
    }

    private static int Precut(ReadOnlySpan<string> args, TextWriter stdout, TextWriter stderr)
    {
        string? model = null;
        var modelIndex = 0;
        var seed = 0;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--model" or "--seed" when i + 1 >= args.Length:
                    return UsageError(stderr, $"{args[i]} needs a number");
                case "--model":
                    if (!int.TryParse(args[++i], NumberStyles.None, CultureInfo.InvariantCulture, out modelIndex))
                    {
                        return UsageError(stderr, $"--model takes a model index from 0 up, not '{args[i]}'");
                    }

                    break;
                case "--seed":
                    if (!int.TryParse(args[++i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out seed))
                    {
                        return UsageError(stderr, $"--seed takes a whole number, not '{args[i]}'");
                    }

                    break;
                case { } option when option.StartsWith("--", StringComparison.Ordinal):
                    return UsageError(stderr, $"unknown option '{option}'");
                default:
                    if (model is not null)
                    {
                        return UsageError(stderr, "precut takes one MODEL");
                    }

                    model = args[i];
                    break;
            }
        }

        if (model is null)
        {
            return UsageError(stderr, "precut needs a MODEL");
        }

        // The name rule would otherwise hand back the model's own name and overwrite it.
        var fileName = Path.GetFileName(model);
        if (!fileName.Contains(".vox", StringComparison.Ordinal))
        {
            return UsageError(stderr, $"MODEL must be a .vox file, not '{model}'");
        }

        var output = Path.Combine(Path.GetDirectoryName(model) ?? "", FragmentFile.PathFor(fileName, modelIndex));
        try
        {
            var vox = Plinthwise.Plinthwise.Read(File.ReadAllBytes(model));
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

    private static int UsageError(TextWriter stderr, string message)
    {
        stderr.WriteLine($"fragments: {message}");
        stderr.WriteLine(Usage);
        return 2;
    }

    private static bool IsReportable(Exception e) =>
        e is ArgumentException or global::Plinthwise.InvalidDataException or IndexOutOfRangeException or FormatException
            or IOException or UnauthorizedAccessException or NotSupportedException or InvalidOperationException;
}
