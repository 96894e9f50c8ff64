using System.Globalization;
using System.Text.Json;
using System.Text.Unicode;

namespace Shatterdoll.Engine;

// The file is one JSON object: integers as JSON numbers, texts as JSON strings, keys sorted.
public sealed partial class SettingsStore
{
    /// <summary>Largest settings file read; anything bigger is no file this game wrote.</summary>
    public const long MaxFileBytes = 4 * 1024 * 1024;

    private static readonly JsonWriterOptions WriterOptions = new() { Indented = true };
    private static readonly byte[] Utf8Bom = [0xEF, 0xBB, 0xBF];

    /// <summary>
    /// Writes the whole store to its file: a temporary file beside it is written and flushed to
    /// disk, then renamed over the old one, so a crash never leaves a half-written file. Returns
    /// false and logs an error when the file cannot be written; the old file and the values in
    /// memory are then kept, and a later save can try again. An in-memory store only returns true.
    /// </summary>
    public bool Save()
    {
        if (FilePath is null)
        {
            HasUnsavedChanges = false;
            return true;
        }

        var temporary = FilePath + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                WriteJson(stream);
                stream.Flush(flushToDisk: true);
            }

            KeepPermissions(temporary);
            File.Move(temporary, FilePath, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not save settings to {FilePath}: {ex.Message}", this);
            TryDelete(temporary);
            return false;
        }

        HasUnsavedChanges = false;
        return true;
    }

    // The new file takes the old one's permissions: a player who made the file private keeps it so.
    private void KeepPermissions(string temporary)
    {
        if (!OperatingSystem.IsWindows() && RegularFile.KindOf(FilePath!) == FileKind.Regular)
        {
            File.SetUnixFileMode(temporary, File.GetUnixFileMode(FilePath!));
        }
    }

    private void WriteJson(Stream stream)
    {
        using var writer = new Utf8JsonWriter(stream, WriterOptions);
        writer.WriteStartObject();
        foreach (var key in entries.Keys.Order(StringComparer.Ordinal))
        {
            var entry = entries[key];
            if (entry.Text is null)
            {
                writer.WriteNumber(key, entry.Number);
            }
            else
            {
                writer.WriteString(key, entry.Text);
            }
        }

        writer.WriteEndObject();
    }

    private void Load()
    {
        var path = FilePath!;
        byte[] bytes;
        try
        {
            // Nothing there means a first start.
            if (RegularFile.KindOf(path) == FileKind.Missing)
            {
                return;
            }

            bytes = RegularFile.ReadAllBytes(path, MaxFileBytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            SetAside(path, "could not be read", ex.Message);
            return;
        }

        try
        {
            Parse(bytes);
        }
        catch (JsonException ex)
        {
            entries.Clear();
            SetAside(path, "is corrupt", ex.Message);
        }
    }

    private void Parse(byte[] bytes)
    {
        // A byte-order mark is how some editors begin UTF-8 text; the values after it are still good.
        ReadOnlyMemory<byte> text = bytes.AsSpan().StartsWith(Utf8Bom) ? bytes.AsMemory(Utf8Bom.Length) : bytes;
        if (!Utf8.IsValid(text.Span))
        {
            throw new JsonException("it is not UTF-8 text");
        }

        using var document = JsonDocument.Parse(text);
        if (document.RootElement.ValueKind != JsonValueKind.Object)
        {
            throw new JsonException($"expected a JSON object, found {document.RootElement.ValueKind}");
        }

        foreach (var property in document.RootElement.EnumerateObject())
        {
            var value = property.Value;
            Entry entry = value.ValueKind switch
            {
                JsonValueKind.String => new Entry(0, ReadText(property.Name, value)),
                JsonValueKind.Number when value.TryGetInt32(out var number) => new Entry(number, null),
                _ => throw new JsonException($"key \"{property.Name}\" holds {value.ValueKind} {value.GetRawText()}, not a 32-bit integer or a text"),
            };

            if (!entries.TryAdd(property.Name, entry))
            {
                throw new JsonException($"key \"{property.Name}\" appears twice");
            }
        }
    }

    // An escape such as \ud800 is valid JSON but no text: the reader refuses to turn it into a string.
    private static string ReadText(string key, JsonElement value)
    {
        try
        {
            return value.GetString()!;
        }
        catch (InvalidOperationException ex)
        {
            throw new JsonException($"key \"{key}\" holds a text that is not valid Unicode ({ex.Message})", ex);
        }
    }

    // Keeps a bad file for the player or a developer to look at; an earlier backup is never replaced.
    private void SetAside(string path, string problem, string detail)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var backup = $"{path}.corrupt-{stamp}";
        for (var n = 2; File.Exists(backup) || Directory.Exists(backup); n++)
        {
            backup = $"{path}.corrupt-{stamp}-{n}";
        }

        string outcome;
        try
        {
            if (Directory.Exists(path))
            {
                Directory.Move(path, backup);
            }
            else
            {
                File.Move(path, backup, overwrite: false);
            }

            outcome = $"kept it as {backup}";
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            outcome = $"could not keep a backup ({ex.Message})";
        }

        Log.Warning($"Settings file {path} {problem} ({detail}); {outcome}; starting with empty settings.", this);
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Left behind, it is overwritten by the next save and never read.
        }
    }
}
