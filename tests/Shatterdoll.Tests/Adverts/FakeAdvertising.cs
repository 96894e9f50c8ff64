using Shatterdoll.Engine.Ads;

namespace Shatterdoll.Tests.Adverts;

/// <summary>
/// An advertising service the test answers by hand. Every answer is given on a worker thread, as
/// a real service gives it, so nothing reaches the game until a frame drains the dispatcher.
/// </summary>
internal sealed class FakeAdvertising : IAdvertisingPlatform
{
    public List<Action<AdInitializationStatus>> Inits { get; } = [];

    public List<(string Unit, Action<IInterstitialAd?, AdError?> Answer)> InterstitialLoads { get; } = [];

    public List<(string Unit, Action<IRewardedAd?, AdError?> Answer)> RewardedLoads { get; } = [];

    public int Calls => Inits.Count + InterstitialLoads.Count + RewardedLoads.Count;

    public static void OnWorker(Action action) => Task.Run(action).Wait();

    public void Initialize(Action<AdInitializationStatus> completed) => Inits.Add(completed);

    public void LoadInterstitial(string adUnitId, AdRequest request, Action<IInterstitialAd?, AdError?> loaded) =>
        InterstitialLoads.Add((adUnitId, loaded));

    public void LoadRewarded(string adUnitId, AdRequest request, Action<IRewardedAd?, AdError?> loaded) =>
        RewardedLoads.Add((adUnitId, loaded));

    public void CompleteInit() => OnWorker(() => Inits[^1](new AdInitializationStatus(true)));

    public FakeAd AnswerInterstitial(string? error = null)
    {
        var ad = new FakeAd();
        OnWorker(() => InterstitialLoads[^1].Answer(error is null ? ad : null, error is null ? null : new AdError(error)));
        return ad;
    }

    public FakeAd AnswerRewarded(string? error = null, int which = -1)
    {
        var ad = new FakeAd();
        var load = RewardedLoads[which < 0 ? RewardedLoads.Count + which : which];
        OnWorker(() => load.Answer(error is null ? ad : null, error is null ? null : new AdError(error)));
        return ad;
    }

    /// <summary>A loaded advert of either kind; the test decides whether it can show and raises its events.</summary>
    internal sealed class FakeAd : IInterstitialAd, IRewardedAd
    {
        private Action<AdReward>? reward;

        public event Action? OnAdFullScreenContentOpened;

        public event Action? OnAdFullScreenContentClosed;

        public event Action<AdError?>? OnAdFullScreenContentFailed;

        public bool Showable { get; set; } = true;

        public int Shown { get; private set; }

        public bool Destroyed { get; private set; }

        /// <summary>What the game said the video is for, before showing it.</summary>
        public string? CustomData { get; private set; }

        public void SetServerSideVerificationOptions(ServerSideVerificationOptions options) => CustomData = options.CustomData;

        public bool CanShowAd() => Showable && !Destroyed;

        public void Destroy() => Destroyed = true;

        public void Show() => Shown++;

        public void Show(Action<AdReward> rewardEarned)
        {
            Shown++;
            reward = rewardEarned;
        }

        public void Open() => OnWorker(() => OnAdFullScreenContentOpened?.Invoke());

        public void Close() => OnWorker(() => OnAdFullScreenContentClosed?.Invoke());

        public void Fail(string? error) => OnWorker(() => OnAdFullScreenContentFailed?.Invoke(error is null ? null : new AdError(error)));

        public void Reward() => OnWorker(() => reward!(new AdReward("spectacle", 1)));
    }
}
