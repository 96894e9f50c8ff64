using ContentBuilder.Models;

namespace ContentBuilder.Weapons;

/// <summary>The powered things: chainsaw, sawblade and the boxing machine with its glove.</summary>
internal static partial class WeaponModels
{
    private const int SawTeeth = 14;

    /// <summary>22 x 6 x 9: the engine body at the back (low x), the bar with its chain running out along +x.</summary>
    public static VoxelCanvas Chainsaw()
    {
        var saw = new VoxelCanvas(22, 6, 9);
        saw.Fill(new(3, 1, 0), new(8, 4, 0), WeaponPalette.Plastic);
        saw.Fill(new(2, 0, 1), new(9, 5, 5), WeaponPalette.Orange);
        saw.Fill(new(3, 0, 6), new(8, 5, 6), (x, y, z) => y is 0 or 5 && x is 3 or 8 ? (byte)0 : WeaponPalette.Orange.At(x, y, z));
        saw.Set(4, 2, 7, WeaponPalette.Plastic);
        saw.Set(4, 3, 7, WeaponPalette.Plastic);

        // Cooling vents of the starter cover on the -y side, and a label beside them.
        saw.Fill(new(3, 0, 2), new(5, 0, 5), (x, y, z) => z % 2 == 0 ? WeaponPalette.Plastic.At(x, y, z) : (byte)0);
        saw.Fill(new(6, 0, 2), new(8, 0, 3), WeaponPalette.Label);

        // The rear handle: a loop behind the body.
        saw.Fill(new(0, 2, 2), new(0, 3, 6), WeaponPalette.Plastic);
        saw.Fill(new(1, 2, 6), new(2, 3, 6), WeaponPalette.Plastic);
        saw.Fill(new(1, 2, 2), new(1, 3, 2), WeaponPalette.Plastic);

        // The front handle over the body, and the hand guard in front of it.
        saw.Fill(new(7, 1, 8), new(7, 4, 8), WeaponPalette.Plastic);
        saw.Set(7, 1, 7, WeaponPalette.Plastic);
        saw.Set(7, 4, 7, WeaponPalette.Plastic);
        saw.Fill(new(10, 1, 5), new(10, 4, 7), WeaponPalette.Plastic);

        // The bar: steel between two runs of chain, a rounded nose, and cutting teeth standing off the chain.
        saw.Fill(new(10, 2, 2), new(20, 3, 4), (x, y, z) => z == 3 ? WeaponPalette.BarSteel.At(x, y, z) : WeaponPalette.Chain.At(x, y, z));
        saw.Fill(new(21, 2, 3), new(21, 3, 3), WeaponPalette.Chain);
        for (int x = 11; x <= 20; x++)
        {
            int z = x % 2 == 0 ? 5 : 1;
            saw.Fill(new(x, 2, z), new(x, 3, z), WeaponPalette.Tooth);
        }

        return saw;
    }

    /// <summary>
    /// 20 x 3 x 20: a disc one cell thick in the x-z plane, so it spins about y, with fourteen teeth
    /// leaning one way round its rim and a hub three cells thick.
    /// </summary>
    public static VoxelCanvas Sawblade()
    {
        const int size = 20;
        const double centre = size / 2.0;
        const double bodyRadius = 7.0;
        const double toothHeight = 2.6;
        var teeth = new (double X, double Z)[SawTeeth];
        for (int k = 0; k < SawTeeth; k++)
        {
            double angle = DetMath.Tau * (k + 0.5) / SawTeeth;
            teeth[k] = (DetMath.Cos(angle), DetMath.Sin(angle));
        }

        double halfGap = DetMath.Sin(Math.PI / SawTeeth);
        var blade = new VoxelCanvas(size, 3, size);
        for (int z = 0; z < size; z++)
        {
            for (int x = 0; x < size; x++)
            {
                double dx = x + 0.5 - centre;
                double dz = z + 0.5 - centre;
                double r = Math.Sqrt((dx * dx) + (dz * dz));
                if (r <= 2.6)
                {
                    Material hub = r <= 1.1 ? WeaponPalette.HubBolt : WeaponPalette.SawHub;
                    blade.Fill(new(x, 0, z), new(x, 2, z), hub);
                    continue;
                }

                if (r <= bodyRadius)
                {
                    // A ground ring part-way out, as blades show from the grinder.
                    bool ring = r is > 4.6 and < 5.4;
                    blade[x, 1, z] = ring ? WeaponPalette.SawSteel.Shade(0) : WeaponPalette.SawSteel.At(x, 1, z);
                    continue;
                }

                // Against the nearest tooth: the sine of the angle from its middle, -halfGap to +halfGap, raises the rim
                // into a ramp with a short flat top, so each tooth leans one way and keeps a cutting tip.
                double best = -2;
                double across = 0;
                foreach ((double tx, double tz) in teeth)
                {
                    double along = ((tx * dx) + (tz * dz)) / r;
                    if (along > best)
                    {
                        best = along;
                        across = ((tx * dz) - (tz * dx)) / r;
                    }
                }

                double rise = (Math.Clamp(across / halfGap, -1, 1) + 1) / 2;
                double rim = bodyRadius + 0.7 + ((toothHeight - 0.7) * Math.Min(1, rise / 0.75));
                if (r <= rim)
                {
                    blade.Set(x, 1, z, r > bodyRadius + 1 ? WeaponPalette.SawTooth : WeaponPalette.SawSteel);
                }
            }
        }

        return blade;
    }

    /// <summary>16 x 12 x 34: base plate, post, and a housing at head height whose mouth on the -x face the glove punches from.</summary>
    public static VoxelCanvas BoxingMachine()
    {
        var machine = new VoxelCanvas(16, 12, 34);

        // The base plate, with hazard stripes round its edge and a bolt in each corner.
        machine.Fill(new(0, 0, 0), new(15, 11, 1), (x, y, z) =>
        {
            bool edge = x is 0 or 15 || y is 0 or 11;
            if (!edge)
            {
                return WeaponPalette.MachineSteel.At(x, y, z);
            }

            return ((x + y + z) / 2) % 2 == 0 ? WeaponPalette.MachineYellow.At(x, y, z) : WeaponPalette.HazardBlack.At(x, y, z);
        });
        foreach (int x in (int[])[2, 13])
        {
            foreach (int y in (int[])[2, 9])
            {
                machine.Set(x, y, 1, WeaponPalette.HubBolt);
            }
        }

        machine.Fill(new(10, 4, 2), new(13, 7, 22), WeaponPalette.MachineSteel);

        // The housing, its long top edges rounded off, a vent on the side facing -y.
        machine.Fill(new(2, 2, 23), new(15, 9, 33), (x, y, z) =>
            z == 33 && y is 2 or 9 ? (byte)0 : WeaponPalette.MachineYellow.At(x, y, z));
        machine.Fill(new(8, 2, 26), new(13, 2, 30), (x, y, z) => z % 2 == 0 ? WeaponPalette.HazardBlack.At(x, y, z) : (byte)0);

        // The mouth: a steel ring round a dark opening, centred where the glove sits.
        machine.Fill(new(2, 3, 24), new(2, 8, 32), WeaponPalette.MachineSteel);
        machine.Fill(new(2, 4, 25), new(2, 7, 31), WeaponPalette.Mouth);
        return machine;
    }

    /// <summary>8 x 8 x 7: the padded fist towards -x, the cuff at +x that sits against the machine's mouth.</summary>
    public static VoxelCanvas BoxingMachineGlove()
    {
        var glove = new VoxelCanvas(8, 8, 7);
        glove.Fill(new(0, 0, 0), new(6, 7, 6), (x, y, z) =>
        {
            double dx = (x + 0.5 - 3.6) / 3.6;
            double dy = (y + 0.5 - 4.0) / 4.0;
            double dz = (z + 0.5 - 3.5) / 3.5;
            if ((dx * dx) + (dy * dy) + (dz * dz) > 1.05)
            {
                return 0;
            }

            // The thumb's seam along the -y side.
            bool seam = y <= 1 && z == 4 && x is >= 2 and <= 5;
            return seam ? WeaponPalette.GloveSeam.At(x, y, z) : WeaponPalette.GloveRed.At(x, y, z);
        });
        glove.Fill(new(6, 0, 0), new(7, 7, 6), (x, y, z) =>
            InDisc(y, z, 4.0, 3.5, 3.3) ? WeaponPalette.GloveCuff.At(x, y, z) : (byte)0);
        return glove;
    }
}
