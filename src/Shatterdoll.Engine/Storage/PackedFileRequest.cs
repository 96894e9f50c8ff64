using System.Text;

namespace Shatterdoll.Engine;

/// <summary>
/// A packed file being read on a worker thread. The main thread polls <see cref="IsDone"/> once per
/// frame and then takes <see cref="Bytes"/> or <see cref="Text"/>, or reads <see cref="Error"/>.
/// </summary>
public sealed class PackedFileRequest
{
    private volatile bool done;
    private PackedFileResult result;
    private byte[]? bytes;
    private string? error;
    private string? text;
    private Task? worker;

    internal PackedFileRequest(string path) => Path = path;

    /// <summary>The packed path that was asked for.</summary>
    public string Path { get; }

    /// <summary>True once the read has finished, successfully or not.</summary>
    public bool IsDone => done;

    /// <summary><see cref="PackedFileResult.InProgress"/> until done, then how the read ended.</summary>
    public PackedFileResult Result => done ? result : PackedFileResult.InProgress;

    /// <summary>True when done and the file was read.</summary>
    public bool Succeeded => Result == PackedFileResult.Success;

    /// <summary>The file's bytes once done; null when the read failed.</summary>
    /// <exception cref="InvalidOperationException">Read before <see cref="IsDone"/>.</exception>
    public byte[]? Bytes => done ? bytes : throw NotDone();

    /// <summary>The file decoded as UTF-8 text (a byte-order mark is honoured) once done; null when the read failed.</summary>
    /// <exception cref="InvalidOperationException">Read before <see cref="IsDone"/>.</exception>
    public string? Text
    {
        get
        {
            if (!done)
            {
                throw NotDone();
            }

            if (text is null && bytes is not null)
            {
                using var reader = new StreamReader(new MemoryStream(bytes), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
                text = reader.ReadToEnd();
            }

            return text;
        }
    }

    /// <summary>Why the read failed; null while in progress and on success.</summary>
    public string? Error => done ? error : null;

    /// <summary>
    /// Blocks until the read has finished, for owners that take results at a fixed frame rather
    /// than whenever the worker is done. Returns at once when it already has.
    /// </summary>
    public void Wait()
    {
        try
        {
            worker?.Wait();
        }
        catch (AggregateException)
        {
            // The read's own failure is in Result and Error; the request is done either way.
        }
    }

    internal void Start(string fullPath, string contentRoot) => worker = Task.Run(() => Run(fullPath, contentRoot));

    internal void Run(string fullPath, string contentRoot)
    {
        try
        {
            bytes = File.ReadAllBytes(fullPath);
            result = PackedFileResult.Success;
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            result = PackedFileResult.NotFound;
            error = PackedFiles.NotFoundMessage(Path, contentRoot);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A folder at the path reads as access denied; to the caller it is simply not a file.
            result = Directory.Exists(fullPath) ? PackedFileResult.NotFound : PackedFileResult.ReadError;
            error = result == PackedFileResult.NotFound
                ? PackedFiles.NotFoundMessage(Path, contentRoot)
                : $"Could not read packed file \"{Path}\": {ex.Message}";
        }
        finally
        {
            if (result == PackedFileResult.InProgress)
            {
                result = PackedFileResult.ReadError;
                error ??= $"Reading packed file \"{Path}\" was interrupted.";
            }

            // Set last: the volatile write publishes the fields above to the polling thread.
            done = true;
        }
    }

    private InvalidOperationException NotDone() =>
        new($"Packed file request for \"{Path}\" is not done yet; poll IsDone first.");
}
