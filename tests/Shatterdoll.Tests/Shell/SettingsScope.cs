using Shatterdoll.Engine;

namespace Shatterdoll.Tests.Shell;

/// <summary>A fresh in-memory settings store as the current one, and the censor switch put back afterwards.</summary>
internal sealed class SettingsScope : IDisposable
{
    private readonly IDisposable use;
    private readonly bool censored = Settings.Censored;

    public SettingsScope(SettingsStore? store = null)
    {
        Store = store ?? new SettingsStore();
        use = SettingsStore.Use(Store);
    }

    public SettingsStore Store { get; }

    public void Dispose()
    {
        Settings.Censored = censored;
        use.Dispose();
    }
}
