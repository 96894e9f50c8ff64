using System.Text;

namespace Shatterdoll.Engine;

/// <summary>
/// Read-only access to the game's content folder, which the build copies beside the executable.
/// Paths are relative with forward slashes ("models/Figure/torso.vox"); a path that would leave
/// the folder is refused.
/// </summary>
public static partial class PackedFiles
{
    /// <summary>Name of the content folder beside the executable.</summary>
    public const string DefaultFolderName = "content";

    private static string? root;
    private static string? realRoot;

    /// <summary>True once <see cref="Initialise"/> has run.</summary>
    public static bool IsInitialised => root is not null;

    /// <summary>Full path of the content folder; null until <see cref="Initialise"/> has run.</summary>
    public static string? Root => root;

    /// <summary>
    /// Points the packed files at <paramref name="contentRoot"/>, by default the "content" folder in
    /// AppContext.BaseDirectory. May be called again to switch folders (tests and tools do).
    /// </summary>
    /// <exception cref="DirectoryNotFoundException">The folder does not exist.</exception>
    public static void Initialise(string? contentRoot = null)
    {
        var full = Path.GetFullPath(contentRoot ?? Path.Combine(AppContext.BaseDirectory, DefaultFolderName));
        if (!Directory.Exists(full))
        {
            throw new DirectoryNotFoundException(contentRoot is null
                ? $"Content folder {full} not found: build the app so its content is copied beside the executable, or pass the content folder."
                : $"Content folder {full} not found.");
        }

        var real = RealPath(full) ?? full;
        realRoot = Path.TrimEndingDirectorySeparator(real);
        root = Path.TrimEndingDirectorySeparator(full);
    }

    /// <summary>
    /// True when a regular file exists at <paramref name="path"/>; false for a folder, a device or
    /// pipe, and a path that would leave the content folder.
    /// </summary>
    public static bool Exists(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return TryResolve(path, out var full, out _) && RegularFile.KindOf(full) == FileKind.Regular;
    }

    /// <summary>
    /// Why <paramref name="path"/> is no packed path ("\"..\" segments are not allowed"), or null
    /// when it is one, whether or not a file exists there. Lets callers tell a refused path from
    /// a missing file.
    /// </summary>
    public static string? Refusal(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return TryResolve(path, out _, out var reason) ? null : reason;
    }

    /// <summary>What sits at <paramref name="path"/> inside the content folder (<see cref="FileKind.Missing"/> for a refused path).</summary>
    public static FileKind KindOf(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return TryResolve(path, out var full, out _) ? RegularFile.KindOf(full) : FileKind.Missing;
    }

    /// <summary>All bytes of the packed file at <paramref name="path"/>.</summary>
    /// <exception cref="ArgumentException">The path would leave the content folder.</exception>
    /// <exception cref="FileNotFoundException">No file at the path.</exception>
    public static byte[] ReadAllBytes(string path) => File.ReadAllBytes(ResolveExisting(path));

    /// <summary>All bytes of the regular packed file at <paramref name="path"/>, at most <paramref name="maxBytes"/> of them.</summary>
    /// <exception cref="ArgumentException">The path would leave the content folder.</exception>
    /// <exception cref="FileNotFoundException">No file at the path.</exception>
    /// <exception cref="IOException">A folder, device or pipe at the path, or a file over the limit.</exception>
    public static byte[] ReadAllBytes(string path, long maxBytes) => RegularFile.ReadAllBytes(Resolve(path), maxBytes);

    /// <summary>The packed file at <paramref name="path"/> as text (UTF-8 unless a byte-order mark says otherwise).</summary>
    /// <exception cref="ArgumentException">The path would leave the content folder.</exception>
    /// <exception cref="FileNotFoundException">No file at the path.</exception>
    public static string ReadAllText(string path) => File.ReadAllText(ResolveExisting(path), Encoding.UTF8);

    /// <summary>
    /// Starts reading the packed file at <paramref name="path"/> on a worker thread; poll
    /// <see cref="PackedFileRequest.IsDone"/> each frame. A missing file completes with
    /// <see cref="PackedFileResult.NotFound"/>; a path that would leave the folder throws at once.
    /// </summary>
    /// <exception cref="ArgumentException">The path would leave the content folder.</exception>
    public static PackedFileRequest Request(string path)
    {
        var full = Resolve(path);
        var request = new PackedFileRequest(path);
        request.Start(full, root!);
        return request;
    }

    private static string ResolveExisting(string path)
    {
        var full = Resolve(path);
        if (RegularFile.KindOf(full) != FileKind.Regular)
        {
            throw new FileNotFoundException(NotFoundMessage(path, root!), full);
        }

        return full;
    }

    private static string Resolve(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!TryResolve(path, out var full, out var reason))
        {
            throw new ArgumentException($"Packed file path \"{path}\" must stay inside the content folder: {reason}.", nameof(path));
        }

        return full;
    }

    internal static string NotFoundMessage(string path, string contentRoot) =>
        $"Packed file \"{path}\" not found in content folder {contentRoot}.";
}
