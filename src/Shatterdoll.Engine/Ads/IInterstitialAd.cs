namespace Shatterdoll.Engine.Ads;

/// <summary>A loaded full-screen interstitial advert.</summary>
public interface IInterstitialAd : IFullScreenAd
{
    /// <summary>Covers the screen with the advert. Call on the main thread.</summary>
    void Show();
}
