using Shatterdoll.Engine;

namespace Shatterdoll;

/// <summary>
/// The player's blood, music, graphics and debris-limit choices, process-wide, kept in the
/// settings store as the integers "Blood" and "Music" (1 on, anything else off), "Graphics" (0
/// low, 1 medium, 2 high) and "DebrisLimit" (0 off, or 500, 1000, 2000 pieces). They are read
/// from the store once:
/// by <see cref="Load"/>, which the app calls after opening the store, or on the first read of
/// either choice, so a choice made in an earlier run holds from the first frame on. A different
/// store made current later (a test, another profile) is read on the next access.
/// </summary>
public static class Settings
{
    /// <summary>Store key of the music choice.</summary>
    public const string MusicKey = "Music";

    /// <summary>Store key of the blood choice.</summary>
    public const string BloodKey = "Blood";

    /// <summary>Store key of the graphics choice.</summary>
    public const string GraphicsKey = "Graphics";

    /// <summary>Store key of the debris limit.</summary>
    public const string DebrisLimitKey = "DebrisLimit";

    /// <summary>Graphics quality when nothing is stored.</summary>
    public const GraphicsQuality DefaultGraphics = GraphicsQuality.Medium;

    private static bool blood = true;
    private static bool music = true;
    private static GraphicsQuality graphics = DefaultGraphics;
    private static int debrisLimit;
    private static SettingsStore? loadedFrom;
    private static bool loaded;
    private static bool warnedNoStore;

    /// <summary>True in a censored build, where blood is off unless the player turns it on. Default false; the build sets it, nothing changes it while the game runs.</summary>
    public static bool Censored { get; internal set; }

    /// <summary>Blood particles and blood props are shown. Default on (off in a censored build) when nothing is stored.</summary>
    public static bool Blood
    {
        get
        {
            EnsureLoaded();
            return blood;
        }

        set
        {
            EnsureLoaded();
            blood = value;
        }
    }

    /// <summary>Music plays in scenes that start after the change. Default on when nothing is stored.</summary>
    public static bool Music
    {
        get
        {
            EnsureLoaded();
            return music;
        }

        set
        {
            EnsureLoaded();
            music = value;
        }
    }

    /// <summary>
    /// Shadow quality and multisampling. Shadows follow a change at once (see
    /// <see cref="ApplyGraphics"/>); multisampling is chosen when the window opens, so it
    /// follows at the next start. Default <see cref="DefaultGraphics"/> when nothing is stored.
    /// </summary>
    public static GraphicsQuality Graphics
    {
        get
        {
            EnsureLoaded();
            return graphics;
        }

        set
        {
            EnsureLoaded();
            graphics = Enum.IsDefined(value) ? value : DefaultGraphics;
        }
    }

    /// <summary>The debris limits the player can choose, off (0) first.</summary>
    public static ReadOnlySpan<int> DebrisLimits => [0, 500, 1000, 2000];

    /// <summary>
    /// Most debris pieces kept before the oldest settled ones fade out (see
    /// <see cref="Shardwell.DebrisLimit"/>); 0, the default, keeps every piece. A value that is
    /// not one of <see cref="DebrisLimits"/> is off.
    /// </summary>
    public static int DebrisLimit
    {
        get
        {
            EnsureLoaded();
            return debrisLimit;
        }

        set
        {
            EnsureLoaded();
            debrisLimit = DebrisLimits.Contains(value) ? value : 0;
        }
    }

    /// <summary>Hands the debris limit to the destruction of <paramref name="world"/>.</summary>
    public static void ApplyDebrisLimit(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.RequireSystem<Shardwell.DebrisLimit>().Limit = DebrisLimit;
    }

    /// <summary>Hands the graphics choice to the drawing of <paramref name="world"/>.</summary>
    public static void ApplyGraphics(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.RequireSystem<RenderSystem>().Quality = Graphics;
    }

    /// <summary>
    /// Reads the choices from <see cref="SettingsStore.Current"/>: a stored 1 is on, any other
    /// stored value off, a missing key its default; a graphics value outside 0 to 2 is the
    /// default, a debris limit other than the listed ones off. Without an open store all take
    /// their defaults.
    /// </summary>
    public static void Load()
    {
        var store = SettingsStore.HasCurrent ? SettingsStore.Current : null;
        music = Read(store, MusicKey, 1);
        blood = Read(store, BloodKey, Censored ? 0 : 1);
        var stored = store is not null && store.HasKey(GraphicsKey) ? store.GetInt(GraphicsKey, (int)DefaultGraphics) : (int)DefaultGraphics;
        graphics = Enum.IsDefined((GraphicsQuality)stored) ? (GraphicsQuality)stored : DefaultGraphics;
        var limit = store is not null && store.HasKey(DebrisLimitKey) ? store.GetInt(DebrisLimitKey, 0) : 0;
        debrisLimit = DebrisLimits.Contains(limit) ? limit : 0;
        loadedFrom = store;
        loaded = true;
    }

    /// <summary>Writes the choices to <see cref="SettingsStore.Current"/> and saves it, so they survive a crash.</summary>
    public static void Write()
    {
        EnsureLoaded();
        if (!SettingsStore.HasCurrent)
        {
            if (!warnedNoStore)
            {
                warnedNoStore = true;
                Log.Warning("No settings store is open: the blood and music choices last for this run only.");
            }

            return;
        }

        var store = SettingsStore.Current;
        store.SetInt(MusicKey, music ? 1 : 0);
        store.SetInt(BloodKey, blood ? 1 : 0);
        store.SetInt(GraphicsKey, (int)graphics);
        store.SetInt(DebrisLimitKey, debrisLimit);
        store.Save();
    }

    private static void EnsureLoaded()
    {
        if (!loaded || (SettingsStore.HasCurrent && !ReferenceEquals(loadedFrom, SettingsStore.Current)))
        {
            Load();
        }
    }

    // Only a stored integer 1 is on; a text under the key counts as any other stored value.
    private static bool Read(SettingsStore? store, string key, int absent) =>
        (store is not null && store.HasKey(key) ? store.GetInt(key, 0) : absent) == 1;
}
