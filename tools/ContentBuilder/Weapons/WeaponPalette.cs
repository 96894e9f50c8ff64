/*
 * Registers the named materials with one builder and turns them into the colour table the models
 * are written with. The model methods in WeaponModels pass a material to Fill or Set, or call At
 * or Shade on it to get the byte for a single cell, where 0 stands for an empty cell. All the work
 * happens in static initialisers, which C# runs from top to bottom, so a new material belongs
 * below Builder and above Colors, whose Build call ends the sequence.
 */
using ContentBuilder.Models;
using Plinthwise.Writer;

namespace ContentBuilder.Weapons;

/// <summary>
/// The palette the weapon models share. It is separate from the figure's so that adding weapon
/// colours leaves every figure and prop file as it is.
/// </summary>
internal static class WeaponPalette
{
    /// <summary>
    /// Must stay the first field: a material declared above it would call Add on null, and the type
    /// would fail to initialise.
    /// </summary>
    private static readonly PaletteBuilder Builder = new();

    // Wood and steel of the hafted tools.
    public static readonly Material Haft = Builder.Add("haft", 150, 98, 56, 4, 0.12);
    public static readonly Material HaftEnd = Builder.Add("haft end", 104, 66, 38, 2, 0.08);
    public static readonly Material Steel = Builder.Add("steel", 108, 114, 124, 3, 0.08);
    public static readonly Material SteelEdge = Builder.Add("steel edge", 200, 206, 214, 2, 0.04);

    // Baseball bat.
    public static readonly Material Ash = Builder.Add("ash", 214, 172, 116, 4, 0.07);
    public static readonly Material GripTape = Builder.Add("grip tape", 42, 42, 48, 2, 0.14);

    // Anvil.
    public static readonly Material Iron = Builder.Add("iron", 60, 62, 68, 3, 0.1);
    public static readonly Material IronFace = Builder.Add("iron face", 142, 146, 152, 2, 0.05);
    /// <summary>
    /// Set on one cell, (9, 2, 7), after IronFace has filled that layer; the other order would
    /// paint the hole over.
    /// </summary>
    public static readonly Material IronHole = Builder.Add("iron hole", 22, 22, 26, 1, 0);

    // Crowbar.
    public static readonly Material RedPaint = Builder.Add("red paint", 192, 34, 30, 3, 0.09);
    public static readonly Material BareSteel = Builder.Add("bare steel", 156, 158, 164, 2, 0.05);

    // Ball.
    public static readonly Material BallWhite = Builder.Add("ball white", 238, 238, 232, 3, 0.025);
    public static readonly Material BallBlack = Builder.Add("ball black", 36, 36, 40, 2, 0.1);
    /// <summary>
    /// Fills the ball deeper than 1.5 cells below its surface: with radius 6, cells whose centre is
    /// under 4.5 from the middle.
    /// </summary>
    public static readonly Material BallCore = Builder.Add("ball core", 98, 94, 90, 2, 0.08);

    // Katana.
    public static readonly Material Blade = Builder.Add("blade", 146, 154, 168, 3, 0.05);
    public static readonly Material BladeEdge = Builder.Add("blade edge", 232, 236, 240, 2, 0.02);
    public static readonly Material Tsuba = Builder.Add("tsuba", 46, 40, 36, 2, 0.12);
    public static readonly Material Habaki = Builder.Add("habaki", 204, 162, 70, 2, 0.06);
    public static readonly Material Ito = Builder.Add("ito wrap", 36, 38, 70, 2, 0.1);
    public static readonly Material Samegawa = Builder.Add("samegawa", 226, 222, 204, 1, 0);

    // Chainsaw.
    public static readonly Material Orange = Builder.Add("chainsaw orange", 238, 114, 26, 3, 0.07);
    public static readonly Material Plastic = Builder.Add("black plastic", 40, 40, 42, 3, 0.1);
    public static readonly Material BarSteel = Builder.Add("bar steel", 150, 154, 162, 2, 0.06);
    public static readonly Material Chain = Builder.Add("chain", 78, 80, 86, 2, 0.1);
    /// <summary>
    /// Alternates along the bar: even x puts a tooth above the chain at z 5, odd x below it at z 1.
    /// </summary>
    public static readonly Material Tooth = Builder.Add("tooth", 214, 216, 220, 1, 0);
    public static readonly Material Label = Builder.Add("label", 246, 240, 222, 1, 0);

    // Sawblade.
    public static readonly Material SawSteel = Builder.Add("saw steel", 166, 172, 180, 3, 0.05);
    /// <summary>
    /// Starts beyond radius 8; from 7 to 8 the foot of a tooth is still SawSteel.
    /// </summary>
    public static readonly Material SawTooth = Builder.Add("saw tooth", 220, 224, 230, 2, 0.03);
    public static readonly Material SawHub = Builder.Add("saw hub", 72, 74, 80, 2, 0.06);
    /// <summary>
    /// Shared with the boxing machine's base plate, so a change here recolours its corner bolts
    /// too.
    /// </summary>
    public static readonly Material HubBolt = Builder.Add("hub bolt", 184, 188, 194, 1, 0);

    // Boxing machine and glove.
    public static readonly Material MachineYellow = Builder.Add("machine yellow", 226, 178, 40, 3, 0.06);
    public static readonly Material MachineSteel = Builder.Add("machine steel", 66, 68, 74, 3, 0.08);
    public static readonly Material HazardBlack = Builder.Add("hazard black", 30, 30, 32, 1, 0);
    /// <summary>
    /// Painted over the middle of a MachineSteel rectangle, which leaves a ring one cell wide.
    /// </summary>
    public static readonly Material Mouth = Builder.Add("mouth", 18, 18, 20, 1, 0);
    public static readonly Material GloveRed = Builder.Add("glove red", 206, 30, 32, 3, 0.08);
    public static readonly Material GloveSeam = Builder.Add("glove seam", 146, 20, 22, 1, 0);
    public static readonly Material GloveCuff = Builder.Add("glove cuff", 236, 234, 226, 2, 0.03);

    /// <summary>The 256 entries for the RGBA chunk.</summary>
    public static IReadOnlyList<Rgba> Colors { get; } = Builder.Build();
}
