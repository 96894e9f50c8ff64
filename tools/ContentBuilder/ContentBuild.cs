/*
 * Turns the generators' output into files on disk, or reports how the disk differs from it.
 * GenerateAll runs the generators in memory and yields one flat list, which then goes either to
 * Write, which updates the content folder, or to Compare, which only reads it. Both compare whole
 * files byte for byte, so a generator must give the same bytes on each run or its files will keep
 * showing up as changed. Write deletes nothing, so a file that is no longer generated stays on
 * disk and Compare goes on listing it as stale.
 */
using ContentBuilder.Audio;
using ContentBuilder.Firearms;
using ContentBuilder.Fragments;
using ContentBuilder.Gui;
using ContentBuilder.Levels;
using ContentBuilder.Models;
using ContentBuilder.Promo;
using ContentBuilder.Weapons;

namespace ContentBuilder;

/// <summary>Runs the generators and writes their files, or checks them against what is committed.</summary>
internal static class ContentBuild
{
    /// <summary>Every generator, in build order. New kinds of content add themselves here.</summary>
    public static IReadOnlyList<IContentGenerator> Generators { get; } =
    [
        new SoundGenerator(),
        new ModelGenerator(),
        new WeaponModelGenerator(),
        new WeaponIconGenerator(),
        new FragmentGenerator(),
        new FirearmModelGenerator(),
        new FirearmIconGenerator(),
        new LevelIconGenerator(),
        new PromoIconGenerator(),
        new HudIconGenerator(),
    ];

    /// <summary>All generated files, in generator order; throws when two generators make the same path.</summary>
    public static IReadOnlyList<ContentFile> GenerateAll(IReadOnlyList<IContentGenerator> generators, TextWriter log)
    {
        ArgumentNullException.ThrowIfNull(generators);
        ArgumentNullException.ThrowIfNull(log);
        var files = new List<ContentFile>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (IContentGenerator generator in generators)
        {
            IReadOnlyList<ContentFile> made = generator.Generate();
            foreach (ContentFile file in made)
            {
                // The set spans the whole run, so a path repeated within one generator's own list
                // stops the build too. Without this check the later file would silently overwrite
                // the earlier one in Write.
                if (!seen.Add(file.RelativePath))
                {
                    throw new InvalidOperationException($"Two generators both write {file.RelativePath}; give one of them another path.");
                }
            }

            log.WriteLine($"{generator.Name}: {made.Count} files");
            files.AddRange(made);
        }

        return files;
    }

    /// <summary>Writes the files under <paramref name="contentRoot"/>, leaving files whose bytes are already right untouched.</summary>
    public static void Write(IReadOnlyList<ContentFile> files, string contentRoot, TextWriter log)
    {
        ArgumentNullException.ThrowIfNull(files);
        ArgumentNullException.ThrowIfNull(log);
        int written = 0;
        foreach (ContentFile file in files)
        {
            string path = ContentPaths.Resolve(contentRoot, file.RelativePath);
            // The existence test must come first, since reading a missing file throws. Files of
            // different lengths compare as unequal.
            if (File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(file.Bytes))
            {
                continue;
            }

            // WriteAllBytes does not create missing folders; CreateDirectory does nothing when the
            // folder is already there.
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, file.Bytes);
            log.WriteLine($"wrote {file.RelativePath}");
            written++;
        }

        log.WriteLine($"{written} of {files.Count} files written to {contentRoot}, the rest were already up to date");
    }

    /// <summary>
    /// The paths, relative to <paramref name="contentRoot"/>, where the committed content differs
    /// from <paramref name="files"/>: changed, missing, or stale (in a builder-owned folder but no
    /// longer generated). Empty when everything matches.
    /// </summary>
    public static IReadOnlyList<string> Compare(IReadOnlyList<ContentFile> files, IReadOnlyList<IContentGenerator> generators, string contentRoot)
    {
        ArgumentNullException.ThrowIfNull(files);
        ArgumentNullException.ThrowIfNull(generators);
        var differing = new List<string>();
        foreach (ContentFile file in files)
        {
            string path = ContentPaths.Resolve(contentRoot, file.RelativePath);
            if (!File.Exists(path))
            {
                differing.Add($"{file.RelativePath} (missing)");
            }
            else if (!File.ReadAllBytes(path).AsSpan().SequenceEqual(file.Bytes))
            {
                differing.Add($"{file.RelativePath} (changed)");
            }
        }

        // Stale files are judged against this set, so the caller must pass the full output of the
        // same generators; with a partial list, the omitted files would be reported as stale.
        var generated = files.Select(file => file.RelativePath).ToHashSet(StringComparer.Ordinal);
        // Generators may own the same folder, and Distinct keeps its stale files from being listed
        // once per owner. Sorting keeps the report's order stable.
        foreach (string folder in generators.SelectMany(g => g.OwnedFolders).Distinct(StringComparer.Ordinal).Order(StringComparer.Ordinal))
        {
            string dir = ContentPaths.Resolve(contentRoot, folder);
            if (!Directory.Exists(dir))
            {
                continue;
            }

            // Looks only at files directly in the folder; a subfolder is checked only if it is
            // itself listed as owned.
            foreach (string path in Directory.EnumerateFiles(dir).Order(StringComparer.Ordinal))
            {
                // Rebuilt with a forward slash to match RelativePath on every platform:
                // "images/GUI" and Diamond.png give "images/GUI/Diamond.png". An owned folder must
                // therefore be given without a trailing slash.
                string relative = $"{folder}/{Path.GetFileName(path)}";
                if (!generated.Contains(relative))
                {
                    differing.Add($"{relative} (stale: no generator writes it)");
                }
            }
        }

        return differing;
    }
}
