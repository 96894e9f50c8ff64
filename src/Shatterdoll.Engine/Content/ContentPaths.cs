namespace Shatterdoll.Engine;

/// <summary>Finds an asset file in the packed content by the loose names scenes use for it.</summary>
internal static class ContentPaths
{
    private static readonly Dictionary<(Type, string), object> Loaded = [];

    /// <summary>
    /// The asset made from the file <see cref="Find"/> picks, made once per file and content
    /// folder; null when no file matches.
    /// </summary>
    public static T? LoadCached<T>(string path, string folder, IReadOnlyList<string> extensions, Func<string, byte[], T> make)
        where T : class
    {
        var file = Find(path, folder, extensions);
        if (file is null)
        {
            return null;
        }

        var key = (typeof(T), PackedFiles.Root + "|" + file);
        lock (Loaded)
        {
            if (!Loaded.TryGetValue(key, out var asset))
            {
                asset = make(Path.GetFileNameWithoutExtension(file), PackedFiles.ReadAllBytes(file));
                Loaded[key] = asset;
            }

            return (T)asset;
        }
    }

    /// <summary>
    /// The first existing file among: the path as given, the path with each extension, and the
    /// same two under folder. Null when none exists.
    /// </summary>
    public static string? Find(string path, string folder, IReadOnlyList<string> extensions)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!PackedFiles.IsInitialised)
        {
            throw new InvalidOperationException("Packed files are not initialised; call PackedFiles.Initialise before loading assets.");
        }

        path = path.Replace('\\', '/').TrimStart('/');
        foreach (var candidate in Candidates(path, folder, extensions))
        {
            if (PackedFiles.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }

    private static IEnumerable<string> Candidates(string path, string folder, IReadOnlyList<string> extensions)
    {
        var hasExtension = Path.HasExtension(path);
        foreach (var p in new[] { path, $"{folder}/{path}" })
        {
            yield return p;
            if (!hasExtension)
            {
                foreach (var e in extensions)
                {
                    yield return p + e;
                }
            }
        }
    }
}
