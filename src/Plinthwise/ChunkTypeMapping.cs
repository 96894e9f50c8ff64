namespace Plinthwise;

/// <summary>The fixed table from four-character chunk ids to <see cref="ChunkType"/> values.</summary>
internal static class ChunkTypeMapping
{
    // Built once on first use and never changed afterwards, so concurrent readers are safe.
    private static readonly Dictionary<string, ChunkType> ByName = new(StringComparer.Ordinal)
    {
        ["MAIN"] = ChunkType.Main,
        ["PACK"] = ChunkType.Pack,
        ["SIZE"] = ChunkType.Size,
        ["XYZI"] = ChunkType.Voxel,
        ["RGBA"] = ChunkType.Palette,
        ["MATT"] = ChunkType.MaterialOld,
        ["MATL"] = ChunkType.MaterialNew,
        ["nTRN"] = ChunkType.TransformNode,
        ["nGRP"] = ChunkType.GroupNode,
        ["nSHP"] = ChunkType.ShapeNode,
        ["LAYR"] = ChunkType.Layer,
        ["rOBJ"] = ChunkType.Object,
        ["rCAM"] = ChunkType.Camera,
        ["NOTE"] = ChunkType.Note,
        ["IMAP"] = ChunkType.IndexMap,
    };

    private static readonly Dictionary<ChunkType, string> ById = ByName.ToDictionary(pair => pair.Value, pair => pair.Key);

    /// <summary>The type of a four-character chunk id; throws <see cref="ArgumentOutOfRangeException"/> for an id outside the table.</summary>
    public static ChunkType GetChunkId(string chunkType)
    {
        ArgumentNullException.ThrowIfNull(chunkType);
        if (ByName.TryGetValue(chunkType, out ChunkType type))
        {
            return type;
        }

        throw new ArgumentOutOfRangeException(
            nameof(chunkType),
            "Could not resolve '" + chunkType + "' to an internal chunk type. Has the format specification changed?");
    }

    /// <summary>The four-character id written in files for <paramref name="chunkType"/> (the inverse of <see cref="GetChunkId"/>).</summary>
    public static string GetChunkName(ChunkType chunkType) =>
        ById.TryGetValue(chunkType, out string? name)
            ? name
            : throw new ArgumentOutOfRangeException(nameof(chunkType), chunkType, "Not a chunk type of the .vox format.");
}
