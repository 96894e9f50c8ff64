using System.Numerics;
using Shatterdoll.Engine;

namespace Shardwell.Tests.Objects;

/// <summary>
/// A world on the null backend over a content folder of its own: write model files into it,
/// add voxel objects and drive frames by hand.
/// </summary>
internal sealed class VoxelWorld : IDisposable
{
    public const float Step = 0.02f;

    private readonly TempFolder folder = new();
    private readonly PackedFilesScope content;

    public VoxelWorld()
    {
        content = new PackedFilesScope(folder.FullPath);
        // Job results land at fixed frames, so tests wait for them by frames; the solver keeps one
        // order, so the same frames give the same bodies in every process.
        World = new World { Clock = { FrameBoundJobs = true } };
        World.RequireSystem<PhysicsWorld>().Repeatable = true;
        // A path of its own per world, so the process-wide model caches never mix tests.
        Prefix = "models/" + Path.GetFileName(folder.FullPath) + "/";
    }

    public World World { get; }

    public string Prefix { get; }

    /// <summary>Writes a model file; returns its packed path.</summary>
    public string Write(string name, byte[] bytes)
    {
        var path = Prefix + name;
        var full = folder[path];
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
        return path;
    }

    /// <summary>True when this world keeps a model read from <paramref name="path"/>.</summary>
    public bool IsCached(string path) => World.GetSystem<VoxelModelCache>()?.IsCached(path) == true;

    public void Delete(string path) => File.Delete(folder[path]);

    /// <summary>A voxel object that builds on the next frame; configure it before then.</summary>
    public VoxelObject Add(string path, Action<VoxelObject>? configure = null, Vector3 position = default, string name = "Voxels")
    {
        var obj = new SceneObject(World, name);
        obj.Node.LocalPosition = position;
        var voxels = obj.AddComponent<VoxelObject>();
        voxels.path = path;
        configure?.Invoke(voxels);
        return voxels;
    }

    /// <summary>Adds and runs frames until the first mesh is installed.</summary>
    public VoxelObject Built(string path, Action<VoxelObject>? configure = null, Vector3 position = default)
    {
        var voxels = Add(path, configure, position);
        for (var i = 0; i < 500 && voxels.MeshFiler?.mesh is null; i++)
        {
            World.RunFrame(Step);
        }

        Assert.NotNull(voxels.MeshFiler?.mesh);
        return voxels;
    }

    public void Frames(int count) => World.RunFrames(count, Step);

    /// <summary>Runs frames until the object has no hit or rebuild in flight.</summary>
    public void Settle(VoxelObject voxels)
    {
        for (var i = 0; i < 500 && Busy(voxels); i++)
        {
            World.RunFrame(Step);
        }

        Assert.False(Busy(voxels), "the object is still rebuilding");
    }

    private static bool Busy(VoxelObject voxels) =>
        !voxels.IsDestroyed && (voxels.DestructionCount > 0 || voxels.RecalculationI is { IsDone: false });

    /// <summary>The world point of cell (x, y, z)'s centre in the object's model.</summary>
    public static Vector3 CellPoint(VoxelObject voxels, float x, float y, float z) =>
        voxels.MeshFiler!.Node.TransformPoint(new Vector3(x, y, z));

    public void Dispose()
    {
        World.Dispose();
        content.Dispose();
        folder.Dispose();
    }
}
