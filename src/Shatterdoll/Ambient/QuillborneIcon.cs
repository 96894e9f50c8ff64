using System.Numerics;
using Shatterdoll.Engine;

namespace Shatterdoll;

/// <summary>
/// The cross-promotion button: it beats (a quick swell, a slow ebb, twice a second) during the
/// first ten seconds of the game only, counted across scene loads and shared by every such
/// button, and a press opens the promoted game's store page, the link of the build settings.
/// </summary>
public sealed class QuillborneIcon : Component
{
    /// <summary>Seconds of the game during which the buttons beat.</summary>
    public const float BeatingTime = 10f;

    /// <summary>Seconds of one beat.</summary>
    public const float Beat = 0.5f;

    /// <summary>Seconds of the swell at the start of a beat.</summary>
    public const float Swell = 0.15f;

    /// <summary>Canvas units per second the button grows while it swells.</summary>
    public const float GrowPerSecond = 75f;

    /// <summary>Canvas units per second it shrinks for the rest of the beat.</summary>
    public const float ShrinkPerSecond = 25f;

    // Shared by every cross-promotion button for the whole run.
    private static float _totalAcc;

    private Image? _image;
    private UiRect? _ui;
    private Rect _rect;
    private float _acc;
    private float _startWidth;
    private float _startHeight;
    private bool stopped;

    /// <summary>Seconds every cross-promotion button has counted so far in this run, together.</summary>
    public static float TotalBeatingTime => _totalAcc;

    /// <summary>The image's rectangle when the button started.</summary>
    public Rect StartRect => _rect;

    /// <summary>Opens the promoted game's store page (the build's cross-promotion link) with the platform's opener.</summary>
    public void Open()
    {
        var settings = BuildSettings.Load();
        World.RequireSystem<UrlOpener>().Open(settings.crossPromotionLink, settings.StoreSchemes);
    }

    /// <summary>Starts a fresh run's ten seconds (tests; the game never calls it).</summary>
    internal static void ResetBeatingTime() => _totalAcc = 0f;

    protected override void Awake()
    {
        _image = GetComponent<Image>();
        GetComponent<Button>()?.onClick.AddListener(Open);
    }

    protected override void Start()
    {
        _ui = GetComponent<UiRect>();
        if (_image is null || _ui is null)
        {
            Log.Warning("The cross-promotion button needs an Image and a UiRect on its object; it does not beat.", this);
            return;
        }

        _rect = _ui.Rect;
        _startWidth = _ui.sizeDelta.X;
        _startHeight = _ui.sizeDelta.Y;
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        _totalAcc += dt;
        if (_ui is null || stopped)
        {
            return;
        }

        if (_totalAcc > BeatingTime)
        {
            // The last beat ends where every beat begins.
            stopped = true;
            _ui.sizeDelta = new Vector2(_startWidth, _startHeight);
            return;
        }

        _acc += dt;
        var phase = _acc % Beat;
        var s = phase < Swell ? GrowPerSecond * dt : -(ShrinkPerSecond * dt);
        _ui.sizeDelta += new Vector2(s, s);
        if (_acc > Beat)
        {
            _acc = 0f;
            _ui.sizeDelta = new Vector2(_startWidth, _startHeight);
        }
    }
}
