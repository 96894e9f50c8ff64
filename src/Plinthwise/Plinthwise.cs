namespace Plinthwise;

/// <summary>Reads MagicaVoxel .vox files into models with resolved colours.</summary>
public static class Plinthwise
{
    /// <summary>Folder, beside the executable, that holds the files packed with the game.</summary>
    public const string PackedFolderName = "content";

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
        return Read(File.ReadAllBytes(path));
    }

    /// <summary>Parses a whole .vox file from a stream, read to its end.</summary>
    public static IVoxFile Read(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        using var buffer = new MemoryStream();
        stream.CopyTo(buffer);
        return Read(buffer.ToArray());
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
