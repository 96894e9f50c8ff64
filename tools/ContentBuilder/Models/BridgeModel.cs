namespace ContentBuilder.Models;

/// <summary>
/// Two stone pillars joined by a thin wooden deck, for showing a collapse: cut the deck and the
/// shorter side falls away with its pillar. File z is up, the span runs along x.
/// </summary>
internal static class BridgeModel
{
    public const int Length = 40;
    public const int Width = 6;
    public const int Height = 20;

    /// <summary>Pillars are this many cells along the span.</summary>
    public const int PillarLength = 6;

    /// <summary>The deck's lowest layer; it is two cells thick and four wide.</summary>
    public const int DeckBottom = 16;

    public static VoxelCanvas Build()
    {
        var bridge = new VoxelCanvas(Length, Width, Height);
        bridge.Fill(new(0, 0, 0), new(PillarLength - 1, Width - 1, Height - 1), ModelPalette.Stone);
        bridge.Fill(new(Length - PillarLength, 0, 0), new(Length - 1, Width - 1, Height - 1), ModelPalette.Stone);
        // Planks across the span, a darker one every fourth cell.
        bridge.Fill(new(PillarLength, 1, DeckBottom), new(Length - PillarLength - 1, Width - 2, DeckBottom + 1), (x, y, z) =>
            x % 4 == 0 ? ModelPalette.CrateFrame.At(x, y, z) : ModelPalette.CrateBoard.At(x, y, z));
        return bridge;
    }
}
