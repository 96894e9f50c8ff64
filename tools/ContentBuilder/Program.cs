namespace ContentBuilder;

/// <summary>Writes the game's generated content (models, fragment files, sounds, icons) under content/.</summary>
public static class Program
{
    public const int Success = 0;
    public const int ContentDiffers = 1;
    public const int BadArguments = 2;

    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>The whole tool with its output streams given, so tests can run it in-process.</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter errors) =>
        Run(args, output, errors, () => ContentBuild.GenerateAll(ContentBuild.Generators, output));

    /// <summary>The tool over files already generated, so a caller that holds a build need not make another.</summary>
    internal static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter errors, Func<IReadOnlyList<ContentFile>> generate)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(errors);
        ArgumentNullException.ThrowIfNull(generate);
        BuildOptions? options = BuildOptions.Parse(args, out string? error);
        if (options is null)
        {
            errors.WriteLine(error);
            errors.WriteLine(BuildOptions.Usage);
            return BadArguments;
        }

        string? contentRoot = options.OutDir ?? ContentPaths.FindContentFolder(Directory.GetCurrentDirectory());
        if (contentRoot is null)
        {
            errors.WriteLine($"No {ContentPaths.SolutionFileName} found above {Directory.GetCurrentDirectory()}; run inside the repository or pass --out DIR.");
            return BadArguments;
        }

        contentRoot = Path.GetFullPath(contentRoot);
        IReadOnlyList<IContentGenerator> generators = ContentBuild.Generators;
        IReadOnlyList<ContentFile> files = generate();
        if (!options.Check)
        {
            ContentBuild.Write(files, contentRoot, output);
            return Success;
        }

        // The check builds a real tree on disk first, so what it compares is what a write would leave.
        string scratch = Path.Combine(Path.GetTempPath(), $"contentbuilder-check-{Environment.ProcessId}-{Guid.NewGuid():N}");
        try
        {
            ContentBuild.Write(files, scratch, TextWriter.Null);
            IReadOnlyList<ContentFile> built = [.. files.Select(f => f with { Bytes = File.ReadAllBytes(ContentPaths.Resolve(scratch, f.RelativePath)) })];
            IReadOnlyList<string> differing = ContentBuild.Compare(built, generators, contentRoot);
            if (differing.Count == 0)
            {
                output.WriteLine($"{files.Count} files match {contentRoot}");
                return Success;
            }

            errors.WriteLine($"{differing.Count} files differ from a fresh build; run the builder without --check to rewrite them:");
            foreach (string path in differing)
            {
                errors.WriteLine($"  {path}");
            }

            return ContentDiffers;
        }
        finally
        {
            if (Directory.Exists(scratch))
            {
                Directory.Delete(scratch, recursive: true);
            }
        }
    }
}
