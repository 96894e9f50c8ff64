namespace Shatterdoll.Engine;

public sealed partial class SettingsStore
{
    /// <summary>Name of the settings file inside the profile directory.</summary>
    public const string FileName = "settings.json";

    /// <summary>Environment variable naming the profile directory when no --profile option is given.</summary>
    public const string ProfileVariable = "SHATTERDOLL_PROFILE";

    private static SettingsStore? current;

    /// <summary>
    /// The store the game reads and writes. The app sets it at start-up; tests replace it with
    /// <see cref="Use"/>. Reading it before anyone has set it throws.
    /// </summary>
    public static SettingsStore Current
    {
        get => current ?? throw new InvalidOperationException(
            "SettingsStore.Current is not set: the app sets it at start-up (SettingsStore.Current = SettingsStore.Open(...)); tests call SettingsStore.Use(new SettingsStore()).");
        set => current = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>True when <see cref="Current"/> has been set.</summary>
    public static bool HasCurrent => current is not null;

    /// <summary>Makes <paramref name="store"/> the current store until the returned scope is disposed, then restores the previous one.</summary>
    public static IDisposable Use(SettingsStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        var scope = new CurrentScope(current);
        current = store;
        return scope;
    }

    /// <summary>Opens the store of the profile directory that <see cref="ResolveProfileDirectory"/> picks.</summary>
    public static SettingsStore Open(string? profileOption = null) =>
        new(Path.Combine(ResolveProfileDirectory(profileOption), FileName));

    /// <summary>
    /// The directory that holds the settings file: the --profile value when given, else
    /// SHATTERDOLL_PROFILE when set, else "Shatterdoll" in the user's config folder
    /// ($XDG_CONFIG_HOME or ~/.config on Linux, %APPDATA% on Windows). Returned as a full path.
    /// </summary>
    public static string ResolveProfileDirectory(string? profileOption = null) =>
        ResolveProfileDirectory(
            profileOption,
            Environment.GetEnvironmentVariable(ProfileVariable),
            Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData));

    internal static string ResolveProfileDirectory(string? profileOption, string? environmentValue, string applicationData)
    {
        if (!string.IsNullOrWhiteSpace(profileOption))
        {
            return Path.GetFullPath(profileOption);
        }

        if (!string.IsNullOrWhiteSpace(environmentValue))
        {
            return Path.GetFullPath(environmentValue);
        }

        if (string.IsNullOrEmpty(applicationData))
        {
            throw new InvalidOperationException(
                $"The user's config folder is unknown (no home directory?); pass --profile DIR or set {ProfileVariable}.");
        }

        return Path.Combine(applicationData, "Shatterdoll");
    }

    private sealed class CurrentScope(SettingsStore? previous) : IDisposable
    {
        private bool disposed;

        public void Dispose()
        {
            if (!disposed)
            {
                disposed = true;
                current = previous;
            }
        }
    }
}
