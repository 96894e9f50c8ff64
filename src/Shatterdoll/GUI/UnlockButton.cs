using Shatterdoll.Engine;

namespace Shatterdoll;

/// <summary>
/// Sells one good: shows its price in plain digits on the first label at or below it and buys the
/// good when clicked; once the good is owned the button hides itself, uncovering what it lay over
/// (a weapon entry, a level button). Placed by the weapon menu generator or by hand in a scene.
/// </summary>
public sealed class UnlockButton : Component
{
    /// <summary>The good this button sells.</summary>
    public VirtualGoodsManager.VirtualGood good;

    private int cost;
    private UiClickSound? click;

    /// <summary>The price shown (0 until the button starts, or when the good was owned already).</summary>
    public int Cost => cost;

    /// <summary>Buys the good if the balance covers it; a short balance changes nothing.</summary>
    public void TryBuy()
    {
        if (VirtualGoodsManager.Instance is { } economy && economy.BuyItem(good))
        {
            click?.Play();
            Unlocked();
        }
    }

    /// <summary>Hides the button: the good is owned.</summary>
    public void Unlocked() => SceneObject.SetActive(false);

    protected override void Start()
    {
        if (VirtualGoodsManager.Instance is not { } economy)
        {
            Log.Warning($"The unlock button on '{Name}' found no VirtualGoodsManager in the scene; it sells nothing.", this);
            return;
        }

        if (economy.IsUnlocked(good))
        {
            Unlocked();
            return;
        }

        cost = economy.GetVirtualGoodEntry(good).cost;
        if (GetComponentInChildren<Label>(includeInactive: true) is { } label)
        {
            label.text = cost.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        click = GetComponentInParent<UiClickSound>();
        if (GetComponent<Button>() is { } button)
        {
            button.onClick.AddListener(TryBuy);
        }
        else
        {
            Log.Warning($"The unlock button on '{Name}' has no Button to press.", this);
        }
    }
}
