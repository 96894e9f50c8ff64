namespace Shatterdoll.Engine;

/// <summary>
/// The persistent key-value store of integers and texts (the inventory record, the blood and music
/// choices). Changes live in memory until <see cref="Save"/> writes the whole store to its file.
/// Used from the main thread only.
/// </summary>
/// <remarks>
/// A key holds one value of one kind: setting a text replaces an integer of the same key and the
/// other way round, and reading a key as the other kind gives the default, as mobile prefs do.
/// </remarks>
public sealed partial class SettingsStore
{
    private readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);

    /// <summary>An empty store kept in memory only; <see cref="Save"/> writes nothing. For tests and tools.</summary>
    public SettingsStore()
    {
    }

    /// <summary>
    /// A store backed by <paramref name="filePath"/>, loaded from it when it exists. A corrupt or
    /// unreadable file is moved aside as a backup, logged as a warning, and the store starts empty.
    /// </summary>
    public SettingsStore(string filePath)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(filePath);
        FilePath = Path.GetFullPath(filePath);
        Load();
    }

    /// <summary>Full path of the backing file; null for an in-memory store.</summary>
    public string? FilePath { get; }

    /// <summary>True when a change has not been saved yet.</summary>
    public bool HasUnsavedChanges { get; private set; }

    /// <summary>Every key of either kind, in no particular order.</summary>
    public IReadOnlyCollection<string> Keys => entries.Keys;

    /// <summary>Number of keys of either kind.</summary>
    public int Count => entries.Count;

    /// <summary>The integer under <paramref name="key"/>; <paramref name="defaultValue"/> (0) when absent or a text.</summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        return entries.TryGetValue(key, out var entry) && entry.Text is null ? entry.Number : defaultValue;
    }

    /// <summary>Stores an integer under <paramref name="key"/>, replacing any value of either kind.</summary>
    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        Put(key, new Entry(value, null));
    }

    /// <summary>The text under <paramref name="key"/>; <paramref name="defaultValue"/> ("") when absent or an integer.</summary>
    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        return entries.TryGetValue(key, out var entry) && entry.Text is not null ? entry.Text : defaultValue;
    }

    /// <summary>Stores a text under <paramref name="key"/>, replacing any value of either kind.</summary>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value, nameof(value));
        Put(key, new Entry(0, value));
    }

    /// <summary>True when <paramref name="key"/> holds a value of either kind.</summary>
    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return entries.ContainsKey(key);
    }

    /// <summary>Removes <paramref name="key"/>; does nothing when it is absent.</summary>
    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (entries.Remove(key))
        {
            HasUnsavedChanges = true;
        }
    }

    /// <summary>Removes every key. The file keeps its contents until the next <see cref="Save"/>.</summary>
    public void DeleteAll()
    {
        if (entries.Count > 0)
        {
            entries.Clear();
            HasUnsavedChanges = true;
        }
    }

    private void Put(string key, Entry entry)
    {
        if (!entries.TryGetValue(key, out var old) || old != entry)
        {
            entries[key] = entry;
            HasUnsavedChanges = true;
        }
    }

    // Text is null for an integer entry; a text entry ignores Number.
    private readonly record struct Entry(int Number, string? Text);
}
