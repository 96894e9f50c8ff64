namespace ContentBuilder.Models;

/// <summary>
/// Two slim stone pillars joined by a thin wooden deck, for showing a collapse: cut the deck and
/// the shorter side falls away, its pillar tipping over under the weight of its half of the deck.
/// File z is up, the span runs along x.
/// </summary>
internal static class BridgeModel
{
    public const int Length = 40;
    public const int Width = 6;
    public const int Height = 20;

    /// <summary>Pillars are this many cells along the span.</summary>
    public const int PillarLength = 2;

    /// <summary>The deck's lowest layer; it is three cells thick and two wide, so one hit's 30 voxels cut it through.</summary>
    public const int DeckBottom = 17;

    public static VoxelCanvas Build()
    {
        var bridge = new VoxelCanvas(Length, Width, Height);
        bridge.Fill(new(0, 0, 0), new(PillarLength - 1, Width - 1, Height - 1), ModelPalette.Stone);
        bridge.Fill(new(Length - PillarLength, 0, 0), new(Length - 1, Width - 1, Height - 1), ModelPalette.Stone);
        // Planks across the span, a darker one every fourth cell.
        bridge.Fill(new(PillarLength, 2, DeckBottom), new(Length - PillarLength - 1, 3, DeckBottom + 2), (x, y, z) =>
            x % 4 == 0 ? ModelPalette.CrateFrame.At(x, y, z) : ModelPalette.CrateBoard.At(x, y, z));
        return bridge;
    }
}
