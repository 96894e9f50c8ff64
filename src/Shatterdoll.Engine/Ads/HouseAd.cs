namespace Shatterdoll.Engine.Ads;

/// <summary>
/// A loaded house advert: shown once, then spent. Its events are raised on worker threads, as a
/// real service would raise them.
/// </summary>
public abstract class HouseAd : IFullScreenAd
{
    private int state; // 0 loaded, 1 shown, 2 destroyed

    private protected HouseAd(HouseAdvertising service, HousePromotion promotion)
    {
        Service = service;
        Promotion = promotion;
    }

    public event Action? OnAdFullScreenContentOpened;

    public event Action? OnAdFullScreenContentClosed;

    public event Action<AdError?>? OnAdFullScreenContentFailed;

    /// <summary>The good this advert promotes.</summary>
    public HousePromotion Promotion { get; }

    /// <summary>The panel on screen while the advert shows (none before and after).</summary>
    public HouseAdPanel? Panel { get; private set; }

    private protected HouseAdvertising Service { get; }

    public bool CanShowAd() => Volatile.Read(ref state) == 0;

    public void Destroy()
    {
        Volatile.Write(ref state, 2);
        if (Panel is { } panel && SceneObject.IsAlive(panel.SceneObject))
        {
            World.Current?.Destroy(panel.SceneObject);
        }
    }

    /// <summary>Puts the panel up, or answers with a failure. Main thread.</summary>
    private protected void Present(bool rewarded, Action<AdReward>? rewardEarned, string? clipName)
    {
        if (!CanShowAd())
        {
            RaiseFailed(new AdError("This house advert was already shown or destroyed"));
            return;
        }

        Volatile.Write(ref state, 1);
        if (Service.Options.FailShows)
        {
            RaiseFailed(new AdError("The house advert could not be shown (told to fail shows)"));
            return;
        }

        var world = World.Current;
        if (world is null)
        {
            RaiseFailed(new AdError("There is no window to show the house advert in"));
            return;
        }

        var panelObject = new SceneObject(world, rewarded ? "House Video" : "House Advert");
        var panel = panelObject.AddComponent<HouseAdPanel>();
        var clip = rewarded ? Service.ClipFor(clipName) : null;
        panel.Configure(Promotion, rewarded, clip, Service.Options, () =>
        {
            Panel = null;
            if (rewardEarned is not null)
            {
                HouseAdvertising.Raise(() => rewardEarned(new AdReward(clipName ?? "spectacle", 1)));
            }
        }, () =>
        {
            Panel = null;
            HouseAdvertising.Raise(() => OnAdFullScreenContentClosed?.Invoke());
        });
        Panel = panel;
        HouseAdvertising.Raise(() => OnAdFullScreenContentOpened?.Invoke());
    }

    private void RaiseFailed(AdError error) => HouseAdvertising.Raise(() => OnAdFullScreenContentFailed?.Invoke(error));
}
