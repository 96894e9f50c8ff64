/*
 * Checks how the static Settings switches read from and write to the current SettingsStore. Each
 * test first opens a SettingsScope, which makes its store the current one and restores the censor
 * switch when disposed. Values are then read either after an explicit Load or lazily on first
 * read, and Write turns them back into stored integers.
 */
using Shatterdoll.Engine;

namespace Shatterdoll.Tests.Shell;

public sealed class SettingsTests
{
    // Stored value of "Blood" and "Music" (null: absent), censored build -> blood, music.
    public static TheoryData<int?, int?, bool, bool, bool> StoredValues => new()
    {
        { null, null, false, true, true },
        { null, null, true, false, true },
        { 1, 1, true, true, true },
        { 0, 0, false, false, false },
        { 2, 2, false, false, false },
        { -1, 1, false, false, true },
        { 1, 0, true, true, false },
    };

    [Theory]
    [MemberData(nameof(StoredValues))]
    public void Only_a_stored_1_is_on_and_a_missing_key_takes_its_default(int? blood, int? music, bool censored, bool bloodOn, bool musicOn)
    {
        using var scope = new SettingsScope();
        // Set before Load because a missing Blood key takes its default from it: on in a plain
        // build, off in a censored one. A stored 1 wins even when censored, and Music's default is
        // on in both.
        Settings.Censored = censored;
        if (blood is { } b)
        {
            scope.Store.SetInt("Blood", b);
        }

        if (music is { } m)
        {
            scope.Store.SetInt("Music", m);
        }

        Settings.Load();

        Assert.Equal(bloodOn, Settings.Blood);
        Assert.Equal(musicOn, Settings.Music);
    }

    [Fact]
    public void A_text_under_a_key_reads_as_off()
    {
        using var scope = new SettingsScope();
        scope.Store.SetString("Blood", "1");

        // The key is present, so the default of on does not apply; a value that is not an integer
        // counts as off.
        Assert.False(Settings.Blood);
        Assert.True(Settings.Music);
    }

    [Fact]
    public void Choices_stored_in_an_earlier_run_hold_from_the_first_read_without_any_menu()
    {
        var dir = Path.Combine(Path.GetTempPath(), "shatterdoll-settings-" + Guid.NewGuid().ToString("N"));
        var file = Path.Combine(dir, SettingsStore.FileName);
        try
        {
            // The folder does not exist yet; saving makes it. Each scope gets a new store over the
            // same file, so the later ones depend on what was written to disk.
            using (new SettingsScope(new SettingsStore(file)))
            {
                Settings.Blood = false;
                Settings.Music = false;
                Settings.Write();
            }

            // The next launch opens the same file; nobody calls Load and no options menu exists.
            using (new SettingsScope(new SettingsStore(file)))
            {
                Assert.False(Settings.Blood);
                Assert.False(Settings.Music);
            }

            // The app's start-up load reads them as well.
            using (new SettingsScope(new SettingsStore(file)))
            {
                Settings.Load();
                Assert.False(Settings.Blood);
                Assert.False(Settings.Music);
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_choice_set_before_the_first_read_is_not_overwritten_by_the_lazy_load()
    {
        using var scope = new SettingsScope();
        scope.Store.SetInt("Music", 1);

        Settings.Music = false;

        Assert.False(Settings.Music);
        Assert.True(Settings.Blood);
    }

    [Fact]
    public void Write_stores_1_and_0_and_saves()
    {
        using var scope = new SettingsScope();
        Settings.Blood = false;
        Settings.Music = true;

        Settings.Write();

        // The fallback of -1 tells a stored 0 from a missing key.
        Assert.Equal(0, scope.Store.GetInt("Blood", -1));
        Assert.Equal(1, scope.Store.GetInt("Music", -1));
        Assert.False(scope.Store.HasUnsavedChanges);
    }
}
