namespace Shatterdoll.Engine.Ads;

/// <summary>A house interstitial: a full-screen panel for one good, closable after a few seconds.</summary>
public sealed class HouseInterstitialAd : HouseAd, IInterstitialAd
{
    internal HouseInterstitialAd(HouseAdvertising service, HousePromotion promotion)
        : base(service, promotion)
    {
    }

    public void Show() => Present(rewarded: false, rewardEarned: null, clipName: null);
}
