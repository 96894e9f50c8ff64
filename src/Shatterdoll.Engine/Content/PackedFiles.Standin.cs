/*
 * Reads content files from disk below one process-wide root folder; existence checks and reads
 * alike go through Resolve, so a path that leads outside throws instead of counting as missing.
 */
namespace Shatterdoll.Engine;

// Stand-in until the real packed-file reader lands on main; delete this file when it does.
internal static class PackedFiles
{
    private static string root = Path.Combine(AppContext.BaseDirectory, "content");

    public static void Initialise(string contentRoot) => root = Path.GetFullPath(contentRoot);

    public static bool Exists(string path) => File.Exists(Resolve(path));

    public static string ReadAllText(string path) => File.ReadAllText(Resolve(path));

    public static byte[] ReadAllBytes(string path) => File.ReadAllBytes(Resolve(path));

    private static string Resolve(string path)
    {
        var full = Path.GetFullPath(Path.Combine(root, path));
        // The added separator keeps a sibling out: with root /app/content, "../content2/a"
        // resolves to /app/content2/a, which a bare prefix test would accept.
        if (!full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            throw new ArgumentException($"'{path}' leaves the content folder.", nameof(path));
        }

        return full;
    }
}
