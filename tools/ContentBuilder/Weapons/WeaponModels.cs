using ContentBuilder.Models;
using Plinthwise.Writer;

namespace ContentBuilder.Weapons;

/// <summary>
/// The melee weapons and machines at the figure's scale (0.05 units a cell, the figure 40 cells
/// tall), file z up. Hafted tools stand on the end of their handle with the head at the top; all
/// are solid so hits can break them.
/// </summary>
internal static partial class WeaponModels
{
    public const string Folder = "Weapons";

    /// <summary>
    /// Where the glove's lowest corner sits, in the machine's cells, when it is drawn in: its cuff
    /// against the housing's mouth.
    /// </summary>
    public static Int3 GloveDrawnIn { get; } = new(-6, 2, 25);

    /// <summary>The models in the order of the weapon menu, the glove after its machine.</summary>
    public static IReadOnlyList<ModelRecipe> Recipes { get; } =
    [
        new($"{Folder}/Pickaxe.vox", "pickaxe: wooden handle, steel head with a point and a chisel end", Pickaxe),
        new($"{Folder}/Axe.vox", "axe: wooden haft with knob, steel head with a bearded blade and a bright edge", Axe),
        new($"{Folder}/BaseballBat.vox", "baseball bat: knob, taped handle, tapering to a round barrel", BaseballBat),
        new($"{Folder}/Anvil.vox", "anvil: dark iron on two feet, polished face, horn and heel, hardy hole", Anvil),
        new($"{Folder}/Crowbar.vox", "crowbar: red bar with a hook at the top, bare steel claw and chisel ends", Crowbar),
        new($"{Folder}/Ball.vox", "ball: white panels and black pentagons, grey rubber inside", Ball),
        new($"{Folder}/Katana.vox", "katana: long slim blade with a bright edge and point, oval guard, brass collar, wrapped grip", Katana),
        new($"{Folder}/Chainsaw.vox", "chainsaw: orange body, rear and wrap handles, bar with a toothed chain", Chainsaw),
        new($"{Folder}/Sawblade.vox", "sawblade: round toothed disc in the x-z plane with a hub; spins about y", Sawblade),
        new($"{Folder}/BoxingMachine.vox", "boxing machine: base plate, post and yellow housing with the glove's mouth facing -x", BoxingMachine),
        new($"{Folder}/BoxingMachineGlove.vox", "boxing machine glove: red fist facing -x with a white cuff", BoxingMachineGlove),
    ];

    /// <summary>A wood shade per cell in streaks that run along z, as the grain of a handle does.</summary>
    private static byte Grain(Material wood, int x, int y, int z, uint salt)
    {
        uint stagger = Material.Hash(x, y, 0, salt) % 5;
        uint streak = Material.Hash(x, y, (int)((z + stagger) / 5), salt + 1);
        int shade = (int)(streak % (uint)wood.ShadeCount);

        // Now and then a darker fleck, so long streaks don't look painted.
        return Material.Hash(x, y, z, salt + 2) % 11 == 0 ? wood.Shade(shade - 1) : wood.Shade(shade);
    }

    /// <summary>Whether the cell (a, b) lies in the disc of <paramref name="radius"/> about (ca, cb), measured at cell centres.</summary>
    private static bool InDisc(int a, int b, double ca, double cb, double radius)
    {
        double da = a + 0.5 - ca;
        double db = b + 0.5 - cb;
        return (da * da) + (db * db) <= radius * radius;
    }
}
