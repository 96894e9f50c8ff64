using static Shatterdoll.VirtualGoodsManager.VirtualGoodEntry.Type;

namespace Shatterdoll;

public sealed partial class VirtualGoodsManager
{
    /// <summary>
    /// The fixed catalogue, in the order the manager fills it. The prices are as the game was
    /// balanced (level 3 dearer than 4 and 5, the boxing machine at 65535); compound weapon names
    /// have no spaces because they are also file names ("Weapons/Prefabs/BaseballBat").
    /// </summary>
    public static readonly IReadOnlyList<(VirtualGood Good, VirtualGoodEntry Entry)> Catalogue =
    [
        (VirtualGood.LEVEL1, new("Level 1", "vg_level1", 0, LEVEL)),
        (VirtualGood.LEVEL2, new("Level 2", "vg_level2", 10000, LEVEL)),
        (VirtualGood.LEVEL4, new("Level 4", "vg_level4", 20000, LEVEL)),
        (VirtualGood.LEVEL5, new("Level 5", "vg_level5", 25000, LEVEL)),
        (VirtualGood.LEVEL3, new("Level 3", "vg_level3", 50000, LEVEL)),
        (VirtualGood.MINI_HEADSLASH, new("Head Slash", "vg_mini_headslash", 15000, LEVEL)),
        (VirtualGood.AXE, new("Axe", "vg_axe", 0, MELEE)),
        (VirtualGood.PICKAXE, new("Pickaxe", "vg_pickaxe", 0, MELEE)),
        (VirtualGood.BASEBALLBAT, new("BaseballBat", "vg_baseballbat", 0, MELEE)),
        (VirtualGood.CROWBAR, new("Crowbar", "vg_crowbar", 7500, MELEE)),
        (VirtualGood.BALL, new("Ball", "vg_ball", 10500, MELEE)),
        (VirtualGood.CHAINSAW, new("Chainsaw", "vg_chainsaw", 37500, MELEE)),
        (VirtualGood.SAWBLADE, new("Sawblade", "vg_sawblade", 45750, MELEE)),
        (VirtualGood.ANVIL, new("Anvil", "vg_anvil", 5000, MELEE)),
        (VirtualGood.KATANA, new("Katana", "vg_katana", 21000, MELEE)),
        (VirtualGood.BOXINGMACHINE, new("BoxingMachine", "vg_boxingmachine", 65535, MELEE)),
        (VirtualGood.GRENADE, new("Grenade", "vg_grenade", 17500, EXPLOSIVE)),
        (VirtualGood.PISTOL, new("Pistol", "vg_pistol", 15500, GUN)),
        (VirtualGood.SHOTGUN, new("Shotgun", "vg_shotgun", 37500, GUN)),
        (VirtualGood.RIFLE, new("Rifle", "vg_rifle", 56000, GUN)),
        (VirtualGood.MACHINEGUN, new("MachineGun", "vg_machinegun", 79000, GUN)),
        (VirtualGood.GRENADELAUNCHER, new("GrenadeLauncher", "vg_grenadelauncher", 69000, EXPLOSIVE)),
        (VirtualGood.ROCKETLAUNCHER, new("RocketLauncher", "vg_rocketlauncher", 125500, EXPLOSIVE)),
    ];

    /// <summary>Display names of the weapons (every good that is not a level), in enumeration order: the names the menu and the weapon templates go by.</summary>
    public static readonly IReadOnlyList<string> WeaponNames =
        [.. Catalogue.Where(static r => r.Entry.type != LEVEL).OrderBy(static r => r.Good).Select(static r => r.Entry.name)];

    /// <summary>The good whose display name is <paramref name="name"/> (exact, case-sensitive), if there is one.</summary>
    public static bool TryFindByName(string name, out VirtualGood good)
    {
        foreach (var (g, entry) in Catalogue)
        {
            if (entry.name == name)
            {
                good = g;
                return true;
            }
        }

        good = default;
        return false;
    }

    /// <summary>Fills this manager's catalogue map with every row, in the catalogue's order.</summary>
    private void CreateVirtualGoods()
    {
        foreach (var (good, entry) in Catalogue)
        {
            virtualGoods.Add(good, entry);
        }
    }
}
