namespace Shatterdoll.Engine.Ads;

/// <summary>
/// A house rewarded video: a short in-engine clip of the reward (chosen by the custom data of its
/// verification options) with a progress bar; the reward only when it plays to the end.
/// </summary>
public sealed class HouseRewardedAd : HouseAd, IRewardedAd
{
    internal HouseRewardedAd(HouseAdvertising service, HousePromotion promotion)
        : base(service, promotion)
    {
    }

    /// <summary>The options the game set before showing, if any.</summary>
    public ServerSideVerificationOptions? Verification { get; private set; }

    public void SetServerSideVerificationOptions(ServerSideVerificationOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        Verification = options;
    }

    public void Show(Action<AdReward> rewardEarned)
    {
        ArgumentNullException.ThrowIfNull(rewardEarned);
        Present(rewarded: true, rewardEarned, Verification?.CustomData);
    }
}
