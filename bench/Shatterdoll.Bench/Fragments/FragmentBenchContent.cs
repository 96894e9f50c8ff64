using Shardwell;
using Shatterdoll.Engine;
using Shatterdoll.TestSupport;

namespace Shatterdoll.Bench.Fragments;

/// <summary>
/// A content folder of its own for the fragment benchmarks: the figure's torso with its shipped
/// fragment file, and the same model where no fragment file lies beside it.
/// </summary>
internal sealed class FragmentBenchContent : IDisposable
{
    public const string WithFile = "models/Figure/torso.vox";
    public const string WithoutFile = "models/Uncut/torso.vox";

    private const float Step = 0.02f;

    private readonly string root = Path.Combine(Path.GetTempPath(), "fragment-bench-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N"));

    public FragmentBenchContent()
    {
        var model = File.ReadAllBytes(Path.Combine(RepositoryFolders.Content, WithFile));
        Write(WithFile, model);
        Write(FragmentFile.PathFor(WithFile, 0), File.ReadAllBytes(Path.Combine(RepositoryFolders.Content, FragmentFile.PathFor(WithFile, 0))));
        Write(WithoutFile, model);
        PackedFiles.Initialise(root);
        // The run-time cut warns on every build; the figures are what matters here.
        Log.ConsoleLevel = LogLevel.Error;
    }

    /// <summary>A destructible voxel object of <paramref name="path"/>, built: frames run until its first mesh is in.</summary>
    public static VoxelObject Build(World world, string path, VoxelObject.DestructionType type, Action<VoxelObject>? configure = null, float x = 0f)
    {
        var obj = new SceneObject(world, "Torso");
        obj.Node.Position = new System.Numerics.Vector3(x, 0f, 0f);
        var voxels = obj.AddComponent<VoxelObject>();
        voxels.path = path;
        voxels.destructible = true;
        voxels.destructionType = type;
        voxels.destructionSS.collisionClip = [];
        voxels.delayRecalculation = false;
        configure?.Invoke(voxels);
        for (var i = 0; i < 10_000 && voxels.MeshFiler?.mesh is null; i++)
        {
            world.RunFrame(Step);
        }

        return voxels.MeshFiler?.mesh is not null ? voxels : throw new InvalidOperationException($"{path} did not build; see the log.");
    }

    /// <summary>Runs frames until no build of the object is in flight.</summary>
    public static void Settle(World world, VoxelObject voxels)
    {
        for (var i = 0; i < 10_000 && (voxels.MeshBuildInFlight is not null || voxels.DestructionCount > 0); i++)
        {
            world.RunFrame(Step);
        }
    }

    public void Dispose() => Directory.Delete(root, recursive: true);

    private void Write(string path, byte[] bytes)
    {
        var full = Path.Combine(root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
    }
}
