namespace Shatterdoll.Engine.Ads;

/// <summary>A house rewarded video: a short clip with a progress bar; the reward only when it plays to the end.</summary>
public sealed class HouseRewardedAd : HouseAd, IRewardedAd
{
    internal HouseRewardedAd(HouseAdvertising service, HousePromotion promotion)
        : base(service, promotion)
    {
    }

    public void Show(Action<AdReward> rewardEarned)
    {
        ArgumentNullException.ThrowIfNull(rewardEarned);
        Present(rewarded: true, rewardEarned);
    }
}
