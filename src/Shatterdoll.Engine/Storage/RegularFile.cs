namespace Shatterdoll.Engine;

/// <summary>
/// Reads files that come from outside the game (the player's settings, content a modder dropped
/// in) without trusting what sits at the path: folders, pipes and devices are refused before they
/// are opened, and no read goes past a size limit, so a FIFO cannot hang start-up and /dev/zero
/// cannot fill memory.
/// </summary>
public static class RegularFile
{
    /// <summary>What sits at <paramref name="path"/>, links followed.</summary>
    public static FileKind KindOf(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (!OperatingSystem.IsWindows() && UnixFileStatus.KindOf(path) is { } kind)
        {
            return kind;
        }

        return Directory.Exists(path) ? FileKind.Folder : File.Exists(path) ? FileKind.Regular : FileKind.Missing;
    }

    /// <summary>All bytes of the regular file at <paramref name="path"/>, at most <paramref name="maxBytes"/> of them.</summary>
    /// <exception cref="FileNotFoundException">Nothing at the path.</exception>
    /// <exception cref="IOException">The path names a folder, a device, pipe or socket, or a file over the limit.</exception>
    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        switch (KindOf(path))
        {
            case FileKind.Missing:
                throw new FileNotFoundException($"{path} does not exist.", path);
            case FileKind.Folder:
                throw new IOException($"{path} is a folder, not a file.");
            case FileKind.Special:
                throw new IOException($"{path} is a device, pipe or socket, not a regular file.");
        }

        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (stream.Length > maxBytes)
        {
            throw TooLarge(path, maxBytes);
        }

        // The length is only a hint: a file may grow while it is read, so the copy stops at the limit itself.
        var buffer = new MemoryStream((int)Math.Min(stream.Length, maxBytes));
        var chunk = new byte[81920];
        int read;
        while ((read = stream.Read(chunk, 0, (int)Math.Min(chunk.Length, maxBytes + 1 - buffer.Length))) > 0)
        {
            buffer.Write(chunk, 0, read);
            if (buffer.Length > maxBytes)
            {
                throw TooLarge(path, maxBytes);
            }
        }

        return buffer.ToArray();
    }

    private static IOException TooLarge(string path, long maxBytes) =>
        new($"{path} is larger than {maxBytes} bytes, the most read from such a file.");
}
