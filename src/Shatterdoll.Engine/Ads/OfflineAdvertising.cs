namespace Shatterdoll.Engine.Ads;

/// <summary>
/// The advertising service of a world nobody set one up for (tests, tools, headless and replayed
/// runs): like a device without a network, it takes every request and never answers, so no advert
/// ever covers the game or changes its timing.
/// </summary>
public sealed class OfflineAdvertising : IAdvertisingPlatform
{
    public void Initialize(Action<AdInitializationStatus> completed)
    {
    }

    public void LoadInterstitial(string adUnitId, AdRequest request, Action<IInterstitialAd?, AdError?> loaded)
    {
    }

    public void LoadRewarded(string adUnitId, AdRequest request, Action<IRewardedAd?, AdError?> loaded)
    {
    }
}
