using System.Numerics;
using BenchmarkDotNet.Attributes;
using Shardwell;
using Shatterdoll.Engine;

namespace Shatterdoll.Bench.Search;

/// <summary>
/// One strength-1 hit's worth of nearest-cell searches (30 removals at a surface point) on solid
/// grids: the outward search next to the full scan it must equal.
/// </summary>
[MemoryDiagnoser]
public class NearestVoxelBench
{
    private VoxelData grid;
    private Voxel[] pristine = [];

    [Params(16, 32, 64)]
    public int Size { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        pristine = new Voxel[Size * Size * Size];
        for (var i = 0; i < pristine.Length; i++)
        {
            pristine[i] = new Voxel(Color.White, true);
        }

        grid = new VoxelData(new Vector3Int(Size, Size, Size), (Voxel[])pristine.Clone());
    }

    [IterationSetup]
    public void Restore() => Array.Copy(pristine, grid.Blocks, pristine.Length);

    [Benchmark(Baseline = true)]
    public int FullScan() => Hit(static (in VoxelData g, Vector3 p, float m) => VoxelSearch.NearestActiveFullScan(g, p, m));

    [Benchmark]
    public int Outward() => Hit(static (in VoxelData g, Vector3 p, float m) => VoxelSearch.NearestActive(g, p, m));

    private delegate int Search(in VoxelData grid, Vector3 point, float maxDistance);

    private int Hit(Search search)
    {
        // A hit on the middle of the top face, as a blow from above would land.
        var point = new Vector3(Size / 2f, Size - 0.5f, Size / 2f);
        var cleared = 0;
        for (var n = 0; n < 30; n++)
        {
            var f = search(grid, point, 10f);
            if (f < 0)
            {
                break;
            }

            grid.Blocks[f] = new Voxel(new Color(0, 0, 0), false);
            cleared++;
        }

        return cleared;
    }
}
