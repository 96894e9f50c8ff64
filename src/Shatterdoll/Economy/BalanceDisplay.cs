using System.Globalization;
using Shatterdoll.Engine;

namespace Shatterdoll;

/// <summary>
/// The balance label: shows the diamond balance from its first frame and after every change
/// (pickups and purchases alike), and bounces on each pickup, jumping to 1.25 times its font size
/// and shrinking back at 50 points a second. Pickups credit through <see cref="BounceAndUpdate"/>.
/// </summary>
public sealed class BalanceDisplay : Component
{
    /// <summary>Font size a bounce jumps to, as a multiple of the start size.</summary>
    public const float BounceScale = 1.25f;

    /// <summary>Points per second the font shrinks back at after a bounce.</summary>
    public const float ShrinkSpeed = 50f;

    /// <summary>Where on screen the diamonds fly to. Default none: this label's own rectangle.</summary>
    public UiRect? target;

    private Label? text;
    private float _startFontSize;
    private VirtualGoodsManager? subscribed;

    /// <summary>The label's font size at rest.</summary>
    public float StartFontSize => _startFontSize;

    /// <summary>The screen rectangle (window pixels) that collected diamonds fly to.</summary>
    public Rect TargetScreenRect => target is { IsDestroyed: false } t ? t.ScreenRect : text?.ScreenRect ?? default;

    /// <summary>One diamond arrived: bounce, credit 15 to 30 diamonds, show the balance.</summary>
    public void BounceAndUpdate()
    {
        if (text is not null)
        {
            text.fontSize = _startFontSize * BounceScale;
        }

        // Rng ranges are half-open: 15 to 30 inclusive.
        VirtualGoodsManager.Instance?.AddToBalance(Rng.Range(15, 31));
        Show();
    }

    /// <summary>Follows the balance event: shows the new balance.</summary>
    public void Refresh(int balance, int amountAdded) => Show();

    protected override void Awake()
    {
        text = GetComponent<Label>();
        _startFontSize = text?.fontSize ?? 0f;
        if (text is null)
        {
            Log.Warning($"The balance display on '{Name}' has no Label to write to.", this);
        }
    }

    protected override void Start()
    {
        Show();
        if (VirtualGoodsManager.Instance is { } economy)
        {
            subscribed = economy;
            economy.OnBalanceChanged += Refresh;
        }
    }

    protected override void Update()
    {
        if (text is null)
        {
            return;
        }

        if (text.fontSize > _startFontSize)
        {
            text.fontSize -= ShrinkSpeed * Time.DeltaTime;
        }

        if (text.fontSize < _startFontSize)
        {
            text.fontSize = _startFontSize;
        }
    }

    protected override void OnDestroy()
    {
        if (subscribed is not null)
        {
            // The field's own do-nothing handler stays, so it never becomes empty.
            subscribed.OnBalanceChanged = (subscribed.OnBalanceChanged - Refresh)!;
        }
    }

    private void Show()
    {
        if (text is not null && VirtualGoodsManager.Instance is { } economy)
        {
            text.text = economy.GetBalance().ToString(CultureInfo.InvariantCulture);
        }
    }
}
