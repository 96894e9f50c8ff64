namespace Shatterdoll.Engine;

// Content paths come from scenes and model settings, so every one is checked before it touches the
// file system: first by its spelling, then by where it resolves, then by where its links lead.
public static partial class PackedFiles
{
    private const int MaxLinkHops = 40;

    private static readonly StringComparison PathComparison =
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;

    private static bool TryResolve(string path, out string full, out string reason)
    {
        full = string.Empty;
        if (root is null || realRoot is null)
        {
            throw new InvalidOperationException("Packed files are not initialised: call PackedFiles.Initialise() first.");
        }

        if (!IsWellFormed(path, out reason))
        {
            return false;
        }

        var combined = Path.GetFullPath(Path.Combine(root, path));
        if (!IsInside(combined, root))
        {
            reason = string.Equals(Path.TrimEndingDirectorySeparator(combined), root, PathComparison)
                ? "it names the folder itself, not a file"
                : "it resolves outside the folder";
            return false;
        }

        // A link inside the folder may still lead out of it.
        var real = RealPath(combined);
        if (real is null || !IsInside(real, realRoot))
        {
            reason = "it leads through a link outside the folder";
            return false;
        }

        full = combined;
        return true;
    }

    private static bool IsWellFormed(string path, out string reason)
    {
        reason = path switch
        {
            "" => "the path is empty",
            _ when path.Contains('\0', StringComparison.Ordinal) => "it contains a NUL character",
            _ when path.Contains('\\', StringComparison.Ordinal) => "use forward slashes, not backslashes",
            _ when path.Contains(':', StringComparison.Ordinal) => "drive letters and stream names are not allowed",
            _ when path.StartsWith('/') || Path.IsPathRooted(path) => "absolute paths are not allowed",
            _ when path.Split('/').Contains("..") => "\"..\" segments are not allowed",
            _ => string.Empty,
        };
        return reason.Length == 0;
    }

    private static bool IsInside(string candidate, string folder) =>
        candidate.Length > folder.Length
        && candidate.StartsWith(folder, PathComparison)
        && (candidate[folder.Length] == Path.DirectorySeparatorChar || candidate[folder.Length] == Path.AltDirectorySeparatorChar);

    // The path with every symbolic link along it followed, as the OS would; the part that does not
    // exist yet is kept as written. Null for a link loop.
    private static string? RealPath(string fullPath)
    {
        var pending = new List<string>(Segments(fullPath, out var current));
        var hops = 0;
        for (var i = 0; i < pending.Count; i++)
        {
            var segment = pending[i];
            if (segment == ".")
            {
                continue;
            }

            if (segment == "..")
            {
                current = Path.GetDirectoryName(current) ?? current;
                continue;
            }

            var next = Path.Combine(current, segment);
            var target = new FileInfo(next).LinkTarget;
            if (target is null)
            {
                current = next;
                continue;
            }

            if (++hops > MaxLinkHops)
            {
                return null;
            }

            // Restart from the link's target with the rest of the path appended.
            var resolved = Path.IsPathRooted(target) ? target : Path.Combine(current, target);
            var rest = pending.Skip(i + 1).ToList();
            pending = [.. Segments(Path.GetFullPath(resolved), out current), .. rest];
            i = -1;
        }

        return current;
    }

    private static string[] Segments(string fullPath, out string pathRoot)
    {
        pathRoot = Path.GetPathRoot(fullPath) ?? string.Empty;
        return fullPath[pathRoot.Length..].Split(
            [Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar],
            StringSplitOptions.RemoveEmptyEntries);
    }
}
