namespace ContentBuilder;

/// <summary>The command line: <c>[--out DIR] [--check]</c>.</summary>
/// <param name="OutDir">Where content goes; null means the repository's content/ folder.</param>
/// <param name="Check">Compare instead of writing.</param>
internal sealed record BuildOptions(string? OutDir, bool Check)
{
    public const string Usage = "usage: ContentBuilder [--out DIR] [--check]\n" +
        "  --out DIR  content folder to write or check (default: content/ of the repository around the current directory)\n" +
        "  --check    build into a temporary folder and compare with DIR byte for byte; exit 1 listing the files that differ";

    /// <summary>The options, or null with <paramref name="error"/> set when the arguments make no sense.</summary>
    public static BuildOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        ArgumentNullException.ThrowIfNull(args);
        string? outDir = null;
        bool check = false;
        for (int i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--check":
                    check = true;
                    break;
                case "--out" when i + 1 < args.Count:
                    outDir = args[++i];
                    break;
                case "--out":
                    error = "--out needs a folder after it.";
                    return null;
                default:
                    error = $"Unknown argument '{args[i]}'.";
                    return null;
            }
        }

        error = null;
        return new BuildOptions(outDir, check);
    }
}
