using Shatterdoll.Engine;

namespace Shardwell;

// A model file is read and converted once per process: the first object to load a path keeps its
// drawn model object as a hidden template and an untouched copy of its grid here, and every later
// object with that path copies both.
public sealed partial class VoxelObject
{
    private static readonly Dictionary<string, SceneObject> _models = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, VoxelData> _data = new(StringComparer.Ordinal);
    private static bool _bsaInit;

    /// <summary>
    /// The template kept for <paramref name="modelPath"/> in <paramref name="world"/>, if any. A
    /// template left behind by a world that has shut down (tests and tools run several in one
    /// process) no longer counts, so the file is read again.
    /// </summary>
    private static SceneObject? CachedTemplate(string modelPath, World world) =>
        _models.TryGetValue(modelPath, out var template) && !template.IsDestroyed && ReferenceEquals(template.World, world) && _data.ContainsKey(modelPath)
            ? template
            : null;

    /// <summary>True when a template and grid for <paramref name="modelPath"/> are cached for the current world.</summary>
    internal static bool IsCached(string modelPath) =>
        World.Current is { } world && CachedTemplate(modelPath, world) is not null;

    /// <summary>A grid of the same size whose cells are copies, so edits of one never reach the other.</summary>
    private static VoxelData CopyGrid(in VoxelData source) => new(source.Size, (Voxel[])source.CheckedBlocks().Clone());
}
