using Shatterdoll.Engine;

namespace Shatterdoll;

/// <summary>
/// The game's economy: the fixed catalogue of goods and the player's inventory (diamonds, skip
/// tokens, the advert-free flag, the goods owned). One manager lives in every scene and makes
/// itself <see cref="Instance"/> when it is created, before any other component of its scene
/// wakes; the inventory itself is process-wide, read from the settings store by the first manager
/// and written back under "PlayerInventory" on purchases, token and advert changes, every scene
/// start, a moment after a run of credits ends, and when the game quits.
/// </summary>
[ExecutionOrder(-1000)]
public sealed partial class VirtualGoodsManager : Component
{
    /// <summary>The manager of the current scene.</summary>
    public static VirtualGoodsManager? Instance;

    private static Inventory _inventory = new();

    /// <summary>
    /// Raised with the balance after a change and the signed change (positive for credits,
    /// negative for purchases). Never empty: listeners add themselves to the field.
    /// </summary>
    [NotCopied]
    public Action<int, int> OnBalanceChanged = static (_, _) => { };

    private readonly Dictionary<VirtualGood, VirtualGoodEntry> virtualGoods = [];
    private Action? onSkipitChanged;

    /// <summary>Raised after every change of the skip tokens, once the change is stored.</summary>
    public event Action OnSkipitChanged
    {
        add => onSkipitChanged += value;
        remove => onSkipitChanged -= value;
    }

    /// <summary>The catalogue row of a good.</summary>
    /// <exception cref="KeyNotFoundException">The good is not in the catalogue (never for a defined value).</exception>
    public VirtualGoodEntry GetVirtualGoodEntry(VirtualGood good) =>
        virtualGoods.TryGetValue(good, out var entry)
            ? entry
            : throw new KeyNotFoundException($"The good {good} ({(int)good}) is not in the catalogue.");

    /// <summary>True when the player owns the good.</summary>
    public bool IsUnlocked(VirtualGood good) => _inventory.virtualGoods.Contains(good);

    /// <summary>
    /// Buys the good when the balance covers its price (an equal balance is enough): adds it to
    /// the goods owned, takes the price, raises <see cref="OnBalanceChanged"/> with the negative
    /// price and stores the inventory. False, with nothing changed, when the balance is short.
    /// </summary>
    public bool BuyItem(VirtualGood good)
    {
        var price = GetVirtualGoodEntry(good).cost;
        if (_inventory.currency < price)
        {
            return false;
        }

        _inventory.virtualGoods.Add(good);
        _inventory.currency -= price;
        OnBalanceChanged(_inventory.currency, -price);
        WriteInventory();
        return true;
    }

    public int GetBalance() => _inventory.currency;

    /// <summary>
    /// Credits diamonds (amounts below 1 are ignored) and raises <see cref="OnBalanceChanged"/>.
    /// Not stored at once: a run of pickups credits many times a second, so the inventory is
    /// written once the credits pause (see <see cref="CreditWriteDelay"/>) or the game quits.
    /// </summary>
    public void AddToBalance(int amount)
    {
        if (amount < 1)
        {
            return;
        }

        _inventory.currency += amount;
        unsavedCredits = true;
        secondsSinceCredit = 0f;
        OnBalanceChanged(_inventory.currency, amount);
    }

    public int GetSkipits() => _inventory.skipits;

    /// <summary>Adds skip tokens (amounts of 0 or below are ignored), stores them, then raises <see cref="OnSkipitChanged"/>.</summary>
    public void AddSkipits(int amount)
    {
        if (amount <= 0)
        {
            return;
        }

        _inventory.skipits += amount;
        WriteInventory();
        onSkipitChanged?.Invoke();
    }

    /// <summary>Spends skip tokens (amounts of 0 or below are ignored; no floor at 0: callers spend only what is held), stores them, then raises <see cref="OnSkipitChanged"/>.</summary>
    public void RemoveSkipits(int amount)
    {
        if (amount <= 0)
        {
            return;
        }

        _inventory.skipits -= amount;
        WriteInventory();
        onSkipitChanged?.Invoke();
    }

    /// <summary>Turns interstitial adverts off for good and stores it.</summary>
    public void EnableAdSkip()
    {
        _inventory.adSkip = true;
        WriteInventory();
    }

    public bool GetAdSkip() => _inventory.adSkip;

    protected override void Awake()
    {
        Instance = this;
        CreateVirtualGoods();
        if (initialized && ReferenceEquals(readFrom, CurrentStore()))
        {
            // An earlier scene read the inventory: this scene start stores what it holds now.
            WriteInventory();
        }
        else
        {
            LoadInventory();
        }
    }

    protected override void Update()
    {
        if (!unsavedCredits)
        {
            return;
        }

        secondsSinceCredit += Time.DeltaTime;
        if (secondsSinceCredit > CreditWriteDelay)
        {
            WriteInventory();
        }
    }

    protected override void OnApplicationQuit()
    {
        if (unsavedCredits)
        {
            WriteInventory();
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }
}
