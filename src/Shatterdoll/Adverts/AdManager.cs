using Shatterdoll.Engine;
using Shatterdoll.Engine.Ads;
using Shatterdoll.Engine.Jobs;

namespace Shatterdoll;

/// <summary>
/// The interstitial scheduler: starts the advertising service once per process and shows a
/// full-screen advert on every third start of a scene that carries it, keeping one advert
/// loaded ahead. With the inventory's advert-free flag set it only sets the frame rate. All
/// state is static, so the rhythm runs on across scene loads and restarts. The service may answer
/// on any thread; every answer is passed to the main thread before it touches this state.
/// </summary>
[ExecutionOrder(-900)]
public sealed class AdManager : Component
{
    private static int _counter;
    private static bool _initialized;
    private static IInterstitialAd? _interstitialAd;

    // Bumped by the test reset, so answers to an earlier "process" are dropped.
    private static int generation;
    private static IAdvertisingPlatform? platform;

    /// <summary>The service's unit id for interstitials, a setting of the build.</summary>
    public static string InterstitialAdUnitId => BuildUnits.Interstitial;

    /// <summary>The service reported that it has started.</summary>
    public static bool GetInitialized() => _initialized;

    /// <summary>Scene starts since the last interstitial opened.</summary>
    internal static int Counter => _counter;

    /// <summary>The interstitial held, if any.</summary>
    internal static IInterstitialAd? HeldInterstitial => _interstitialAd;

    internal static void ResetForTests()
    {
        generation++;
        _counter = 0;
        _initialized = false;
        _interstitialAd = null;
        platform = null;
    }

    protected override void Start()
    {
        Time.TargetFrameRate = 60;
        var economy = VirtualGoodsManager.Instance;
        if (economy is null)
        {
            Log.Warning("AdManager found no VirtualGoodsManager in the scene; no adverts.", this);
            return;
        }

        if (economy.GetAdSkip())
        {
            return;
        }

        platform = World.RequireSystem<Advertising>().Platform;
        if (!_initialized)
        {
            Log.Info("initializing ads");
            HouseAdContent.Promote(platform);
            var g = generation;
            platform.Initialize(_ => OnMainThread(g, OnInitialized));
        }

        var initialised = _initialized;
        _counter += 1;
        var n = _counter;
        if (n >= 3)
        {
            if (initialised && _interstitialAd is not null && _interstitialAd.CanShowAd())
            {
                Log.Info("calling show ad");
                _interstitialAd.Show();
            }
        }
        else if (initialised && (_interstitialAd is null || !_interstitialAd.CanShowAd()))
        {
            LoadInterstitialAd();
        }
    }

    private static void OnMainThread(int g, Action action) =>
        MainThreadDispatcher.Instance.Post(() =>
        {
            if (g == generation)
            {
                action();
            }
        });

    private static void OnInitialized()
    {
        Log.Info("ad init complete");
        _initialized = true;
        LoadInterstitialAd();
    }

    private static void LoadInterstitialAd()
    {
        if (_interstitialAd is not null)
        {
            _interstitialAd.Destroy();
            _interstitialAd = null;
        }

        Log.Info("loading interstitial ad");
        var g = generation;
        platform?.LoadInterstitial(InterstitialAdUnitId, new AdRequest(), (ad, error) => OnMainThread(g, () =>
        {
            if (error is not null)
            {
                Log.Info("ad failed to load: " + error.GetMessage());
                return;
            }

            Log.Info("ad loaded");
            _interstitialAd = ad;
            if (ad is not null)
            {
                RegisterInterstitialEvents(ad);
            }
        }));
    }

    private static void RegisterInterstitialEvents(IInterstitialAd ad)
    {
        var g = generation;
        ad.OnAdFullScreenContentOpened += () => OnMainThread(g, () =>
        {
            Log.Info("ad show start");
            _counter = 0;
        });
        ad.OnAdFullScreenContentClosed += () => OnMainThread(g, () =>
        {
            Log.Info("ad show complete");
            LoadInterstitialAd();
        });
        ad.OnAdFullScreenContentFailed += error => OnMainThread(g, () =>
        {
            Log.Info("ad failed to show: " + (error?.GetMessage() ?? string.Empty));
            LoadInterstitialAd();
        });
    }
}
