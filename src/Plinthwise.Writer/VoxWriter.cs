/*
 * Turns a scene into file bytes by checking each model, emitting its two chunks, then adding the
 * node chunks and the palette and framing them all as children of MAIN. The public chunk methods
 * build single pieces, and VoxUpgrader uses SceneGraph and PaletteChunk to extend an existing
 * file. Models and nodes are tied by position alone, since shape i names model i, so both lists
 * must keep the same order. Sizes and voxels are range-checked only on the way through Write; a
 * direct call to SizeChunk or VoxelChunk skips that.
 */
using System.Globalization;

namespace Plinthwise.Writer;

/// <summary>
/// Writes a <see cref="VoxScene"/> as a .vox file in the scene-graph form the reader needs: the
/// SIZE/XYZI pairs, a root transform and group, one transform and shape node per model, and the
/// RGBA palette. The same scene always gives the same bytes.
/// </summary>
public static class VoxWriter
{
    /// <summary>Largest model extent per axis that the format allows.</summary>
    public const int MaxModelSize = 256;

    /// <summary>
    /// Ids 0 and 1 belong to the root pair, which is why TransformIdOf starts at 2; change them
    /// together or node ids collide.
    /// </summary>
    private const int RootTransformId = 0;
    private const int RootGroupId = 1;

    /// <summary>
    /// A scene with an empty model list still gives a file: the root transform, a group without
    /// children and the palette.
    /// </summary>
    public static byte[] Write(VoxScene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(scene.Models);
        IReadOnlyList<Rgba> palette = scene.Palette ?? DefaultPalette.Colors;
        var chunks = new List<byte[]>();
        for (int i = 0; i < scene.Models.Count; i++)
        {
            VoxSceneModel model = scene.Models[i] ?? throw new ArgumentException($"Model {i} is null; every entry of the scene's models must be set.", nameof(scene));
            Validate(model, i);
            chunks.Add(SizeChunk(model.Size));
            chunks.Add(VoxelChunk(model.Voxels));
        }

        chunks.AddRange(SceneGraph(scene.Models.Select(model => (model.Translation, model.Name)).ToList()));
        chunks.Add(PaletteChunk(palette));
        return VoxChunkWriter.File(scene.Version, VoxChunkWriter.Concat(chunks));
    }

    /// <summary>
    /// The whole file is built in memory first, so a scene that fails validation leaves the stream
    /// untouched. The stream is not closed here.
    /// </summary>
    public static void Write(VoxScene scene, Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        stream.Write(Write(scene));
    }

    public static byte[] SizeChunk(Int3 size) =>
        VoxChunkWriter.Chunk("SIZE", new VoxChunkWriter().Int32(size.X).Int32(size.Y).Int32(size.Z).ToArray());

    /// <summary>
    /// The content is a count and then four bytes per voxel, so two voxels take 4 + 8 = 12 bytes.
    /// </summary>
    public static byte[] VoxelChunk(IReadOnlyList<VoxelEntry> voxels)
    {
        ArgumentNullException.ThrowIfNull(voxels);
        var content = new VoxChunkWriter().Int32(voxels.Count);
        foreach (VoxelEntry voxel in voxels)
        {
            content.Byte(voxel.X).Byte(voxel.Y).Byte(voxel.Z).Byte(voxel.ColorIndex);
        }

        return VoxChunkWriter.Chunk("XYZI", content.ToArray());
    }

    /// <summary>An RGBA chunk of exactly 256 colours, in chunk order (entry j is colour index j + 1).</summary>
    public static byte[] PaletteChunk(IReadOnlyList<Rgba> colors)
    {
        ArgumentNullException.ThrowIfNull(colors);
        // The chunk carries no colour count of its own, so a list of another length is refused,
        // not padded or cut.
        if (colors.Count != PaletteChunkColorCount)
        {
            throw new ArgumentException($"A palette holds exactly {PaletteChunkColorCount} colours, not {colors.Count}; pass null for the default palette.", nameof(colors));
        }

        var content = new VoxChunkWriter();
        foreach (Rgba color in colors)
        {
            content.Byte(color.R).Byte(color.G).Byte(color.B).Byte(color.A);
        }

        return VoxChunkWriter.Chunk("RGBA", content.ToArray());
    }

    /// <summary>
    /// The node chunks that place model i (in list order) at its translation: root transform 0 →
    /// group 1 → transform 2 + 2i → shape 3 + 2i showing model i.
    /// </summary>
    public static IReadOnlyList<byte[]> SceneGraph(IReadOnlyList<(Int3 Translation, string? Name)> placements)
    {
        // Two placements give transforms 2 and 4, listed in the group, with shapes 3 and 5 below
        // them.
        ArgumentNullException.ThrowIfNull(placements);
        var chunks = new List<byte[]>
        {
            TransformNode(RootTransformId, RootGroupId, layerId: -1, [], []),
            GroupNode(RootGroupId, Enumerable.Range(0, placements.Count).Select(i => TransformIdOf(i)).ToArray()),
        };
        for (int i = 0; i < placements.Count; i++)
        {
            (Int3 t, string? name) = placements[i];
            // A null name leaves the dictionary empty, while an empty name still writes the
            // "_name" key.
            string[] attributes = name is null ? [] : ["_name", name];
            // The invariant culture keeps the minus sign the same on every machine, as in "5 0
            // -3".
            string translation = string.Create(CultureInfo.InvariantCulture, $"{t.X} {t.Y} {t.Z}");
            chunks.Add(TransformNode(TransformIdOf(i), TransformIdOf(i) + 1, layerId: 0, attributes, ["_t", translation]));
            chunks.Add(ShapeNode(TransformIdOf(i) + 1, i));
        }

        return chunks;
    }

    /// <summary>
    /// The global prefix is needed because the plain name PaletteChunk means the method of this
    /// class here.
    /// </summary>
    private static int PaletteChunkColorCount => global::Plinthwise.PaletteChunk.ColorCount;

    private static int TransformIdOf(int modelIndex) => 2 + (2 * modelIndex);

    /// <summary>
    /// The Int32(1) is the frame count and must match the single frame dictionary that follows it.
    /// The root passes an empty frame, which writes just a pair count of 0.
    /// </summary>
    private static byte[] TransformNode(int id, int childId, int layerId, string[] attributes, string[] frame) =>
        VoxChunkWriter.Chunk("nTRN", new VoxChunkWriter()
            .Int32(id).Dictionary(attributes)
            .Int32(childId).Int32(-1).Int32(layerId)
            .Int32(1).Dictionary(frame)
            .ToArray());

    /// <summary>
    /// Dictionary() without arguments writes a pair count of 0; the field has to be there even with
    /// no attributes, or the child count would be read in its place.
    /// </summary>
    private static byte[] GroupNode(int id, int[] children)
    {
        var content = new VoxChunkWriter().Int32(id).Dictionary().Int32(children.Length);
        foreach (int child in children)
        {
            content.Int32(child);
        }

        return VoxChunkWriter.Chunk("nGRP", content.ToArray());
    }

    /// <summary>
    /// The 1 is the number of models shown, followed by the model's id and its own empty
    /// dictionary.
    /// </summary>
    private static byte[] ShapeNode(int id, int modelId) =>
        VoxChunkWriter.Chunk("nSHP", new VoxChunkWriter().Int32(id).Dictionary().Int32(1).Int32(modelId).Dictionary().ToArray());

    /// <summary>
    /// The index serves only the messages, so that a caller can find the bad model in the list.
    /// </summary>
    private static void Validate(VoxSceneModel model, int index)
    {
        Int3 size = model.Size;
        if (size.X is < 1 or > MaxModelSize || size.Y is < 1 or > MaxModelSize || size.Z is < 1 or > MaxModelSize)
        {
            throw new ArgumentException($"Model {index} has size {size}; each extent must be 1 to {MaxModelSize} cells.", nameof(model));
        }

        ArgumentNullException.ThrowIfNull(model.Voxels);
        foreach (VoxelEntry voxel in model.Voxels)
        {
            // Coordinates are unsigned bytes, so only the upper bound needs a test: an extent of
            // 10 allows 0 to 9, and one of 256 allows every byte value.
            if (voxel.X >= size.X || voxel.Y >= size.Y || voxel.Z >= size.Z)
            {
                throw new ArgumentException($"Model {index} has a voxel at ({voxel.X}, {voxel.Y}, {voxel.Z}), outside its size {size}; enlarge the size or move the voxel.", nameof(model));
            }

            // Palette entry j is colour index j + 1, so index 0 has no entry to point to.
            if (voxel.ColorIndex == 0)
            {
                throw new ArgumentException($"Model {index} has a voxel at ({voxel.X}, {voxel.Y}, {voxel.Z}) with colour index 0; colour indices run from 1 to 255.", nameof(model));
            }
        }
    }
}
