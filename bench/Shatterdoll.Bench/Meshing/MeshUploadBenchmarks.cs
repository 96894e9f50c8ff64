using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Shardwell;
using Shatterdoll.Engine;
using Shatterdoll.Engine.Raylib;

namespace Shatterdoll.Bench.Meshing;

/// <summary>
/// The upload of a rebuilt mesh to the graphics card, the main-thread step that follows the
/// install: the 64^3 noise grid's mesh (1.5 million vertices) and a 64-cell ball's, each
/// uploaded afresh per iteration as after a rebuild. Needs a window (run under xvfb-run).
/// </summary>
[SimpleJob(RunStrategy.Monitoring, iterationCount: 15, invocationCount: 1)]
public class MeshUploadBenchmarks
{
    private RaylibBackend? backend;
    private GpuMeshCache? cache;
    private Mesh mesh = null!;
    private int frame;

    [Params(VoxelPattern.Noise, VoxelPattern.Ball)]
    public VoxelPattern Pattern { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        backend = new RaylibBackend(multisampling: false);
        cache = new GpuMeshCache();
        var rebuilder = new MeshRebuilder();
        mesh = BitRowMeshingBenchmarks.Rebuild(rebuilder, BenchGrids.Make(64, Pattern))!;
        Upload();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        cache?.Dispose();
        backend?.Dispose();
    }

    // A rebuild installs new geometry: the next draw uploads it again.
    [IterationSetup]
    public void Rebuilt() => mesh.SetGeometry(mesh.Vertices, mesh.Normals, mesh.Colors, mesh.Uv, mesh.Triangles, mesh.Bounds, mesh.IndexFormat);

    [Benchmark]
    public int Upload() => cache!.Get(mesh, ++frame).Count;
}
