using Shatterdoll.Engine;
using Shatterdoll.Tests.Shell;

namespace Shatterdoll.Tests.Economy;

/// <summary>
/// A fresh start of the game's economy: the process-wide inventory forgotten and a settings store
/// of its own made current (in memory, or over a file), all put back afterwards.
/// </summary>
internal sealed class EconomyScope : IDisposable
{
    private readonly SettingsScope settings;

    public EconomyScope(SettingsStore? store = null)
    {
        VirtualGoodsManager.ResetForTests();
        settings = new SettingsScope(store);
    }

    public SettingsStore Store => settings.Store;

    /// <summary>The stored inventory text ("" when nothing was written).</summary>
    public string Stored => Store.GetString(VirtualGoodsManager.InventoryKey);

    /// <summary>A stored inventory with this balance and the first-start goods, as an earlier run would leave it.</summary>
    public void StoreBalance(int currency, int skipits = 0) =>
        Store.SetString(VirtualGoodsManager.InventoryKey, $"{{\"currency\":{currency},\"skipits\":{skipits},\"adSkip\":false,\"virtualGoods\":[7,6,8,0]}}");

    /// <summary>Loads a scene holding one economy manager (and whatever else populate adds); returns the manager.</summary>
    public static VirtualGoodsManager StartScene(World world, string name = "Scene", Action<World>? populate = null)
    {
        world.LoadSceneNow(name, -1, w =>
        {
            populate?.Invoke(w);
            new SceneObject(w, "Economy").AddComponent<VirtualGoodsManager>();
        });
        return VirtualGoodsManager.Instance!;
    }

    public void Dispose()
    {
        settings.Dispose();
        VirtualGoodsManager.ResetForTests();
    }
}
