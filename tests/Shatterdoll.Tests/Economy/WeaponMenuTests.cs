/*
 * Drives the weapon panel and its store page in the shipped Level1 through scripted keys, taps and
 * the wheel, and checks the effect on the economy and the scene. Each test builds its own
 * LevelHud, which stores a balance if one is given, loads the level and lets it settle; disposing
 * it takes the game down before the economy. Entries can be tapped only once Open has slid the
 * panel in, and those below the visible part of a group need Reveal first. The tests then read
 * labels, active flags and the stored inventory, which the HUD and the manager have to keep in
 * step.
 */
using System.Numerics;
using Shatterdoll.Engine;
using static Shatterdoll.VirtualGoodsManager;

namespace Shatterdoll.Tests.Economy;

public sealed class WeaponMenuTests
{
    [Fact]
    public void A_fresh_inventory_lists_every_weapon_by_group_with_the_starters_free_and_the_rest_priced()
    {
        using var level = new LevelHud();

        Assert.Equal(
            ["Pickaxe", "Axe", "BaseballBat", "Anvil", "Crowbar", "Ball", "Katana", "Chainsaw", "Sawblade", "BoxingMachine"],
            level.Group("Melee").Select(Weapon));
        Assert.Equal(["Pistol", "Shotgun", "Rifle", "MachineGun"], level.Group("Guns").Select(Weapon));
        Assert.Equal(["Grenade", "GrenadeLauncher", "RocketLauncher"], level.Group("Explosives").Select(Weapon));

        foreach (var entry in new[] { "Melee", "Guns", "Explosives" }.SelectMany(level.Group))
        {
            // The lookup includes inactive objects, so a starter's hidden button is found as well
            // and can be checked for being off.
            var unlock = LevelHud.UnlockOf(entry)!;
            var starter = Weapon(entry) is "Axe" or "Pickaxe" or "BaseballBat";
            Assert.Equal(!starter, unlock.SceneObject.ActiveSelf);
            if (!starter)
            {
                // Compared in the invariant culture, so the label must hold plain digits whatever
                // the machine's regional settings.
                Assert.Equal(unlock.Cost.ToString(System.Globalization.CultureInfo.InvariantCulture), unlock.GetComponentInChildren<Label>()!.text);
            }

            // A weapon whose template is missing is listed, greyed out and inert.
            var placeable = Resources.Load<SceneObject>("Weapons/Prefabs/" + Weapon(entry)) is not null;
            Assert.Equal(placeable, entry.GetComponent<WeaponMenuEntry>()!.WeaponPrefab is not null);
            Assert.Equal(placeable, entry.GetComponent<Button>()!.interactable);
            if (placeable)
            {
                Assert.NotNull(entry.Node.Find("Icon")!.SceneObject.GetComponent<Image>()!.sprite);
            }
        }

        Assert.Equal("7500", LevelHud.UnlockOf(level.Entry("Crowbar"))!.GetComponentInChildren<Label>()!.text);
        Assert.Equal("125500", LevelHud.UnlockOf(level.Entry("RocketLauncher"))!.GetComponentInChildren<Label>()!.text);
    }

    [Fact]
    public void Buying_hides_the_price_at_once_and_a_short_balance_changes_nothing()
    {
        using var level = new LevelHud(balance: 8000);
        level.Open();
        var crowbar = LevelHud.UnlockOf(level.Entry("Crowbar"))!.SceneObject;
        var ball = LevelHud.UnlockOf(level.Entry("Ball"))!.SceneObject;
        // Both lie below the fold of the melee group: scroll them into view.
        level.Reveal(level.Entry("Crowbar"));

        // The refused purchase comes first, so the full 8000 must still be there for the crowbar.
        level.Tap(ball);
        Assert.True(ball.ActiveSelf);
        Assert.Equal(8000, level.Manager.GetBalance());

        // Pressed and released by hand with one frame each, so the price has to be gone by the
        // frame of the release.
        level.Game.Script.Press(0, crowbar.GetComponent<Button>()!.ScreenRect.Center);
        level.World.RunFrame(0.02f);
        level.Game.Script.Release(0);
        level.World.RunFrame(0.02f);

        Assert.False(crowbar.ActiveSelf);
        Assert.Equal(500, level.Manager.GetBalance());
        Assert.True(level.Manager.IsUnlocked(VirtualGood.CROWBAR));
        // 8000 - 7500 = 500. The display of added amounts stays empty, because a purchase takes
        // money away.
        Assert.Equal("500", level.World.FindObjectOfType<BalanceDisplay>()!.GetComponent<Label>()!.text);
        Assert.Equal(string.Empty, level.World.FindObjectOfType<AmountAddedDisplay>()!.GetComponent<Label>()!.text);
        Assert.True(level.Menu.IsOpen); // buying does not place the weapon yet
        Assert.Contains("\"currency\":500,", level.Economy.Stored, StringComparison.Ordinal);
        // The plays are read from the null audio device; with another device the list is empty and
        // the check fails.
        Assert.Contains(level.World.GetSystem<AudioSystem>()!.Device is NullAudioDevice d ? d.Plays : [], p => p.Clip.Name == "ButtonClick");
    }

    [Fact]
    public void Each_press_of_an_entry_places_one_more_weapon_beside_the_camera_and_closes_the_panel()
    {
        using var level = new LevelHud();
        var camera = Camera.Main!.Node.Position;
        var template = Resources.Load<SceneObject>("Weapons/Prefabs/Pickaxe")!;
        // Builds a new list on each call, so an earlier result stays as the state before the
        // press. Filtering by name keeps other melee weapons out of the count.
        List<StandardMeleeWeapon> Pickaxes() => [.. level.World.FindObjectsOfType<StandardMeleeWeapon>(includeInactive: true).Where(w => w.Name == "Pickaxe")];
        var before = Pickaxes();

        for (var i = 1; i <= 2; i++)
        {
            // Open asserts that the panel is closed, so the second round also depends on the first
            // press having closed it.
            level.Open();
            level.Tap(level.Entry("Pickaxe"));

            Assert.False(level.Menu.IsOpen);
            var now = Pickaxes();
            Assert.Equal(before.Count + 1, now.Count);
            // Leaves just the newly placed pickaxe, as the count has grown by exactly one.
            var placed = now.Except(before).Last();
            before = now;
            // Placed a frame ago: it has only begun to fall (and may touch a wall of the yard).
            Assert.True(Vector3.Distance(new Vector3(camera.X + 4, camera.Y + 2, 0), placed.Node.Position) < 0.05f, $"{placed.Node.Position}");
            // The weapon keeps its template's own rotation, give or take 5 degrees for the frame
            // it has been moving.
            Assert.True(Rotation.Angle(template.Node.LocalRotation, placed.Node.Rotation) < 5f, $"{template.Node.LocalRotation} {placed.Node.Rotation}");
            level.Run(0.3f);
        }
    }

    [Fact]
    public void The_tabs_swap_the_weapons_for_the_store_which_sells_the_levels_over_their_buttons()
    {
        using var level = new LevelHud();
        level.Open();
        var weapons = level.World.Find("Hud/WeaponMenu/Panel/WeaponContent")!;
        var store = weapons.Node.Parent!.Find("StoreMenuContent")!.SceneObject;
        Assert.Equal((true, false), (weapons.ActiveSelf, store.ActiveSelf));

        level.Tap(level.World.Find("Hud/WeaponMenu/Panel/StoreTab")!);
        Assert.Equal((false, true), (weapons.ActiveSelf, store.ActiveSelf));

        // Fetched after the tab is tapped: the search does not ask for inactive objects, and the
        // store page was off until then.
        var cards = store.GetComponentsInChildren<LevelButton>();
        Assert.Equal(["Level2", "Level3", "Level4", "Level5", "HeadSlash"], cards.Select(c => c.sceneName));
        Assert.Equal(
            ["10000", "50000", "20000", "25000", "15000"],
            cards.Select(c => c.GetComponentInChildren<UnlockButton>()!.GetComponentInChildren<Label>()!.text));
        // A level the build list does not hold yet is shown but cannot be loaded.
        Assert.All(cards, c => Assert.Equal(c.IsAvailable, c.GetComponent<Button>()!.interactable));

        level.Tap(level.World.Find("Hud/WeaponMenu/Panel/WeaponsTab")!);
        Assert.Equal((true, false), (weapons.ActiveSelf, store.ActiveSelf));
    }

    [Fact]
    public void A_level_bought_in_the_store_loads_from_its_card()
    {
        using var level = new LevelHud(balance: 10000);
        level.Open();
        level.Tap(level.World.Find("Hud/WeaponMenu/Panel/StoreTab")!);
        var card = level.World.FindObjectsOfType<LevelButton>().Single(c => c.sceneName == "Level2");

        // The price button lies over the card, so the first tap buys (10000 - 10000 = 0) and, with
        // the price gone, the second tap reaches the card and loads the level.
        level.Tap(card.GetComponentInChildren<UnlockButton>()!.SceneObject);
        Assert.True(level.Manager.IsUnlocked(VirtualGood.LEVEL2));
        Assert.Equal(0, level.Manager.GetBalance());

        level.Tap(card.SceneObject);
        level.World.RunFrame(0.02f);
        Assert.Equal("Level2", SceneManager.ActiveSceneName);
    }

    [Fact]
    public void The_wheel_scrolls_the_group_under_the_pointer_and_the_hud_keeps_presses_from_the_world()
    {
        using var level = new LevelHud();
        level.Open();
        var melee = level.World.Find("Hud/WeaponMenu/Panel/WeaponContent/Melee/Viewport")!.GetComponent<UiScrollView>()!;
        var guns = level.World.Find("Hud/WeaponMenu/Panel/WeaponContent/Guns/Viewport")!.GetComponent<UiScrollView>()!;
        // The group must be taller than its view, or the wheel could not move it and the check
        // below would prove nothing.
        Assert.True(melee.MaxOffset > 0f);

        level.Game.Script.MousePosition = melee.GetComponent<UiRect>()!.ScreenRect.Center;
        // A negative wheel value scrolls down, which raises the offset. The pointer is over the
        // melee group, so the guns must stay at 0.
        level.Game.Script.MouseWheel = -2f;
        level.World.RunFrame(0.02f);
        level.Game.Script.MouseWheel = 0f;

        Assert.True(melee.Offset > 0f);
        Assert.Equal(0f, guns.Offset);

        var ui = level.World.GetSystem<UiSystem>()!;
        // A press counts as the HUD's where the hit test finds a widget, so the centre of each
        // part has to give one.
        foreach (var path in new[] { "Hud/Balance", "Hud/AmountAdded", "Hud/WeaponMenu/MenuButton", "Hud/WeaponMenu/Panel" })
        {
            Assert.NotNull(ui.HitTest(level.World.Find(path)!.GetComponent<UiRect>()!.ScreenRect.Center));
        }
    }

    [Fact]
    public void An_entry_without_a_weapon_places_nothing()
    {
        using var level = new LevelHud();
        var entry = level.Entry("Axe").GetComponent<WeaponMenuEntry>()!;
        entry.WeaponPrefab = null;
        var count = level.World.FindObjectsOfType<StandardMeleeWeapon>().Count;

        // Called directly and with the panel never opened, so the test covers the missing prefab
        // alone and the menu must stay closed.
        entry.Spawn();

        Assert.Equal(count, level.World.FindObjectsOfType<StandardMeleeWeapon>().Count);
        Assert.False(level.Menu.IsOpen);
    }

    /// <summary>
    /// Cuts the fixed prefix off an entry's name, so "Entry Axe" gives "Axe". A name shorter than
    /// the prefix would throw.
    /// </summary>
    private static string Weapon(SceneObject entry) => entry.Name["Entry ".Length..];
}
