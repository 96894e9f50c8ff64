using System.Collections;
using System.Numerics;
using Shatterdoll.Engine;
using Shatterdoll.Engine.Ads;
using Shatterdoll.Engine.Jobs;

namespace Shatterdoll;

/// <summary>
/// Offers a reward button now and then: 10 s into a scene, then 20 s after each reward, the next
/// button of a fixed rotation (kept across scenes) appears with a pulse. Pressing it spends a skip
/// token when the player holds one, or plays a rewarded video; the reward comes only when the
/// service reports it earned. Videos are loaded once the interstitial scheduler has the service
/// started. Every answer of the service is passed to the main thread first.
/// </summary>
public sealed class RewardedVideoController : Component
{
    private const float FirstWait = 10f;
    private const float WaitAfterReward = 20f;

    private static int _buttonCounter;
    private static int generation;

    /// <summary>The skip-token badge shown beside the reward button. Default none (scene content).</summary>
    public SceneObject? Skipits;

    /// <summary>The grenade-rain button. Default none.</summary>
    public RewardedVideoGrenades? RewardGrenadesButton;

    /// <summary>The spin button. Default none.</summary>
    public RewardedVideoRotate? RewardRotateButton;

    /// <summary>The earthquake button. Default none.</summary>
    public RewardVideoShake? RewardVideoShake;

    private bool _adsInitialized;
    private float _initAcc = 1f;
    private bool _adLoaded;
    private bool _adRequested;
    private bool _showingButton;
    private bool _adShowing;
    private bool _skipAd;
    private bool _ready;
    private IRewardedAd? _rewardedAd;
    private IRewardedVideoButton? _activeButton;
    private VirtualGoodsManager? subscribed;
    private bool warnedNoButtons;

    /// <summary>The service's unit id for rewarded videos, a setting of the build.</summary>
    public static string RewardedAdUnitId => BuildUnits.Rewarded;

    /// <summary>The rotation: grenades, spin, shake, leaving out those not assigned.</summary>
    public List<IRewardedVideoButton> RewardButtons { get; } = [];

    /// <summary>A reward button is on screen.</summary>
    internal bool ShowingButton => _showingButton;

    /// <summary>The button on screen (or the last one shown).</summary>
    internal IRewardedVideoButton? ActiveButton => _activeButton;

    /// <summary>Index of the next button in the rotation.</summary>
    internal static int ButtonCounter => _buttonCounter;

    internal static void ResetForTests()
    {
        generation++;
        _buttonCounter = 0;
    }

    /// <summary>The press of a reward button: spends a skip token, or plays the video.</summary>
    public void ShowAd()
    {
        var economy = VirtualGoodsManager.Instance;
        if (economy is not null && economy.GetSkipits() >= 1)
        {
            economy.RemoveSkipits(1);
            HandleReward();
            return;
        }

        if (_adShowing)
        {
            return;
        }

        if (_rewardedAd is null || !_rewardedAd.CanShowAd())
        {
            return;
        }

        _adShowing = true;
        // The video is told which reward it is for (the house videos play a clip of it).
        _rewardedAd.SetServerSideVerificationOptions(new ServerSideVerificationOptions(CustomData: RewardClips.NameOf(_activeButton)));
        _rewardedAd.Show(_ => OnMainThread(() =>
        {
            Log.Info("rewarded ad reward granted");
            HandleReward();
        }));
    }

    /// <summary>The wait since scene start or since the last reward is over.</summary>
    public void SetReady() => _ready = true;

    /// <summary>Keeps the badge and the skip-token path in step with the tokens held.</summary>
    public void HandleSkipitChanged()
    {
        if (_showingButton)
        {
            Skipits?.SetActive(true);
        }

        if ((VirtualGoodsManager.Instance?.GetSkipits() ?? 0) <= 0)
        {
            Skipits?.SetActive(false);
            return;
        }

        _skipAd = true;
    }

    /// <summary>Grants the reward of the button on screen and starts the wait for the next one.</summary>
    public void HandleReward()
    {
        if (_activeButton is null)
        {
            Log.Warning("RewardedVideoController: a reward came with no button on screen; nothing granted.", this);
            return;
        }

        _activeButton.HandleReward();
        _activeButton.Disable();
        Skipits?.SetActive(false);
        _showingButton = false;
        _ready = false;
        Invoke(nameof(SetReady), WaitAfterReward);
    }

    protected override void Awake()
    {
        Skipits?.SetActive(false);
        Component?[] buttons = [RewardGrenadesButton, RewardRotateButton, RewardVideoShake];
        foreach (var button in buttons)
        {
            if (IsAlive(button))
            {
                button!.SceneObject.SetActive(false);
                RewardButtons.Add((IRewardedVideoButton)button);
            }
        }
    }

    protected override void OnEnable()
    {
        subscribed = VirtualGoodsManager.Instance;
        subscribed?.OnSkipitChanged += HandleSkipitChanged;
    }

    protected override void OnDisable()
    {
        subscribed?.OnSkipitChanged -= HandleSkipitChanged;
        subscribed = null;
    }

    protected override void Start()
    {
        if ((VirtualGoodsManager.Instance?.GetSkipits() ?? 0) >= 1)
        {
            _skipAd = true;
        }

        Invoke(nameof(SetReady), FirstWait);
    }

    protected override void Update()
    {
        if (_adsInitialized && !_adRequested)
        {
            LoadRewardedAd();
            _adRequested = true;
        }

        if (_showingButton || !_ready)
        {
            return;
        }

        if (_skipAd)
        {
            ShowRandomRewardedVideoButton();
            Skipits?.SetActive(true);
            return;
        }

        if (!_adsInitialized)
        {
            CheckAndUpdateInit();
        }

        if (_adLoaded && !_showingButton)
        {
            ShowRandomRewardedVideoButton();
        }
    }

    private void CheckAndUpdateInit()
    {
        _initAcc += Time.DeltaTime;
        if (_initAcc < 1f)
        {
            return;
        }

        Log.Info("CheckAndUpdateInit");
        if (AdManager.GetInitialized())
        {
            _adsInitialized = true;
        }

        _initAcc = 0f;
    }

    private void LoadRewardedAd()
    {
        if (_rewardedAd is not null)
        {
            _rewardedAd.Destroy();
            _rewardedAd = null;
        }

        Log.Info("loading rewarded ad");
        World.RequireSystem<Advertising>().Platform.LoadRewarded(RewardedAdUnitId, new AdRequest(), (ad, error) => OnMainThread(() =>
        {
            if (error is not null)
            {
                Log.Info("rewarded ad failed to load: " + error.GetMessage());
                _adRequested = false;
                return;
            }

            Log.Info("rewarded ad loaded");
            _rewardedAd = ad;
            _adLoaded = true;
            if (ad is not null)
            {
                ad.OnAdFullScreenContentClosed += () => OnMainThread(() =>
                {
                    Log.Info("rewarded ad closed");
                    _adRequested = false;
                    _adShowing = false;
                    LoadRewardedAd();
                });
                ad.OnAdFullScreenContentFailed += e => OnMainThread(() =>
                {
                    Log.Info("rewarded ad failed to show: " + (e?.GetMessage() ?? string.Empty));
                    _adRequested = false;
                    _adShowing = false;
                });
            }
        }));
    }

    private void ShowRandomRewardedVideoButton()
    {
        if (RewardButtons.Count == 0)
        {
            if (!warnedNoButtons)
            {
                warnedNoButtons = true;
                Log.Error("RewardedVideoController has no reward button assigned; no reward is offered.", this);
            }

            return;
        }

        var i = _buttonCounter;
        if (i >= RewardButtons.Count)
        {
            i = 0;
        }

        _buttonCounter = i + 1;
        _activeButton = RewardButtons[i];
        var button = (Component)_activeButton;
        button.SceneObject.SetActive(true);
        _showingButton = true;
        StartRoutine(EnlargeAndShrink(button.Node));
    }

    /// <summary>Six pulses to 1.15 times the saved size and back, a quarter second each way.</summary>
    private static IEnumerator EnlargeAndShrink(Node image)
    {
        var originalScale = image.LocalScale;
        for (var n = 0; n < 6; n++)
        {
            yield return ScaleImage(1.15f, 0.25f, image, originalScale);
            yield return ScaleImage(1f, 0.25f, image, originalScale);
        }
    }

    private static IEnumerator ScaleImage(float targetScale, float time, Node image, Vector3 originalScale)
    {
        var start = image.LocalScale;
        var end = originalScale * targetScale;
        var elapsed = 0f;
        while (elapsed < time)
        {
            image.LocalScale = Vector3.Lerp(start, end, Math.Clamp(elapsed / time, 0f, 1f));
            elapsed += Time.DeltaTime;
            yield return null;
        }

        image.LocalScale = end;
    }

    // Answers of the service come from worker threads; they join the frame here, and are dropped
    // when this controller's scene has gone meanwhile.
    private void OnMainThread(Action action)
    {
        var g = generation;
        MainThreadDispatcher.Instance.Post(() =>
        {
            if (g == generation && !IsDestroyed)
            {
                action();
            }
        });
    }
}
