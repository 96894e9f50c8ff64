namespace Shatterdoll.Engine.Ads;

/// <summary>
/// The world's advertising service. The window's host sets up the local house adverts; a world
/// nobody set one up for is offline (<see cref="OfflineAdvertising"/>).
/// </summary>
public sealed class Advertising : WorldSystem
{
    private IAdvertisingPlatform? platform;

    /// <summary>The service in use (set by the host, or offline).</summary>
    public IAdvertisingPlatform Platform
    {
        get => platform ??= new OfflineAdvertising();
        set => platform = value ?? throw new ArgumentNullException(nameof(value));
    }
}
