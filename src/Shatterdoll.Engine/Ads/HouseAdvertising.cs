namespace Shatterdoll.Engine.Ads;

/// <summary>
/// The local advertising service: "house adverts" for the game's own goods. It behaves like a
/// network service: every answer comes after <see cref="HouseAdsOptions.AnswerDelay"/> on a
/// worker thread, and the adverts' events are raised on worker threads too. Its panels are
/// drawn in the world that is current when an advert is shown.
/// </summary>
public sealed class HouseAdvertising : IAdvertisingPlatform
{
    private readonly List<HousePromotion> promotions = [];
    private int nextPromotion;
    private Func<string?, HouseClip?>? clips;

    public HouseAdvertising(HouseAdsOptions options)
    {
        Options = options ?? throw new ArgumentNullException(nameof(options));
    }

    /// <summary>How this service answers.</summary>
    public HouseAdsOptions Options { get; }

    /// <summary>Requests made so far (initialisations and loads), for tests and the log.</summary>
    public int RequestCount => Volatile.Read(ref requestCount);

    private int requestCount;

    /// <summary>Sets the goods the adverts promote, shown in turn. Call on the main thread.</summary>
    public void SetPromotions(IEnumerable<HousePromotion> goods)
    {
        ArgumentNullException.ThrowIfNull(goods);
        promotions.Clear();
        promotions.AddRange(goods);
    }

    /// <summary>
    /// Sets where rewarded videos get their clips: asked on the main thread, when a video is shown,
    /// with the custom data the game set; null (or no source) plays the promoted good's panel.
    /// </summary>
    public void SetClips(Func<string?, HouseClip?>? source) => clips = source;

    /// <summary>The clip for a rewarded video shown with this custom data, or null. Main thread.</summary>
    internal HouseClip? ClipFor(string? customData)
    {
        if (clips is null)
        {
            return null;
        }

        try
        {
            return clips(customData);
        }
#pragma warning disable CA1031 // A clip that cannot be made leaves the plain panel; the video still plays.
        catch (Exception error)
#pragma warning restore CA1031
        {
            Log.Error($"The house video's clip could not be made: {error.Message}");
            return null;
        }
    }

    public void Initialize(Action<AdInitializationStatus> completed)
    {
        ArgumentNullException.ThrowIfNull(completed);
        Interlocked.Increment(ref requestCount);
        Answer(() => completed(new AdInitializationStatus(true)));
    }

    public void LoadInterstitial(string adUnitId, AdRequest request, Action<IInterstitialAd?, AdError?> loaded)
    {
        ArgumentNullException.ThrowIfNull(loaded);
        Interlocked.Increment(ref requestCount);
        var promotion = NextPromotion();
        Answer(() =>
        {
            if (Options.FailLoads)
            {
                loaded(null, new AdError($"No house advert for unit '{adUnitId}' (told to fail loads)"));
            }
            else
            {
                loaded(new HouseInterstitialAd(this, promotion), null);
            }
        });
    }

    public void LoadRewarded(string adUnitId, AdRequest request, Action<IRewardedAd?, AdError?> loaded)
    {
        ArgumentNullException.ThrowIfNull(loaded);
        Interlocked.Increment(ref requestCount);
        var promotion = NextPromotion();
        Answer(() =>
        {
            if (Options.FailLoads)
            {
                loaded(null, new AdError($"No house video for unit '{adUnitId}' (told to fail loads)"));
            }
            else
            {
                loaded(new HouseRewardedAd(this, promotion), null);
            }
        });
    }

    /// <summary>Runs <paramref name="answer"/> on a worker thread after the answer delay.</summary>
    internal void Answer(Action answer) => Raise(answer, Options.AnswerDelay);

    /// <summary>Runs <paramref name="callback"/> on a worker thread, after <paramref name="delaySeconds"/>.</summary>
    internal static void Raise(Action callback, double delaySeconds = 0)
    {
        var delay = TimeSpan.FromSeconds(Math.Max(0, delaySeconds));
        _ = Task.Run(async () =>
        {
            if (delay > TimeSpan.Zero)
            {
                await Task.Delay(delay).ConfigureAwait(false);
            }

            try
            {
                callback();
            }
#pragma warning disable CA1031 // A broken handler must not take the worker down; it is reported on the main thread.
            catch (Exception error)
#pragma warning restore CA1031
            {
                Jobs.MainThreadDispatcher.Instance.Post(() => Log.Error($"An advert callback failed: {error.Message}"));
            }
        });
    }

    private HousePromotion NextPromotion()
    {
        // Loads are asked for on the main thread, so the turn needs no lock.
        if (promotions.Count == 0)
        {
            return new HousePromotion("Shatterdoll", string.Empty, null);
        }

        var p = promotions[nextPromotion % promotions.Count];
        nextPromotion++;
        return p;
    }
}
