using Plinthwise.Writer;

namespace ContentBuilder.Models;

/// <summary>
/// The figure's six body parts, 40 cells tall when assembled. File z is up and the figure faces −y
/// (its front is the y = 0 side), so its left is +x. Parts are solid: their surface is clothes and
/// skin, their inside flesh.
/// </summary>
internal static class FigureModels
{
    /// <summary>Where each part's lowest corner sits in the assembled figure's 20 x 9 x 40 box, in cells.</summary>
    public static IReadOnlyList<(string Part, Int3 Corner)> Placement { get; } =
    [
        ("head", new(6, 0, 32)),
        ("torso", new(4, 2, 18)),
        ("arm_left", new(16, 3, 17)),
        ("arm_right", new(0, 3, 17)),
        ("leg_left", new(11, 1, 0)),
        ("leg_right", new(4, 1, 0)),
    ];

    public static VoxelCanvas Head()
    {
        var head = new VoxelCanvas(8, 9, 8);
        head.Fill(new(0, 1, 0), new(7, 8, 7), ModelPalette.Skin);

        // Round the crown a little.
        foreach (int x in (int[])[0, 7])
        {
            foreach (int y in (int[])[1, 8])
            {
                head[x, y, 7] = 0;
            }
        }

        head.Paint((x, y, z, color) =>
        {
            bool top = z == 7 || (z == 6 && (y > 1 || x < 2 || x > 5));
            bool back = (y == 8 && z >= 1) || (y == 7 && z >= 3);
            bool sides = (x == 0 || x == 7) && y >= 5 && z >= 3;
            return top || back || sides ? ModelPalette.Hair.At(x, y, z) : color;
        });
        Flesh(head);

        // Ears, brows, eyes, nose and mouth, all on the skin.
        foreach (int x in (int[])[0, 7])
        {
            head[x, 4, 3] = ModelPalette.SkinShadow.At(x, 4, 3);
            head[x, 4, 4] = ModelPalette.SkinShadow.At(x, 4, 4);
        }

        foreach (int x in (int[])[1, 2, 5, 6])
        {
            head.Set(x, 1, 5, ModelPalette.Hair);
        }

        head.Set(1, 1, 4, ModelPalette.EyeWhite);
        head.Set(2, 1, 4, ModelPalette.Pupil);
        head.Set(5, 1, 4, ModelPalette.Pupil);
        head.Set(6, 1, 4, ModelPalette.EyeWhite);
        head.Set(3, 0, 3, ModelPalette.SkinShadow);
        head.Set(4, 0, 3, ModelPalette.SkinShadow);
        head.Set(3, 1, 2, ModelPalette.Lips);
        head.Set(4, 1, 2, ModelPalette.Lips);
        head.Set(2, 1, 2, ModelPalette.SkinShadow);
        head.Set(5, 1, 2, ModelPalette.SkinShadow);
        return head;
    }

    public static VoxelCanvas Torso()
    {
        var torso = new VoxelCanvas(12, 6, 14);
        torso.Fill(new(0, 0, 0), new(11, 5, 13), ModelPalette.Shirt);
        foreach (int x in (int[])[0, 11])
        {
            torso[x, 0, 13] = 0;
            torso[x, 5, 13] = 0;
        }

        torso.Paint((x, y, z, color) => z switch
        {
            <= 1 => ModelPalette.Trousers.At(x, y, z),
            2 => ModelPalette.Belt.At(x, y, z),
            _ => color,
        });
        Flesh(torso);

        // The buckle, the button placket (off centre, as on a real shirt), and three buttons.
        torso.Set(5, 0, 2, ModelPalette.Buckle);
        torso.Set(6, 0, 2, ModelPalette.Buckle);
        for (int z = 3; z <= 12; z++)
        {
            torso.Set(6, 0, z, ModelPalette.ShirtTrim);
        }

        foreach (int z in (int[])[4, 7, 10])
        {
            torso.Set(6, 0, z, ModelPalette.Button);
        }

        // The open collar: a V of skin at the neck, edged with trim.
        for (int x = 4; x <= 7; x++)
        {
            torso.Set(x, 0, 13, ModelPalette.Skin);
            torso.Set(x, 1, 13, ModelPalette.Skin);
            torso.Set(x, 2, 13, ModelPalette.ShirtTrim);
        }

        torso.Set(5, 0, 12, ModelPalette.Skin);
        torso.Set(3, 0, 13, ModelPalette.ShirtTrim);
        torso.Set(8, 0, 13, ModelPalette.ShirtTrim);

        // A chest pocket on the figure's left.
        for (int x = 8; x <= 10; x++)
        {
            torso.Set(x, 0, 10, ModelPalette.ShirtTrim);
            torso[x, 0, 9] = ModelPalette.Shirt.Shade(0);
            torso[x, 0, 8] = ModelPalette.Shirt.Shade(0);
        }

        return torso;
    }

    /// <summary>The right arm; x = 3 is the side towards the torso.</summary>
    public static VoxelCanvas ArmRight()
    {
        var arm = new VoxelCanvas(4, 4, 15);
        arm.Fill(new(0, 0, 0), new(3, 3, 14), (x, y, z) => z switch
        {
            <= 4 => ModelPalette.Skin.At(x, y, z),
            5 => ModelPalette.ShirtTrim.At(x, y, z),
            _ => ModelPalette.Shirt.At(x, y, z),
        });

        // A narrower fingertip end, a thumb in front on the inner side, and a rounded shoulder.
        foreach (int x in (int[])[0, 3])
        {
            foreach (int y in (int[])[0, 3])
            {
                arm[x, y, 0] = 0;
            }
        }

        arm[3, 0, 1] = 0;
        arm[0, 0, 14] = 0;
        arm[0, 3, 14] = 0;
        Flesh(arm);
        arm.Set(3, 0, 2, ModelPalette.SkinShadow);
        arm.Set(3, 0, 3, ModelPalette.SkinShadow);
        return arm;
    }

    public static VoxelCanvas ArmLeft() => ArmRight().MirrorX();

    /// <summary>The right leg; x = 0 is the outer side, y = 0 the toe cap of the shoe.</summary>
    public static VoxelCanvas LegRight()
    {
        var leg = new VoxelCanvas(5, 7, 18);
        leg.Fill(new(2, 3, 0), new(2, 3, 0), ModelPalette.Sole);
        leg.Fill(new(1, 2, 1), new(3, 4, 1), ModelPalette.Sole);
        leg.Fill(new(0, 0, 2), new(4, 6, 2), ModelPalette.Shoe);
        leg.Fill(new(0, 1, 3), new(4, 6, 17), (x, y, z) => z == 3 ? ModelPalette.TrouserSeam.At(x, y, z) : ModelPalette.Trousers.At(x, y, z));
        Flesh(leg);
        for (int x = 1; x <= 3; x++)
        {
            leg.Set(x, 1, 2, ModelPalette.Lace);
        }

        for (int z = 4; z <= 17; z++)
        {
            leg.Set(0, 3, z, ModelPalette.TrouserSeam);
            leg.Set(0, 4, z, ModelPalette.TrouserSeam);
        }

        return leg;
    }

    public static VoxelCanvas LegLeft() => LegRight().MirrorX();

    /// <summary>Recolours every cell enclosed on all six sides as flesh.</summary>
    private static void Flesh(VoxelCanvas part)
    {
        var inner = new List<(int X, int Y, int Z)>();
        part.Paint((x, y, z, color) =>
        {
            if (part[x - 1, y, z] != 0 && part[x + 1, y, z] != 0 && part[x, y - 1, z] != 0 &&
                part[x, y + 1, z] != 0 && part[x, y, z - 1] != 0 && part[x, y, z + 1] != 0)
            {
                inner.Add((x, y, z));
            }

            return color;
        });
        foreach ((int x, int y, int z) in inner)
        {
            part.Set(x, y, z, ModelPalette.Flesh);
        }
    }
}
