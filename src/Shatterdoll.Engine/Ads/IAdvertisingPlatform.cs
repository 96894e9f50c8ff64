namespace Shatterdoll.Engine.Ads;

/// <summary>
/// The advertising service the game talks to. Every answer comes later through a callback, and
/// like a real network service the callbacks may run on a worker thread: callers bring them to
/// the main thread (<see cref="Jobs.MainThreadDispatcher"/>) before touching the scene.
/// </summary>
public interface IAdvertisingPlatform
{
    /// <summary>Starts the service; <paramref name="completed"/> runs once it is ready.</summary>
    void Initialize(Action<AdInitializationStatus> completed);

    /// <summary>Loads an interstitial of the unit; the callback gets the advert or an error.</summary>
    void LoadInterstitial(string adUnitId, AdRequest request, Action<IInterstitialAd?, AdError?> loaded);

    /// <summary>Loads a rewarded video of the unit; the callback gets the video or an error.</summary>
    void LoadRewarded(string adUnitId, AdRequest request, Action<IRewardedAd?, AdError?> loaded);
}
