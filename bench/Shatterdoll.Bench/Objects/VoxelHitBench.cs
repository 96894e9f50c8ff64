using System.Numerics;
using BenchmarkDotNet.Attributes;
using Plinthwise.Writer;
using Shardwell;
using Shatterdoll.Engine;
using Shatterdoll.TestSupport;

namespace Shatterdoll.Bench.Objects;

/// <summary>
/// Main-thread cost of one strength-1 hit on a voxel object: the hit itself (30 nearest-cell
/// removals, then the rebuild's start, which copies the grid for its job) and the frame that
/// installs the rebuilt mesh and collider (mesh from the job's output, then the physics step that
/// refits the collider). The worker job runs between the two and is not counted. Next to them: the
/// 30 removals alone with the outward search and with the full scan it equals, and an empty frame.
/// </summary>
[MemoryDiagnoser]
public class VoxelHitBench
{
    private const float Step = 0.02f;

    private string root = string.Empty;
    private World world = null!;
    private VoxelObject voxels = null!;
    private Voxel[] pristine = [];
    private VoxelData scratch;
    private readonly int[] clearedCells = new int[30];
    private Vector3 worldPoint;
    private Vector3 worldNormal;
    private Vector3 localPoint;

    /// <summary>"torso": the figure's torso (12 x 6 x 14); "solid64": a solid 64^3 block.</summary>
    [Params("torso", "solid64")]
    public string Model { get; set; } = "torso";

    [Params(VoxelObject.GenerationType.Safe, VoxelObject.GenerationType.Fast)]
    public VoxelObject.GenerationType Builder { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        root = Path.Combine(Path.GetTempPath(), "voxel-hit-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(Path.Combine(root, "models"));
        var file = Path.Combine(root, "models", Model + ".vox");
        File.WriteAllBytes(file, Model == "torso" ? File.ReadAllBytes(Path.Combine(RepositoryFolders.Content, "models", "Figure", "torso.vox")) : SolidBlock(64));
        PackedFiles.Initialise(root);

        world = new World();
        var obj = new SceneObject(world, Model);
        voxels = obj.AddComponent<VoxelObject>();
        voxels.path = "models/" + Model + ".vox";
        voxels.destructible = true;
        voxels.destructionType = VoxelObject.DestructionType.PassiveVoxelRemoval;
        voxels.destructionSS.collisionClip = [];
        voxels.delayRecalculation = false;
        voxels.generationType = Builder;
        voxels.use32BitInt = true;
        for (var i = 0; i < 1000 && voxels.MeshFiler?.mesh is null; i++)
        {
            world.RunFrame(Step);
            Thread.Sleep(1);
        }

        if (voxels.MeshFiler?.mesh is null)
        {
            throw new InvalidOperationException($"The {Model} model did not build; see the log.");
        }

        pristine = (Voxel[])voxels.Data.Blocks.Clone();
        scratch = new VoxelData(voxels.Data.Size, (Voxel[])pristine.Clone());

        // The middle of the front face (the file's y = 0 side), hit straight on.
        var size = voxels.Data.Size;
        localPoint = new Vector3(size.X / 2f, -0.5f, size.Z / 2f);
        var drawn = voxels.MeshFiler!.Node;
        worldPoint = drawn.TransformPoint(localPoint);
        worldNormal = drawn.TransformDirection(-Vector3.UnitY);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        world.Dispose();
        Directory.Delete(root, recursive: true);
    }

    [IterationSetup(Targets = [nameof(Hit)])]
    public void RestoreModel() => Array.Copy(pristine, voxels.Data.Blocks, pristine.Length);

    // The rebuild a hit starts finishes outside the measurement.
    [IterationCleanup(Targets = [nameof(Hit)])]
    public void FinishRebuild() => Settle();

    /// <summary>A hit whose rebuild job has already finished, so the measured frame only installs.</summary>
    [IterationSetup(Targets = [nameof(InstallFrame)])]
    public void HitAndWaitForTheJob()
    {
        RestoreModel();
        voxels.AddDestruction(1f, worldPoint, worldNormal);
        while (voxels.MeshBuildInFlight is { } build && !build.IsCompleted())
        {
            Thread.SpinWait(100);
        }
    }

    [IterationCleanup(Targets = [nameof(InstallFrame)])]
    public void CheckInstalled() => Settle();

    [Benchmark(Baseline = true)]
    public int FullScanRemovals() => Removals(static (in VoxelData g, Vector3 p, float m) => VoxelSearch.NearestActiveFullScan(g, p, m));

    [Benchmark]
    public int OutwardRemovals() => Removals(static (in VoxelData g, Vector3 p, float m) => VoxelSearch.NearestActive(g, p, m));

    /// <summary>AddDestruction(1, point, normal): sound, removal, events, rebuild start.</summary>
    [Benchmark]
    public void Hit() => voxels.AddDestruction(1f, worldPoint, worldNormal);

    /// <summary>The frame after the job: mesh taken and installed, collider refitted by the physics step.</summary>
    [Benchmark]
    public void InstallFrame() => world.RunFrame(Step);

    /// <summary>A frame of the same world with nothing to install.</summary>
    [Benchmark]
    public void EmptyFrame() => world.RunFrame(Step);

    private delegate int Search(in VoxelData grid, Vector3 point, float maxDistance);

    private static byte[] SolidBlock(int n)
    {
        var cells = new List<VoxelEntry>(n * n * n);
        for (var z = 0; z < n; z++)
        {
            for (var y = 0; y < n; y++)
            {
                for (var x = 0; x < n; x++)
                {
                    // Colours in 8-cell bands, as a painted model has them, so faces merge.
                    cells.Add(new VoxelEntry((byte)x, (byte)y, (byte)z, (byte)(1 + (((x / 8) + (y / 8) + (z / 8)) % 5))));
                }
            }
        }

        return VoxWriter.Write(new VoxScene([new VoxSceneModel(new Int3(n, n, n), cells)]));
    }

    // 30 removals, then the cleared cells are put back for the next call.
    private int Removals(Search search)
    {
        var cleared = 0;
        for (var n = 0; n < 30; n++)
        {
            var f = search(scratch, localPoint, 10f);
            if (f < 0)
            {
                break;
            }

            scratch.Blocks[f] = new Voxel(new Color(0f, 0f, 0f), false);
            clearedCells[cleared++] = f;
        }

        for (var n = 0; n < cleared; n++)
        {
            scratch.Blocks[clearedCells[n]] = pristine[clearedCells[n]];
        }

        return cleared;
    }

    private void Settle()
    {
        for (var i = 0; i < 1000 && voxels.RecalculationI is { IsDone: false }; i++)
        {
            world.RunFrame(Step);
        }
    }
}
