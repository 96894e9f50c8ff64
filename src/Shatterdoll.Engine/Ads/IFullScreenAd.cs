namespace Shatterdoll.Engine.Ads;

/// <summary>
/// A loaded full-screen advert. Its events, like every callback of the advertising service, may
/// arrive on a worker thread: a caller that touches the scene must pass them to the main thread.
/// </summary>
public interface IFullScreenAd
{
    /// <summary>The advert covered the screen.</summary>
    event Action? OnAdFullScreenContentOpened;

    /// <summary>The player closed the advert.</summary>
    event Action? OnAdFullScreenContentClosed;

    /// <summary>The advert could not be shown (the error may be none).</summary>
    event Action<AdError?>? OnAdFullScreenContentFailed;

    /// <summary>The advert can be shown now (loaded, not shown yet, not destroyed).</summary>
    bool CanShowAd();

    /// <summary>Frees the advert; it can no longer be shown.</summary>
    void Destroy();
}
