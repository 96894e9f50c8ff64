namespace Shatterdoll;

public sealed partial class VirtualGoodsManager
{
    /// <summary>Every good of the game. The values are stored in the inventory: never renumber them.</summary>
    public enum VirtualGood
    {
        LEVEL1 = 0,
        LEVEL2 = 1,
        LEVEL3 = 2,
        LEVEL4 = 3,
        LEVEL5 = 4,
        MINI_HEADSLASH = 5,
        PICKAXE = 6,
        AXE = 7,
        BASEBALLBAT = 8,
        ANVIL = 9,
        CROWBAR = 10,
        BALL = 11,
        KATANA = 12,
        CHAINSAW = 13,
        SAWBLADE = 14,
        BOXINGMACHINE = 15,
        PISTOL = 16,
        SHOTGUN = 17,
        RIFLE = 18,
        MACHINEGUN = 19,
        GRENADE = 20,
        GRENADELAUNCHER = 21,
        ROCKETLAUNCHER = 22,
    }
}
