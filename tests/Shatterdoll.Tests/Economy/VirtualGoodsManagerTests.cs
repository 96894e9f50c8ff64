/*
 * Pins down how the economy keeps, stores and reloads the inventory, by driving
 * VirtualGoodsManager through real scene loads and frames. A test writes a stored text if it needs
 * one, starts a scene through EconomyScope, changes the inventory and then compares the exact JSON
 * in the store. The inventory is shared by the whole process and outlives a scene, so a second
 * StartScene carries it on, while only a new EconomyScope starts from the store alone. When a
 * change is written matters as much as what is written: credits wait, while purchases, tokens and
 * the ad skip do not.
 */
using Shatterdoll.Engine;
using static Shatterdoll.VirtualGoodsManager;

namespace Shatterdoll.Tests.Economy;

public sealed class VirtualGoodsManagerTests : IDisposable
{
    /// <summary>
    /// Goods are stored by enum number in the order they were gained, not sorted: 7 is AXE, 6
    /// PICKAXE, 8 BASEBALLBAT and 0 LEVEL1. A bought good goes at the end.
    /// </summary>
    private const string FirstStartForm = "{\"currency\":0,\"skipits\":0,\"adSkip\":false,\"virtualGoods\":[7,6,8,0]}";

    private readonly EconomyScope economy = new();
    private readonly World world = new();

    public void Dispose()
    {
        // The world goes first, while this test's store is still current; the scope then puts the
        // settings back and forgets the inventory.
        world.Dispose();
        economy.Dispose();
    }

    [Fact]
    public void The_first_start_owns_the_three_starter_weapons_and_level_1_and_writes_nothing()
    {
        var m = EconomyScope.StartScene(world);

        Assert.Equal((0, 0, false), (m.GetBalance(), m.GetSkipits(), m.GetAdSkip()));
        // Enum.GetValues goes by ascending number, so the expected order is 0, 6, 7, 8 and differs
        // from the stored 7, 6, 8, 0.
        Assert.Equal(
            [VirtualGood.LEVEL1, VirtualGood.PICKAXE, VirtualGood.AXE, VirtualGood.BASEBALLBAT],
            Enum.GetValues<VirtualGood>().Where(m.IsUnlocked));
        Assert.False(economy.Store.HasKey(InventoryKey));
    }

    [Fact]
    public void The_next_scene_stores_what_the_first_one_credited_at_once()
    {
        // The credit waits in memory only; loading the next scene writes it, without the usual
        // delay having passed.
        EconomyScope.StartScene(world, "One").AddToBalance(40);
        Assert.Equal(string.Empty, economy.Stored);

        EconomyScope.StartScene(world, "Two");

        Assert.Equal("{\"currency\":40,\"skipits\":0,\"adSkip\":false,\"virtualGoods\":[7,6,8,0]}", economy.Stored);
    }

    [Fact]
    public void The_first_start_inventory_is_stored_byte_for_byte_in_its_compact_form()
    {
        EconomyScope.StartScene(world, "One");
        // The first scene writes nothing, so the text compared below comes from the second start,
        // although nothing was changed.
        EconomyScope.StartScene(world, "Two");

        Assert.Equal(FirstStartForm, economy.Stored);
    }

    [Theory]
    [InlineData(7500, true)]
    [InlineData(7499, false)]
    public void Buying_needs_a_balance_of_at_least_the_price(int balance, bool bought)
    {
        // The crowbar costs 7500, so the two cases stand on either side of the limit: an exact
        // balance buys and leaves 0, one less is refused.
        economy.StoreBalance(balance);
        var m = EconomyScope.StartScene(world);
        var events = new List<(int, int)>();
        m.OnBalanceChanged += (b, change) => events.Add((b, change));

        Assert.Equal(bought, m.BuyItem(VirtualGood.CROWBAR));

        Assert.Equal(bought, m.IsUnlocked(VirtualGood.CROWBAR));
        Assert.Equal(bought ? 0 : 7499, m.GetBalance());
        // The event carries the new balance and the signed change; a refused purchase raises none.
        Assert.Equal(bought ? [(0, -7500)] : [], events);
        Assert.Equal(bought ? "{\"currency\":0,\"skipits\":0,\"adSkip\":false,\"virtualGoods\":[7,6,8,0,10]}" : $"{{\"currency\":{balance},\"skipits\":0,\"adSkip\":false,\"virtualGoods\":[7,6,8,0]}}", economy.Stored);
    }

    [Fact]
    public void A_purchase_owns_and_pays_before_the_event_and_stores_after_it()
    {
        economy.StoreBalance(30000);
        var m = EconomyScope.StartScene(world);
        var seen = string.Empty;
        // The handler records the state at the moment of the event: 30000 - 21000 = 9000 and the
        // katana already owned, but its number 12 not yet at the end of the stored list.
        m.OnBalanceChanged += (balance, change) => seen = $"{balance} {change} {m.IsUnlocked(VirtualGood.KATANA)} {economy.Stored.Contains(",12]", StringComparison.Ordinal)}";

        m.BuyItem(VirtualGood.KATANA);

        Assert.Equal("9000 -21000 True False", seen);
        Assert.Contains(",12]", economy.Stored, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    public void Credits_below_one_change_nothing(int amount)
    {
        var m = EconomyScope.StartScene(world);
        var raised = 0;
        m.OnBalanceChanged += (_, _) => raised++;

        m.AddToBalance(amount);

        // Without the last flag a zero credit could go unnoticed here and still cause a write
        // later.
        Assert.Equal((0, 0, false), (m.GetBalance(), raised, VirtualGoodsManager.HasUnsavedCredits));
    }

    [Fact]
    public void Skip_tokens_are_stored_before_their_event_and_empty_amounts_are_ignored()
    {
        economy.StoreBalance(0, skipits: 1);
        var m = EconomyScope.StartScene(world);
        var storedWhenRaised = new List<string>();
        // Reads the store inside the event, so each entry shows what was written by then: 1 + 2 =
        // 3, then 3 - 1 = 2. The calls with 0 and -1 must add no entry.
        m.OnSkipitChanged += () => storedWhenRaised.Add(economy.Stored);

        m.AddSkipits(2);
        m.RemoveSkipits(0);
        m.AddSkipits(-1);
        m.RemoveSkipits(1);

        Assert.Equal(2, m.GetSkipits());
        Assert.Equal(["{\"currency\":0,\"skipits\":3,\"adSkip\":false,\"virtualGoods\":[7,6,8,0]}", "{\"currency\":0,\"skipits\":2,\"adSkip\":false,\"virtualGoods\":[7,6,8,0]}"], storedWhenRaised);
    }

    [Fact]
    public void Ad_skip_is_stored_at_once()
    {
        var m = EconomyScope.StartScene(world);

        m.EnableAdSkip();

        Assert.True(m.GetAdSkip());
        Assert.Equal("{\"currency\":0,\"skipits\":0,\"adSkip\":true,\"virtualGoods\":[7,6,8,0]}", economy.Stored);
    }

    [Fact]
    public void A_stored_inventory_reads_back_to_the_same_record_repeated_goods_included()
    {
        // The repeated 22 and the 99 must survive loading and saving untouched, in place, since
        // the text is compared whole at the end.
        const string stored = "{\"currency\":123456,\"skipits\":4,\"adSkip\":true,\"virtualGoods\":[7,6,8,0,22,22,5,99]}";
        economy.Store.SetString(InventoryKey, stored);
        var m = EconomyScope.StartScene(world, "One");

        Assert.Equal((123456, 4, true), (m.GetBalance(), m.GetSkipits(), m.GetAdSkip()));
        Assert.True(m.IsUnlocked(VirtualGood.ROCKETLAUNCHER) && m.IsUnlocked(VirtualGood.MINI_HEADSLASH));
        // With the key gone, the final text can only have been written by the second scene from
        // the inventory in memory.
        economy.Store.DeleteKey(InventoryKey);
        EconomyScope.StartScene(world, "Two");
        Assert.Equal(stored, economy.Stored);
    }

    [Theory]
    [InlineData("not json at all", "not JSON")]
    [InlineData("[7,6,8,0]", "expected an object")]
    [InlineData("{\"currency\":5,\"skipits\":0,\"adSkip\":false}", "\"virtualGoods\"")]
    [InlineData("{\"currency\":\"lots\",\"skipits\":0,\"adSkip\":false,\"virtualGoods\":[]}", "\"currency\"")]
    [InlineData("{\"currency\":5,\"skipits\":0,\"adSkip\":1,\"virtualGoods\":[]}", "\"adSkip\"")]
    [InlineData("{\"currency\":5,\"skipits\":0,\"adSkip\":false,\"virtualGoods\":[\"AXE\"]}", "\"virtualGoods\"")]
    public void An_unreadable_inventory_starts_afresh_keeps_its_text_aside_and_says_so(string text, string reason)
    {
        economy.Store.SetString(InventoryKey, text);
        // Recording has to begin before the scene starts, because the warning is logged while the
        // inventory loads.
        using var log = Log.Record();

        var m = EconomyScope.StartScene(world);

        Assert.Equal(0, m.GetBalance());
        Assert.True(m.IsUnlocked(VirtualGood.AXE));
        var warning = Assert.Single(log.Warnings);
        Assert.Contains("\"PlayerInventory\"", warning, StringComparison.Ordinal);
        Assert.Contains(reason, warning, StringComparison.Ordinal);
        // Only the start of the backup key is fixed, so it is searched for by prefix; the warning
        // must name the full key.
        var backup = Assert.Single(economy.Store.Keys, k => k.StartsWith(UnreadableInventoryKeyPrefix, StringComparison.Ordinal));
        Assert.Equal(text, economy.Store.GetString(backup));
        Assert.Contains(backup, warning, StringComparison.Ordinal);
    }

    [Fact]
    public void Credits_are_stored_a_second_after_the_last_one()
    {
        var m = EconomyScope.StartScene(world);
        m.AddToBalance(20);
        // 25 frames of 0.02 s are 0.5 s, then the second credit restarts the wait. After 45 more
        // frames 1.4 s have passed since the first credit but only 0.9 s since the last; the final
        // 10 frames bring that to 1.1 s and trigger the write.
        world.RunFrames(25, 0.02f);
        m.AddToBalance(20);
        world.RunFrames(45, 0.02f);
        Assert.Equal(string.Empty, economy.Stored); // still crediting: 0.9 s since the last

        world.RunFrames(10, 0.02f);

        Assert.Contains("\"currency\":40,", economy.Stored, StringComparison.Ordinal);
        Assert.False(VirtualGoodsManager.HasUnsavedCredits);
    }

    [Fact]
    public void Credits_survive_quitting_and_the_next_start_of_the_game()
    {
        var folder = Directory.CreateTempSubdirectory("shatterdoll-economy-");
        var file = Path.Combine(folder.FullName, "settings.json");
        using (var run = new EconomyScope(new SettingsStore(file)))
        using (var first = new World())
        {
            EconomyScope.StartScene(first).AddToBalance(29);
            first.RunFrame(0.02f);
            // Only one frame has run, far short of the one-second wait, so the shutdown itself has
            // to write the credit.
            first.Shutdown();
        }

        try
        {
            // The new scope forgets the process-wide inventory, so the 29 can only come from the
            // file.
            using var again = new EconomyScope(new SettingsStore(file));
            using var second = new World();
            Assert.Equal(29, EconomyScope.StartScene(second).GetBalance());
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [Fact]
    public void The_catalogue_has_every_good_with_its_own_price_and_kind()
    {
        var m = EconomyScope.StartScene(world);

        Assert.Equal(Enum.GetValues<VirtualGood>().Length, Catalogue.Count);
        // An id is the lower-case enum name behind a prefix, so ROCKETLAUNCHER has
        // vg_rocketlauncher.
        Assert.All(Enum.GetValues<VirtualGood>(), g => Assert.Equal("vg_" + g.ToString().ToLowerInvariant(), m.GetVirtualGoodEntry(g).id));
        // The odd prices are the game's own.
        Assert.Equal(
            [50000, 20000, 25000, 65535, 45750, 15000, 125500],
            new[] { VirtualGood.LEVEL3, VirtualGood.LEVEL4, VirtualGood.LEVEL5, VirtualGood.BOXINGMACHINE, VirtualGood.SAWBLADE, VirtualGood.MINI_HEADSLASH, VirtualGood.ROCKETLAUNCHER }
                .Select(g => m.GetVirtualGoodEntry(g).cost));
        Assert.Equal(VirtualGoodEntry.Type.LEVEL, m.GetVirtualGoodEntry(VirtualGood.MINI_HEADSLASH).type);
        Assert.Equal(
            ["Pickaxe", "Axe", "BaseballBat", "Anvil", "Crowbar", "Ball", "Katana", "Chainsaw", "Sawblade", "BoxingMachine",
             "Pistol", "Shotgun", "Rifle", "MachineGun", "Grenade", "GrenadeLauncher", "RocketLauncher"],
            WeaponNames);
        // Names are matched in the form listed in WeaponNames, so one with a space finds nothing.
        Assert.True(TryFindByName("GrenadeLauncher", out var launcher) && launcher == VirtualGood.GRENADELAUNCHER);
        Assert.False(TryFindByName("Grenade Launcher", out _));
    }
}
