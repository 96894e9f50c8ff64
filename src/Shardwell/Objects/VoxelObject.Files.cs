using Plinthwise;
using Shatterdoll.Engine;

namespace Shardwell;

// Where a model comes from: the packed content by path, or a file read elsewhere and handed over
// (a player's own model dropped on the window), kept in the cache under its path all the same.
public sealed partial class VoxelObject
{
    private IVoxFile? givenFile;

    /// <summary>
    /// Builds this object from <paramref name="file"/>, already read, instead of reading
    /// <see cref="path"/> from the content folder; <see cref="path"/> (a player's model's full
    /// path) stays the cache key, so a later object with that path copies this one's model. Call
    /// it before the object first becomes active.
    /// </summary>
    public void UseFile(IVoxFile file)
    {
        ArgumentNullException.ThrowIfNull(file);
        givenFile = file;
    }

    /// <summary>
    /// True when <paramref name="world"/>'s cache keeps a model for <paramref name="modelPath"/>
    /// (read and built once already), with its grid's size, the cells its solid voxels span and
    /// their number; false when none is kept (nothing read under that path yet, or it did not build).
    /// </summary>
    public static bool TryGetCached(World world, string modelPath, out Vector3Int size, out Vector3Int extent, out int voxels)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(modelPath);
        var cache = world.RequireSystem<VoxelModelCache>();
        if (!cache.IsCached(modelPath))
        {
            size = extent = default;
            voxels = 0;
            return false;
        }

        (size, extent, voxels) = cache.Measure(modelPath);
        return true;
    }

    // The given file, or the packed one at modelPath; null (logged) when there is none to read.
    private IVoxFile? ReadModelFile(string modelPath)
    {
        if (givenFile is { } given)
        {
            givenFile = null;
            return given;
        }

        if (!Models.EnsurePackedFiles(this) || !ModelFileLoader.IsLoadable(modelPath, this))
        {
            return null;
        }

        if (debug)
        {
            Log.Info("Reading Model...", this);
        }

        return ModelFileLoader.Read(modelPath, this);
    }
}
