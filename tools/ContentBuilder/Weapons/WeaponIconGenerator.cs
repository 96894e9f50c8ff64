using ContentBuilder.Icons;
using ContentBuilder.Models;

namespace ContentBuilder.Weapons;

/// <summary>
/// Renders each weapon model into the menu icon the weapon menu finds by the good's display name,
/// images/Weapons/Images/&lt;name&gt;.png.
/// </summary>
internal sealed class WeaponIconGenerator : IContentGenerator
{
    public const string Folder = "images/Weapons/Images";

    /// <summary>Pixels along each side of an icon.</summary>
    public const int IconSize = 256;

    /// <summary>The melee goods in menu order. Long upright things are turned to lie along the diagonal.</summary>
    public static IReadOnlyList<WeaponIcon> Icons { get; } =
    [
        new("Pickaxe", WeaponModels.Pickaxe, new(28, 24, 30)),
        new("Axe", WeaponModels.Axe, new(28, 24, 38)),
        new("BaseballBat", WeaponModels.BaseballBat, new(28, 28, 42)),
        new("Anvil", WeaponModels.Anvil, new(34, 28, 0)),
        new("Crowbar", WeaponModels.Crowbar, new(24, 22, 38)),
        new("Ball", WeaponModels.Ball, new(30, 32, 0)),
        new("Katana", WeaponModels.Katana, new(30, 24, 42)),
        new("Chainsaw", WeaponModels.Chainsaw, new(32, 28, -12)),
        new("Sawblade", WeaponModels.Sawblade, new(26, 16, 0)),
        new("BoxingMachine", BoxingMachineWithGlove, new(-36, 20, 0)),
    ];

    public string Name => "weapon icons";

    public IReadOnlyList<string> OwnedFolders { get; } = [Folder];

    public IReadOnlyList<ContentFile> Generate()
    {
        return [.. Icons.Select(icon => icon.ToFile(WeaponPalette.Colors))];
    }

    /// <summary>The machine with its glove drawn in, as it stands in a level: one model for the icon only.</summary>
    private static VoxelCanvas BoxingMachineWithGlove()
    {
        VoxelCanvas machine = WeaponModels.BoxingMachine();
        VoxelCanvas glove = WeaponModels.BoxingMachineGlove();
        var at = WeaponModels.GloveDrawnIn;
        int minX = Math.Min(0, at.X), minY = Math.Min(0, at.Y), minZ = Math.Min(0, at.Z);
        int maxX = Math.Max(machine.SizeX, at.X + glove.SizeX);
        int maxY = Math.Max(machine.SizeY, at.Y + glove.SizeY);
        int maxZ = Math.Max(machine.SizeZ, at.Z + glove.SizeZ);
        var both = new VoxelCanvas(maxX - minX, maxY - minY, maxZ - minZ);
        Copy(machine, both, -minX, -minY, -minZ);
        Copy(glove, both, at.X - minX, at.Y - minY, at.Z - minZ);
        return both;
    }

    private static void Copy(VoxelCanvas from, VoxelCanvas to, int ox, int oy, int oz) =>
        to.Fill(new(ox, oy, oz), new(ox + from.SizeX - 1, oy + from.SizeY - 1, oz + from.SizeZ - 1), (x, y, z) => from[x - ox, y - oy, z - oz]);
}
