namespace Shatterdoll.Engine.Ads;

/// <summary>A loaded rewarded video.</summary>
public interface IRewardedAd : IFullScreenAd
{
    /// <summary>
    /// Plays the video; <paramref name="rewardEarned"/> is called (possibly on a worker thread)
    /// only when the player has watched it to the end. Call on the main thread.
    /// </summary>
    void Show(Action<AdReward> rewardEarned);

    /// <summary>Tells the service who watches and what for, before <see cref="Show"/>. Default: ignored.</summary>
    void SetServerSideVerificationOptions(ServerSideVerificationOptions options)
    {
    }
}
