using ContentBuilder.Models;
using static ContentBuilder.Firearms.FirearmPalette;
using Part = ContentBuilder.Firearms.Profile.Part;

namespace ContentBuilder.Firearms;

/// <summary>
/// The firearms, explosives and their rounds at the figure's scale (0.15 units a cell, the figure
/// 40 cells tall), file z up. Guns and launchers lie along x with the muzzle at +x and their sights
/// up; they are a few cells deep along y. Grenades and shells stand upright, nose up.
/// </summary>
internal static class FirearmModels
{
    public const string Folder = "Weapons";

    // Parts the guns share: three cells deep, or the middle cell only for thin things.
    private static readonly Dictionary<char, Part> GunParts = new()
    {
        ['S'] = new(Gunmetal, 0, 2),
        ['R'] = new(Blued, 0, 2),
        ['b'] = new(Blued, 0, 2),
        ['B'] = new(Blued, 1, 1),
        ['W'] = new(Walnut, 0, 2),
        ['P'] = new(Polymer, 0, 2),
        ['G'] = new(Polymer, 0, 2),
        ['T'] = new(Tan, 0, 2),
        ['t'] = new(Bright, 1, 1),
        ['F'] = new(Gunmetal, 1, 1),
        ['O'] = new(Gunmetal, 0, 2),
        ['L'] = new(Lens, 0, 2),
        ['M'] = new(Gunmetal, 1, 1),
        ['m'] = new(Polymer, 0, 2),
        ['H'] = new(Gunmetal, 1, 1),
    };

    /// <summary>The models, guns first in menu order, then the explosives and their rounds.</summary>
    public static IReadOnlyList<ModelRecipe> Recipes { get; } =
    [
        new($"{Folder}/Pistol.vox", "pistol: gunmetal slide, black polymer frame and grip", Pistol),
        new($"{Folder}/Shotgun.vox", "pump shotgun: walnut stock and pump, blued receiver, thick barrel over the magazine tube", Shotgun),
        new($"{Folder}/Rifle.vox", "bolt-action rifle: long walnut stock, blued barrel, scope with blue lenses", Rifle),
        new($"{Folder}/MachineGun.vox", "machine gun: tan furniture, blued receiver and barrel, carry handle, box magazine, bipod", MachineGun),
        new($"{Folder}/Grenade.vox", "hand grenade: grooved olive body, brass fuse, lever and ring", Grenade),
        new($"{Folder}/GrenadeShell.vox", "launcher shell: brass case, olive body with a yellow band, rounded nose", GrenadeShell),
        new($"{Folder}/GrenadeLauncher.vox", "grenade launcher: fat olive barrel, six-shot drum, grip and folding stock", GrenadeLauncher),
        new($"{Folder}/RocketLauncher.vox", "rocket launcher: olive tube with a flared rear, sight, grip and trigger", RocketLauncher),
        new($"{Folder}/Rocket.vox", "rocket: red warhead, olive body, grey fins at the tail", Rocket),
        new($"{Folder}/LauncherStand.vox", "launcher stand: steel base plate with a short post and a cradle", LauncherStand),
    ];

    /// <summary>14 x 3 x 9.</summary>
    public static VoxelCanvas Pistol() => Gun(
    [
        "  SSSSSSSSSSSS",
        "  SSSSSSSSSSSS",
        " PPPPPPPPPPPPP",
        " GGGG tt F    ",
        " GGGG  FFF    ",
        "GGGG          ",
        "GGGG          ",
        "GGG           ",
        "GGG           ",
    ], boreRow: 1);

    /// <summary>28 x 3 x 7.</summary>
    public static VoxelCanvas Shotgun() => Gun(
    [
        "         RRRRRRRRbbbbbbbbbbb",
        "WWW    WWRRRRRRRRbbbbbbbbbbb",
        "WWWWWWWWWWRRRRRRRWWWWWWWRRRR",
        "WWWWWWWWW tF     WWWWWWWRRRR",
        "WWWWW    t F                ",
        "WWW     FFFF                ",
    ], boreRow: 0);

    /// <summary>28 x 3 x 8.</summary>
    public static VoxelCanvas Rifle() => Gun(
    [
        "           LOOOOOOL         ",
        "            M    M          ",
        "WW       RRRRRRRRRBBBBBBBBBB",
        "WWWWW  WWWWWWWWWWWWWWWW     ",
        "WWWWWWWWWWW tFWWWWWWW       ",
        "WWWWWWW    t F              ",
        "WWWW    FFFFF               ",
        "WWW                         ",
    ], boreRow: 2);

    /// <summary>29 x 3 x 9.</summary>
    public static VoxelCanvas MachineGun() => Gun(
    [
        "        HHHHHH               ",
        "        H    H               ",
        "TT     RRRRRRRRRRbbbbbbBBBBBBB",
        "TTTTTTTRRRRRRRRRRbbbbbbBBBBBBB",
        "TTTTTTTTRRRRRRRRRTTTTTT       ",
        "TTTTT  GGtF mmmm  P    P      ",
        "TTT    GG F mmmm   P    P     ",
        "       GG   mmmm    P    P    ",
        "            mmmm              ",
    ], boreRow: 3);

    /// <summary>6 x 6 x 9: grooved egg of a body, the fuse on top with its lever down one side and the ring beside it.</summary>
    public static VoxelCanvas Grenade()
    {
        var grenade = new VoxelCanvas(6, 6, 9);
        grenade.Fill(new(0, 0, 0), new(5, 5, 6), (x, y, z) =>
        {
            double dx = (x + 0.5 - 3) / 3;
            double dy = (y + 0.5 - 3) / 3;
            double dz = (z + 0.5 - 3.5) / 3.5;
            if ((dx * dx) + (dy * dy) + (dz * dz) > 1.08)
            {
                return 0;
            }

            // The grooves of the pineapple body: a darker cell every other row and column.
            return z % 2 == 0 && (x + y) % 2 == 0 ? OliveDark.At(x, y, z) : Olive.At(x, y, z);
        });
        grenade.Fill(new(2, 2, 7), new(3, 3, 7), Brass);
        grenade.Fill(new(2, 2, 8), new(3, 3, 8), Gunmetal);
        grenade.Fill(new(4, 2, 7), new(4, 3, 7), Gunmetal);
        grenade.Fill(new(5, 2, 3), new(5, 3, 6), Gunmetal);
        grenade.Set(1, 3, 8, Bright);
        grenade.Set(0, 3, 8, Bright);
        return grenade;
    }

    /// <summary>4 x 4 x 7: a brass case at the bottom and an olive body with a rounded nose.</summary>
    public static VoxelCanvas GrenadeShell()
    {
        var shell = new VoxelCanvas(4, 4, 7);
        shell.Fill(new(0, 0, 0), new(3, 3, 1), Brass);
        shell.Fill(new(0, 0, 2), new(3, 3, 5), (x, y, z) => z == 3 ? Band.At(x, y, z) : Olive.At(x, y, z));
        shell.Fill(new(1, 1, 6), new(2, 2, 6), OliveDark);
        return shell;
    }

    /// <summary>30 x 5 x 10: the barrel a fat tube, the drum behind it, the grip and a skeleton stock.</summary>
    public static VoxelCanvas GrenadeLauncher()
    {
        Dictionary<char, Part> parts = new()
        {
            ['K'] = new(Olive, 0, 4),
            ['k'] = new(OliveDark, 0, 4),
            ['D'] = new(Gunmetal, 0, 4),
            ['R'] = new(Blued, 1, 3),
            ['G'] = new(Polymer, 1, 3),
            ['S'] = new(Polymer, 2, 2),
            ['t'] = new(Bright, 2, 2),
            ['F'] = new(Gunmetal, 2, 2),
        };
        VoxelCanvas launcher = Profile.Extrude(
        [
            "            RRRR              ",
            "SSSSS    DDDDDDDDKKKKKKKKKKKKKk",
            "S   SSSSSDDDDDDDDKKKKKKKKKKKKKk",
            "S      SSDDDDDDDDKKKKKKKKKKKKKk",
            "S      SSDDDDDDDDKKKKKKKKKKKKKk",
            "SSSS    GGtFDDDDDKKKKKKKKKKKKKk",
            "  SSSS  GG  F                 ",
            "        GGFFF                 ",
            "        GG                    ",
            "       GGG                    ",
        ], 5, parts);

        // The bore and the mouths of the drum's chambers at the front face.
        launcher.Fill(new(29, 1, 5), new(29, 3, 7), Bore);
        for (int z = 5; z <= 8; z += 3)
        {
            launcher.Set(16, 1, z, Bore);
            launcher.Set(16, 3, z, Bore);
        }

        return launcher;
    }

    /// <summary>32 x 5 x 8: a tube five cells round, wider at the rear, with its sight, grip and trigger beneath.</summary>
    public static VoxelCanvas RocketLauncher()
    {
        Dictionary<char, Part> parts = new()
        {
            ['K'] = new(Olive, 0, 4),
            ['k'] = new(OliveDark, 0, 4),
            ['s'] = new(Gunmetal, 2, 2),
            ['G'] = new(Polymer, 1, 3),
            ['t'] = new(Bright, 2, 2),
            ['F'] = new(Gunmetal, 2, 2),
        };
        VoxelCanvas tube = Profile.Extrude(
        [
            "                ss              ",
            "kkkk            ss              ",
            "kkkkKKKKKKKKKKKKKKKKKKKKKKKKKKkk",
            "kkkkKKKKKKKKKKKKKKKKKKKKKKKKKKkk",
            "kkkkKKKKKKKKKKKKKKKKKKKKKKKKKKkk",
            "kkkkKKKKKKKKKKKKKKKKKKKKKKKKKKkk",
            "kkkk       GGtF    GG           ",
            "           GG  F   GG           ",
        ], 5, parts);

        // Round off the tube's corners and open its ends.
        for (int x = 4; x < 30; x++)
        {
            foreach ((int y, int z) in ((int, int)[])[(0, 2), (4, 2), (0, 5), (4, 5)])
            {
                tube[x, y, z] = 0;
            }
        }

        tube.Fill(new(31, 1, 3), new(31, 3, 4), Bore);
        tube.Fill(new(0, 1, 3), new(0, 3, 5), Bore);
        return tube;
    }

    /// <summary>14 x 3 x 3: the warhead at +x, the body, fins at the tail.</summary>
    public static VoxelCanvas Rocket()
    {
        Dictionary<char, Part> parts = new()
        {
            ['W'] = new(Warhead, 0, 2),
            ['w'] = new(Warhead, 1, 1),
            ['K'] = new(Olive, 0, 2),
            ['Y'] = new(Band, 0, 2),
            ['f'] = new(Fin, 1, 1),
            ['F'] = new(Fin, 0, 2),
        };
        return Profile.Extrude(
        [
            "ff         W  ",
            "FKKKKKKKKYWWWw",
            "ff         W  ",
        ], 3, parts);
    }

    /// <summary>12 x 12 x 8: a steel base plate, a post and a cradle on top for the launcher to sit in.</summary>
    public static VoxelCanvas LauncherStand()
    {
        var stand = new VoxelCanvas(12, 12, 8);
        stand.Fill(new(0, 0, 0), new(11, 11, 0), Gunmetal);
        stand.Fill(new(1, 1, 1), new(10, 10, 1), Blued);
        stand.Fill(new(5, 5, 2), new(6, 6, 6), Blued);
        stand.Fill(new(3, 3, 7), new(8, 8, 7), Gunmetal);
        return stand;
    }

    /// <summary>A three-cell-deep gun from its side view, with the bore drilled into the muzzle on the given row (from the top).</summary>
    private static VoxelCanvas Gun(string[] rows, int boreRow)
    {
        VoxelCanvas gun = Profile.Extrude(rows, 3, GunParts);
        gun.Set(gun.SizeX - 1, 1, rows.Length - 1 - boreRow, Bore);
        return gun;
    }
}
