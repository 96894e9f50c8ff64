using Shatterdoll.Engine;

namespace Shardwell;

/// <summary>
/// The models read so far in one world: a model file is read and converted once, the first object
/// to load a path keeps its drawn model object here as a hidden template (kept across scene loads)
/// with an untouched copy of its grid, and every later object with that path copies both. A new
/// world starts with an empty cache.
/// </summary>
internal sealed class VoxelModelCache : WorldSystem
{
    // The names say what they hold: the templates, the grids, and whether packed-file access was set up.
    private readonly Dictionary<string, SceneObject> _models = new(StringComparer.Ordinal);
    private readonly Dictionary<string, VoxelData> _data = new(StringComparer.Ordinal);
    private bool _bsaInit;

    /// <summary>The template kept for <paramref name="modelPath"/>, if it is still there and has its grid.</summary>
    public SceneObject? Template(string modelPath) =>
        _models.TryGetValue(modelPath, out var template) && !template.IsDestroyed && _data.ContainsKey(modelPath)
            ? template
            : null;

    /// <summary>True when a template and grid for <paramref name="modelPath"/> are kept.</summary>
    public bool IsCached(string modelPath) => Template(modelPath) is not null;

    /// <summary>Size of the grid kept for <paramref name="modelPath"/>, the cells its solid voxels span, and their number.</summary>
    /// <exception cref="KeyNotFoundException">No grid is kept for that path.</exception>
    public (Vector3Int Size, Vector3Int Extent, int Voxels) Measure(string modelPath)
    {
        var grid = _data[modelPath];
        int minX = int.MaxValue, minY = int.MaxValue, minZ = int.MaxValue, maxX = -1, maxY = -1, maxZ = -1, count = 0;
        for (var i = 0; i < grid.Blocks.Length; i++)
        {
            if (!grid.Blocks[i].active)
            {
                continue;
            }

            count++;
            var x = i % grid.Size.X;
            var y = i / grid.Size.X % grid.Size.Y;
            var z = i / (grid.Size.X * grid.Size.Y);
            minX = Math.Min(minX, x);
            minY = Math.Min(minY, y);
            minZ = Math.Min(minZ, z);
            maxX = Math.Max(maxX, x);
            maxY = Math.Max(maxY, y);
            maxZ = Math.Max(maxZ, z);
        }

        var extent = count == 0 ? default : new Vector3Int(maxX - minX + 1, maxY - minY + 1, maxZ - minZ + 1);
        return (grid.Size, extent, count);
    }

    /// <summary>An independent copy of the grid kept for <paramref name="modelPath"/>.</summary>
    /// <exception cref="KeyNotFoundException">No grid is kept for that path.</exception>
    public VoxelData CopyOfGrid(string modelPath) => _data[modelPath].Copy();

    /// <summary>Keeps an independent copy of <paramref name="grid"/> as the untouched grid of <paramref name="modelPath"/>.</summary>
    public void StoreGrid(string modelPath, in VoxelData grid) => _data[modelPath] = grid.Copy();

    /// <summary>
    /// Keeps a hidden, inactive copy of <paramref name="model"/> as the template of
    /// <paramref name="modelPath"/>, replacing an older one. Bodies and voxel colliders are
    /// per-object settings, so the template carries neither.
    /// </summary>
    public void StoreTemplate(string modelPath, SceneObject model)
    {
        ArgumentNullException.ThrowIfNull(model);
        using (World.SuspendActivation())
        {
            var template = World.Instantiate(model);
            template.SetActive(false);
            World.KeepAcrossScenes(template);
            foreach (var body in template.GetComponents<RigidBody>())
            {
                World.DestroyImmediate(body);
            }

            foreach (var voxelCollider in template.GetComponents<VoxelCollider>())
            {
                World.DestroyImmediate(voxelCollider);
            }

            if (_models.TryGetValue(modelPath, out var stale) && !stale.IsDestroyed)
            {
                World.DestroyImmediate(stale);
            }

            _models[modelPath] = template;
        }
    }

    /// <summary>
    /// Sets up the packed-file access the first time a model is read in this world, unless tests
    /// or tools pointed it at their own folder first; false (logged) when there is no content folder.
    /// </summary>
    public bool EnsurePackedFiles(Component context)
    {
        if (_bsaInit)
        {
            return true;
        }

        if (!PackedFiles.IsInitialised)
        {
            try
            {
                PackedFiles.Initialise();
            }
            catch (DirectoryNotFoundException e)
            {
                Log.Error(e.Message, context);
                return false;
            }
        }

        _bsaInit = true;
        return true;
    }
}
