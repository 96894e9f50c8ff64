using ContentBuilder.Icons;
using ContentBuilder.Weapons;

namespace ContentBuilder.Firearms;

/// <summary>
/// Renders the menu icons of the firearms and explosives, images/Weapons/Images/&lt;name&gt;.png
/// under the goods' display names, seen from the side with the muzzle to the right.
/// </summary>
internal sealed class FirearmIconGenerator : IContentGenerator
{
    /// <summary>The goods in catalogue order; the guns turned a little so their length runs up the diagonal.</summary>
    public static IReadOnlyList<WeaponIcon> Icons { get; } =
    [
        new("Pistol", FirearmModels.Pistol, new(12, 14, -8)),
        new("Shotgun", FirearmModels.Shotgun, new(12, 14, -20)),
        new("Rifle", FirearmModels.Rifle, new(12, 14, -22)),
        new("MachineGun", FirearmModels.MachineGun, new(12, 14, -18)),
        new("Grenade", FirearmModels.Grenade, new(30, 24, 0)),
        new("GrenadeLauncher", FirearmModels.GrenadeLauncher, new(18, 16, -16)),
        new("RocketLauncher", FirearmModels.RocketLauncher, new(18, 16, -20)),
    ];

    public string Name => "firearm icons";

    public IReadOnlyList<string> OwnedFolders { get; } = [WeaponIconGenerator.Folder];

    public IReadOnlyList<ContentFile> Generate()
    {
        return [.. Icons.Select(icon => icon.ToFile(FirearmPalette.Colors))];
    }
}
