using System.Globalization;

namespace Plinthwise;

/// <summary>Reads MagicaVoxel .vox files into models with resolved colours.</summary>
public static class Plinthwise
{
    /// <summary>Folder, beside the executable, that holds the files packed with the game.</summary>
    public const string PackedFolderName = "content";

    /// <summary>
    /// Largest file the reader takes: 16 MiB, room for four million voxels, far beyond any model
    /// the game ships. A file's size bounds what parsing it can allocate.
    /// </summary>
    public const int MaxFileBytes = 16 * 1024 * 1024;

    private const int HeaderBytes = 8;

    /// <summary>
    /// Reads and parses the file at <paramref name="filePath"/>. With <paramref name="useBSA"/> true
    /// the path is relative to the packed content folder beside the executable and may not leave
    /// it; with false it is an ordinary file-system path.
    /// </summary>
    public static IVoxFile Read(string filePath, bool useBSA)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        string path = useBSA ? ResolvePackedPath(filePath) : filePath;
        return Read(ReadBytes(path));
    }

    /// <summary>
    /// The bytes of the .vox file at <paramref name="filePath"/>, with the reader's refusals: a
    /// folder, device or pipe is an <see cref="ArgumentException"/>, a file over
    /// <see cref="MaxFileBytes"/> an <see cref="InvalidDataException"/>. For tools that rewrite files.
    /// </summary>
    public static byte[] ReadBytes(string filePath)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        switch (FileStatus.KindOf(filePath))
        {
            case FileStatus.Kind.Missing:
                throw new FileNotFoundException($"There is no file at '{filePath}'.", filePath);
            case FileStatus.Kind.Folder:
                throw new ArgumentException($"'{filePath}' is a folder, not a .vox file.");
            case FileStatus.Kind.Special:
                throw new ArgumentException($"'{filePath}' is a device, pipe or socket, not a .vox file.");
        }

        // Only a regular file is opened: a pipe would block the open, a device would never end.
        using var stream = new FileStream(filePath, FileMode.Open, FileAccess.Read, FileShare.Read);
        return ReadCapped(stream, $"The file '{filePath}'");
    }

    /// <summary>Parses a whole .vox file from a stream, read to its end.</summary>
    public static IVoxFile Read(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        return Read(ReadCapped(stream, "The stream"));
    }

    /// <summary>
    /// Parses a whole .vox file held in memory, such as bytes read through the game's packed-file
    /// access. Failures throw: <see cref="ArgumentException"/> and its subclasses for framing
    /// errors, <see cref="InvalidDataException"/> for content that makes no readable scene,
    /// <see cref="FormatException"/> for bad node attributes, <see cref="IndexOutOfRangeException"/>
    /// for references to missing models, palette entries or frames.
    /// </summary>
    public static IVoxFile Read(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.Length > MaxFileBytes)
        {
            throw TooLarge("The data", data.Length);
        }

        if (data.Length < HeaderBytes)
        {
            throw new ArgumentException(
                $"A .vox file starts with {HeaderBytes} bytes of magic and version, but this data holds only {data.Length}.",
                nameof(data));
        }

        // The magic at offset 0 is not checked: well-framed chunks are what matters.
        int version = new FormatParser(data, 4, 4).ParseInt32();
        Chunk root = ChunkFactory.Parse(data, HeaderBytes, data.Length - HeaderBytes);
        IPaletteChunk paletteChunk = root.GetChild<IPaletteChunk>()
            ?? throw new InvalidDataException("The file has no RGBA chunk under its root, so its colours are unknown; rewrite it with 'vox upgrade' to add the default palette.");
        var palette = new Palette(paletteChunk);
        IModel[] models = [.. Helper.ExtractModels(root, palette)];
        return new VoxFile(version, models, palette, [.. root.Children]);
    }

    private static byte[] ReadCapped(Stream stream, string what)
    {
        if (stream.CanSeek && stream.Length - stream.Position > MaxFileBytes)
        {
            throw TooLarge(what, stream.Length - stream.Position);
        }

        using var buffer = new MemoryStream();
        var chunk = new byte[81920];
        int read;
        while ((read = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            buffer.Write(chunk, 0, read);
            if (buffer.Length > MaxFileBytes)
            {
                throw TooLarge(what, buffer.Length);
            }
        }

        return buffer.ToArray();
    }

    private static InvalidDataException TooLarge(string what, long bytes) =>
        new(string.Format(
            CultureInfo.InvariantCulture,
            "{0} holds {1}{2} bytes; the reader refuses .vox files over {3} bytes.",
            what,
            bytes > MaxFileBytes + 81920L ? "more than " : string.Empty,
            bytes,
            MaxFileBytes));

    private static string ResolvePackedPath(string filePath)
    {
        string root = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, PackedFolderName)) + Path.DirectorySeparatorChar;
        string full = Path.GetFullPath(Path.Combine(root, filePath));
        if (Path.IsPathRooted(filePath) || !full.StartsWith(root, StringComparison.Ordinal))
        {
            throw new ArgumentException(
                $"The packed file path '{filePath}' leaves the packed content folder; pass a path relative to it.",
                nameof(filePath));
        }

        return full;
    }
}
