using Shatterdoll.Engine;

namespace Shatterdoll;

public sealed partial class VirtualGoodsManager
{
    /// <summary>Settings store key of the inventory record.</summary>
    public const string InventoryKey = "PlayerInventory";

    /// <summary>Key prefix under which a stored inventory that could not be read is kept, with the time it was found.</summary>
    public const string UnreadableInventoryKeyPrefix = "PlayerInventory.unreadable-";

    /// <summary>Seconds without a credit after which credited diamonds are stored.</summary>
    public const float CreditWriteDelay = 1f;

    // Set once the inventory was read in this process (from this store: a test or a second run
    // in the same process that opens another profile reads that one).
    private static bool initialized;
    private static SettingsStore? readFrom;
    private static bool unsavedCredits;
    private static bool warnedNoStore;
    private float secondsSinceCredit;

    /// <summary>True when diamonds were credited after the last write of the inventory.</summary>
    public static bool HasUnsavedCredits => unsavedCredits;

    /// <summary>Stores the whole inventory under "PlayerInventory" and saves the store to disk at once.</summary>
    public void WriteInventory()
    {
        unsavedCredits = false;
        secondsSinceCredit = 0f;
        if (CurrentStore() is not { } store)
        {
            // Tools and tests run without a store; the game always opens one.
            if (!warnedNoStore)
            {
                warnedNoStore = true;
                Log.Info("No settings store is open: the inventory lasts for this run only.", this);
            }

            return;
        }

        store.SetString(InventoryKey, InventoryJson.Write(_inventory));
        store.Save();
    }

    /// <summary>Forgets the process-wide inventory, as a fresh start of the game would (tests).</summary>
    internal static void ResetForTests()
    {
        _inventory = new Inventory();
        initialized = false;
        readFrom = null;
        unsavedCredits = false;
        Instance = null;
    }

    private void LoadInventory()
    {
        var store = CurrentStore();
        var text = store?.GetString(InventoryKey) ?? string.Empty;
        if (text.Length == 0)
        {
            // The first start: stored with the next write, not here.
            _inventory = Inventory.FirstStart();
        }
        else if (InventoryJson.TryRead(text, out var read, out var reason))
        {
            _inventory = read;
        }
        else
        {
            // Nothing is thrown away: the text the game could not read stays in the store.
            var backupKey = UnreadableInventoryKeyPrefix + DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
            store!.SetString(backupKey, text);
            store.Save();
            Log.Warning($"The stored inventory under \"{InventoryKey}\" could not be read ({reason}); the game starts from a first-start inventory. The unreadable text is kept under \"{backupKey}\".", this);
            _inventory = Inventory.FirstStart();
        }

        unsavedCredits = false;
        initialized = true;
        readFrom = store;
    }

    private static SettingsStore? CurrentStore() => SettingsStore.HasCurrent ? SettingsStore.Current : null;
}
