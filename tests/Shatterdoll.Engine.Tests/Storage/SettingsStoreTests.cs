/*
 * Checks a store of integer and text settings kept in one JSON file. Most tests change one
 * SettingsStore, call Save, then build a second store on the same path, because only a fresh load
 * shows what reached the disk. Loading happens in the constructor, which moves an unusable file to
 * a ".corrupt-" name, logs a warning and starts empty. Saving goes through a ".tmp" file that is
 * renamed over the old one. The last tests cover how the profile folder is chosen and how Use sets
 * and restores the static Current store.
 */
namespace Shatterdoll.Engine.Tests.Storage;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly TempFolder folder = new();

    /// <summary>
    /// Nothing exists at this path until a test writes or saves there, and a store opened on a
    /// missing file simply starts empty.
    /// </summary>
    private string SettingsPath => folder[SettingsStore.FileName];

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Values_survive_a_save_and_a_fresh_store()
    {
        // The value is itself JSON, so its quotes have to be escaped on the way into the settings
        // file and come back unchanged.
        const string inventory = "{\"currency\":0,\"skipits\":0,\"adSkip\":false,\"virtualGoods\":[7,6,8,0]}";
        var store = new SettingsStore(SettingsPath);
        store.SetString("PlayerInventory", inventory);
        store.SetInt("Music", 1);
        store.SetInt("Blood", 0);
        store.SetInt("Negative", int.MinValue);
        store.SetString("Odd key: \"quoted\" / ../ \u00e9", "line\nbreak \u2603");
        Assert.True(store.HasUnsavedChanges);

        Assert.True(store.Save());
        Assert.False(store.HasUnsavedChanges);

        var reloaded = new SettingsStore(SettingsPath);
        Assert.Equal(inventory, reloaded.GetString("PlayerInventory"));
        Assert.Equal(1, reloaded.GetInt("Music"));
        // The fallback 1 differs from the stored 0, so a lost value would show up as 1. Other
        // tests choose their fallbacks the same way.
        Assert.Equal(0, reloaded.GetInt("Blood", 1));
        Assert.Equal(int.MinValue, reloaded.GetInt("Negative"));
        Assert.Equal("line\nbreak \u2603", reloaded.GetString("Odd key: \"quoted\" / ../ \u00e9"));
        Assert.Equal(5, reloaded.Count);
        Assert.False(reloaded.HasUnsavedChanges);
    }

    [Fact]
    public void Unsaved_changes_do_not_reach_the_file()
    {
        var store = new SettingsStore(SettingsPath);
        store.SetInt("Music", 0);

        // Setting a value touches memory only; neither the second store nor the disk sees it
        // before Save.
        Assert.False(new SettingsStore(SettingsPath).HasKey("Music"));
        Assert.False(File.Exists(SettingsPath));
    }

    [Fact]
    public void HasKey_and_DeleteKey_cover_both_kinds_and_deletes_persist()
    {
        var store = new SettingsStore(SettingsPath);
        store.SetInt("Music", 1);
        store.SetString("PlayerInventory", "{}");
        // Never deleted by key, so the reload below can show that removing the other two leaves
        // their neighbour alone.
        store.SetInt("Blood", 1);

        Assert.True(store.HasKey("Music"));
        Assert.True(store.HasKey("PlayerInventory"));
        // Keys are case-sensitive.
        Assert.False(store.HasKey("music"));

        store.DeleteKey("Music");
        store.DeleteKey("PlayerInventory");
        // Deleting a key that was never set is allowed and does nothing.
        store.DeleteKey("Missing");
        Assert.False(store.HasKey("Music"));
        Assert.Equal(7, store.GetInt("Music", 7));
        Assert.Equal("none", store.GetString("PlayerInventory", "none"));
        store.Save();

        var reloaded = new SettingsStore(SettingsPath);
        Assert.False(reloaded.HasKey("Music"));
        Assert.True(reloaded.HasKey("Blood"));

        reloaded.DeleteAll();
        reloaded.Save();
        // DeleteAll also needs a Save to last; after it a fresh store loads no keys at all.
        Assert.Equal(0, new SettingsStore(SettingsPath).Count);
    }

    [Fact]
    public void Integer_and_text_keys_are_kept_apart()
    {
        var store = new SettingsStore(SettingsPath);
        store.SetString("Music", "1");
        store.SetInt("PlayerInventory", 42);

        // A key holds one value of one kind. Reading it as the other kind acts as if the key were
        // missing and gives the fallback, with no conversion: the text "1" reads as the integer 0,
        // or as 5 when 5 is passed.
        Assert.Equal(0, store.GetInt("Music"));
        Assert.Equal(5, store.GetInt("Music", 5));
        Assert.Equal(string.Empty, store.GetString("PlayerInventory"));
        Assert.Equal("fallback", store.GetString("PlayerInventory", "fallback"));

        // The kinds survive the file too: a text "1" does not come back as the number 1.
        store.Save();
        var reloaded = new SettingsStore(SettingsPath);
        Assert.Equal("1", reloaded.GetString("Music"));
        Assert.Equal(-1, reloaded.GetInt("Music", -1));
        Assert.Equal(42, reloaded.GetInt("PlayerInventory"));

        // Setting the other kind replaces the value.
        reloaded.SetInt("Music", 1);
        Assert.Equal(1, reloaded.GetInt("Music"));
        Assert.Equal("gone", reloaded.GetString("Music", "gone"));
    }

    [Fact]
    public void A_stale_temporary_file_from_a_crash_does_not_replace_the_good_file()
    {
        var good = new SettingsStore(SettingsPath);
        good.SetInt("Music", 0);
        good.SetString("PlayerInventory", "{\"currency\":120}");
        good.Save();
        // A crash halfway through the next save leaves a torn temporary file beside the good one.
        File.WriteAllText(SettingsPath + ".tmp", "{\"Music\": 1, \"PlayerInv");

        using var log = Log.Record();
        var store = new SettingsStore(SettingsPath);

        Assert.Equal(0, store.GetInt("Music", 1));
        Assert.Equal("{\"currency\":120}", store.GetString("PlayerInventory"));
        // Loading reads the real file only, so the torn leftover neither changes a value nor
        // causes a warning.
        Assert.Empty(log.Warnings);

        store.SetInt("Blood", 1);
        Assert.True(store.Save());
        // The next save writes over the leftover and renames it onto the real file, which is why
        // no ".tmp" remains.
        Assert.False(File.Exists(SettingsPath + ".tmp"));
        Assert.Equal(1, new SettingsStore(SettingsPath).GetInt("Blood"));
    }

    [Fact]
    public void A_failing_write_reports_false_and_leaves_the_old_file_intact()
    {
        var store = new SettingsStore(SettingsPath);
        store.SetInt("Music", 1);
        store.Save();
        var before = File.ReadAllBytes(SettingsPath);
        // A folder where the temporary file must go makes the write fail before the rename.
        Directory.CreateDirectory(SettingsPath + ".tmp");

        store.SetInt("Music", 0);
        using var log = Log.Record();
        // A failed save is reported by the return value and one logged error, not by an exception,
        // so callers have to look at the result.
        Assert.False(store.Save());

        Assert.Equal(before, File.ReadAllBytes(SettingsPath));
        var error = Assert.Single(log.Errors);
        Assert.StartsWith($"Could not save settings to {SettingsPath}: ", error, StringComparison.Ordinal);
        // The value stays in memory and is written once the disk lets it.
        Assert.True(store.HasUnsavedChanges);
        Assert.Equal(0, store.GetInt("Music", 1));
        // With the obstacle gone the same store can save again; the value need not be set a second
        // time.
        Directory.Delete(SettingsPath + ".tmp");
        Assert.True(store.Save());
        Assert.Equal(0, new SettingsStore(SettingsPath).GetInt("Music", 1));
    }

    [Theory]
    [InlineData("{\"Music\": 1,", "is corrupt")]
    [InlineData("", "is corrupt")]
    [InlineData("[1, 2]", "expected a JSON object")]
    [InlineData("{\"Music\": 1.5}", "key \"Music\" holds Number 1.5")]
    [InlineData("{\"Blood\": true}", "key \"Blood\" holds True")]
    [InlineData("{\"Music\": 1, \"Music\": 0}", "key \"Music\" appears twice")]
    [InlineData("{\"Name\": \"\\ud800\"}", "key \"Name\" holds a text that is not valid Unicode")]
    public void A_corrupt_file_is_kept_aside_and_the_store_starts_empty(string contents, string expectedInWarning)
    {
        File.WriteAllText(SettingsPath, contents);

        using var log = Log.Record();
        var store = new SettingsStore(SettingsPath);

        Assert.Equal(0, store.Count);
        var warning = Assert.Single(log.Warnings);
        Assert.StartsWith($"Settings file {SettingsPath} is corrupt (", warning, StringComparison.Ordinal);
        Assert.Contains(expectedInWarning, warning, StringComparison.Ordinal);
        Assert.EndsWith("; starting with empty settings.", warning, StringComparison.Ordinal);
        // There must be exactly one backup, and the warning must give its path, so that a player
        // can find the old settings.
        var backup = Assert.Single(Backups());
        Assert.Contains($"kept it as {backup}", warning, StringComparison.Ordinal);
        Assert.Equal(contents, File.ReadAllText(backup));

        // The bad file was moved out of the way, so the store can save to the normal path straight
        // away.
        store.SetInt("Music", 1);
        Assert.True(store.Save());
        Assert.Equal(1, new SettingsStore(SettingsPath).GetInt("Music"));
    }

    [Fact]
    public void A_file_that_is_not_utf8_is_kept_aside_like_any_corrupt_file()
    {
        // 0xE9 is é in Latin-1. In UTF-8 it opens a three-byte sequence, and the quote after it
        // cannot continue one, so strict decoding fails here.
        byte[] latin1 = [.. "{\"Name\":\"caf"u8, 0xE9, .. "\"}"u8];
        File.WriteAllBytes(SettingsPath, latin1);

        using var log = Log.Record();
        var store = new SettingsStore(SettingsPath);

        Assert.Equal(0, store.Count);
        Assert.Contains("is corrupt (it is not UTF-8 text)", Assert.Single(log.Warnings), StringComparison.Ordinal);
        // Compared as bytes, since decoding both sides as text would hide a changed byte behind
        // replacement characters.
        Assert.Equal(latin1, File.ReadAllBytes(Assert.Single(Backups())));
    }

    [Fact]
    public void A_byte_order_mark_is_read_through()
    {
        // The three leading bytes are the UTF-8 byte order mark, which a JSON parser given the raw
        // bytes would reject.
        File.WriteAllBytes(SettingsPath, [0xEF, 0xBB, 0xBF, .. "{\"Music\": 0, \"Name\": \"caf\u00e9\"}"u8]);

        using var log = Log.Record();
        var store = new SettingsStore(SettingsPath);

        Assert.Empty(log.Warnings);
        Assert.Equal(0, store.GetInt("Music", 1));
        Assert.Equal("caf\u00e9", store.GetString("Name"));
    }

    /// <summary>
    /// The constructor runs on another thread under a time limit, so a store that did open the pipe
    /// would fail the test after 30 seconds instead of hanging the whole run.
    /// </summary>
    [Fact]
    public async Task A_pipe_in_place_of_the_file_is_set_aside_without_waiting_for_a_writer()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", SettingsPath))
        {
            mkfifo.WaitForExit();
        }

        using var log = Log.Record();
        // Opening a pipe for reading blocks until someone writes; the store must not open it at all.
        var store = await Task.Run(() => new SettingsStore(SettingsPath)).WaitAsync(TimeSpan.FromSeconds(30));

        Assert.Equal(0, store.Count);
        Assert.Contains("not a regular file", Assert.Single(log.Warnings), StringComparison.Ordinal);
        // The pipe itself was renamed to the backup name, which needs no opening.
        Assert.Single(Backups());
    }

    [Fact]
    public void Saving_keeps_the_files_permissions()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        var store = new SettingsStore(SettingsPath);
        store.SetInt("Music", 1);
        Assert.True(store.Save());
        const UnixFileMode ownerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        // A rename brings along the permissions of the temporary file, so Save has to carry the
        // old mode over. Narrowing it to the owner between two saves makes a lost mode visible.
        File.SetUnixFileMode(SettingsPath, ownerOnly);

        store.SetInt("Music", 0);
        Assert.True(store.Save());

        Assert.Equal(ownerOnly, File.GetUnixFileMode(SettingsPath));
    }

    [Fact]
    public void A_second_corrupt_file_never_overwrites_an_earlier_backup()
    {
        // Building a store is enough to set the bad file aside, so the instance is dropped. The
        // two backups are made one right after the other and must still get different names.
        File.WriteAllText(SettingsPath, "first {");
        _ = new SettingsStore(SettingsPath);
        File.WriteAllText(SettingsPath, "second {");
        _ = new SettingsStore(SettingsPath);

        // Sorted because a folder listing has no guaranteed order.
        var contents = Backups().Select(File.ReadAllText).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(["first {", "second {"], contents);
    }

    [Fact]
    public void An_unreadable_settings_path_is_set_aside_too()
    {
        // A folder in place of the file makes the read fail. It is renamed like a corrupt file,
        // which frees the path for the save at the end.
        Directory.CreateDirectory(SettingsPath);

        using var log = Log.Record();
        var store = new SettingsStore(SettingsPath);

        Assert.Contains("could not be read", Assert.Single(log.Warnings), StringComparison.Ordinal);
        Assert.Single(Backups());
        store.SetInt("Music", 1);
        Assert.True(store.Save());
    }

    [Fact]
    public void Save_creates_a_missing_profile_directory()
    {
        // Neither "new" nor "profile" exists, so Save has to create both levels.
        var path = folder["new/profile/" + SettingsStore.FileName];
        var store = new SettingsStore(path);
        store.SetInt("Blood", 0);

        Assert.True(store.Save());
        Assert.Equal(0, new SettingsStore(path).GetInt("Blood", 1));
    }

    /// <summary>
    /// The first value that is not blank wins: option, then variable, then config folder. Empty and
    /// all-space values count as unset. Only the config folder gets "Shatterdoll" appended, since
    /// it is shared with other programs, while the other two are used as given.
    /// </summary>
    [Theory]
    [InlineData("/opt/explicit", "/opt/env", "/home/u/.config", "/opt/explicit")]
    [InlineData(null, "/opt/env", "/home/u/.config", "/opt/env")]
    [InlineData("", "/opt/env", "/home/u/.config", "/opt/env")]
    [InlineData(null, null, "/home/u/.config", "/home/u/.config/Shatterdoll")]
    [InlineData(null, "  ", "/home/u/.config", "/home/u/.config/Shatterdoll")]
    public void Profile_directory_prefers_the_option_then_the_variable_then_the_config_folder(
        string? option, string? variable, string appData, string expected)
    {
        var resolved = SettingsStore.ResolveProfileDirectory(option, variable, appData);

        // The expected path goes through GetFullPath as well, because on Windows "/opt/env" gains
        // a drive letter.
        Assert.Equal(Path.GetFullPath(expected), resolved);
    }

    [Fact]
    public void Profile_directory_resolves_relative_values_and_reads_the_real_variable()
    {
        Assert.Equal(Path.GetFullPath("my-profile"), SettingsStore.ResolveProfileDirectory("my-profile", null, "/x"));

        // The variable belongs to the whole process, so its old value is put back in the finally
        // block even when an assertion fails. A null value removes it again.
        var saved = Environment.GetEnvironmentVariable(SettingsStore.ProfileVariable);
        try
        {
            Environment.SetEnvironmentVariable(SettingsStore.ProfileVariable, folder.FullPath);
            Assert.Equal(folder.FullPath, SettingsStore.ResolveProfileDirectory());
            Assert.Equal(Path.Combine(folder.FullPath, SettingsStore.FileName), SettingsStore.Open().FilePath);
        }
        finally
        {
            Environment.SetEnvironmentVariable(SettingsStore.ProfileVariable, saved);
        }
    }

    [Fact]
    public void Without_a_home_the_error_names_both_ways_to_choose_a_profile()
    {
        // An empty config folder stands for an account without a home. No path is guessed; the
        // error has to name both the option and the variable.
        var ex = Assert.Throws<InvalidOperationException>(() => SettingsStore.ResolveProfileDirectory(null, null, string.Empty));

        Assert.Contains("--profile DIR", ex.Message, StringComparison.Ordinal);
        Assert.Contains(SettingsStore.ProfileVariable, ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Use_replaces_the_current_store_and_restores_the_previous_one()
    {
        var outer = new SettingsStore();
        var inner = new SettingsStore();
        // Scopes nest and must be disposed in reverse order: ending the inner one brings back
        // outer, not the empty value.
        using (SettingsStore.Use(outer))
        {
            using (SettingsStore.Use(inner))
            {
                Assert.Same(inner, SettingsStore.Current);
            }

            Assert.Same(outer, SettingsStore.Current);
        }
    }

    [Fact]
    public void Reading_Current_before_it_is_set_names_the_fix()
    {
        // Tests only ever set the current store through Use, whose scopes put the empty value back.
        var ex = Assert.Throws<InvalidOperationException>(() => SettingsStore.Current);

        Assert.Contains("SettingsStore.Use", ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Null_keys_and_values_are_refused()
    {
        var store = new SettingsStore();

        Assert.Throws<ArgumentNullException>(() => store.GetInt(null!));
        // A null value is refused rather than treated as a deletion; DeleteKey is the way to
        // remove a key.
        Assert.Throws<ArgumentNullException>(() => store.SetString("k", null!));
        Assert.Throws<ArgumentNullException>(() => store.HasKey(null!));
    }

    /// <summary>
    /// Lists every kind of entry, not just files, because a folder or a pipe can be set aside too.
    /// </summary>
    private string[] Backups() => Directory.GetFileSystemEntries(folder.FullPath, SettingsStore.FileName + ".corrupt-*");
}
