/*
 * Checks where the costs around a hit are paid, by reading what a build, a cut or a hit leaves
 * behind instead of timing it. The hull tests ask a mesh whether it already holds its hull before
 * anything requests one. The meter test has to let the rebuild settle and run frames before
 * reading HitMeter, because a hit is counted only then. The warm-up test compares the surrounding
 * world, random sequence and sound manager with their state before the run.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Shardwell.Tests.Objects;
using Shatterdoll.Engine;

namespace Shardwell.Tests.Destruction;

// What keeps a hit off the main thread: the collider's hull made with the mesh on the worker,
// fragments' hulls made when they are cut, the per-hit meter and the start-up warm-up.
public sealed class HitCostTests
{
    [Fact]
    public void ARebuildForACollidedModelBringsTheHullItsWorkerWorkedOut()
    {
        var grid = Grids.Random(31, 9, 7, 8, 0.6, 3);
        // WithHull belongs to the pool, so one pool serves both halves of the test: builds follow
        // whatever the flag says at that moment.
        using var pool = new BitMeshPool { WithHull = true };
        var mesh = Build(pool, grid);

        // Handed over with the mesh: nothing is worked out when a collider first asks.
        Assert.True(mesh.HasConvexHull);
        // The hull worked out directly from the finished mesh's vertices is the yardstick; point
        // count, volume and centroid must match it exactly, with no tolerance.
        var expected = ConvexHull.Of(mesh.Vertices);
        Assert.Equal(expected.PointCount, mesh.ConvexHull.PointCount);
        Assert.Equal(expected.Volume, mesh.ConvexHull.Volume);
        Assert.Equal(expected.Centroid, mesh.ConvexHull.Centroid);

        // A model without a collider has its builds make none.
        pool.WithHull = false;
        Assert.False(Build(pool, grid).HasConvexHull);
    }

    [Fact]
    public void FragmentsWorkOutTheirHullsWhenCutAndKeepThemForEveryRelease()
    {
        using var w = new VoxelWorld();
        var model = VoxelModels.File(VoxelModels.Box(12, 2, 2));
        // Cell indices run along x first, so with a length of 12 an offset of 12 is the next row.
        // Entry 0 is "0,1,12,13", a 2 by 2 block, and entry 5 is "10,11,22,23". The six entries
        // cover 24 of the 48 cells.
        w.Write("row_0.txt", System.Text.Encoding.UTF8.GetBytes(string.Join(";", Enumerable.Range(0, 6).Select(f => $"{2 * f},{(2 * f) + 1},{(2 * f) + 12},{(2 * f) + 13}"))));
        var voxels = w.Built(w.Write("row.vox", model), v =>
        {
            v.destructible = true;
            v.isResetable = true;
            v.destructionType = VoxelObject.DestructionType.PreCalculatedFragments;
            v.destructionSS.collisionClip = [];
            v.delayRecalculation = false;
            v.destructionGS.maxVoxelDistance = 100f;
        });
        var meshes = voxels.Fragments.fragmentsT.Select(n => n!.Find(DebrisBox.ModelChildName)!.SceneObject.GetComponent<MeshHolder>()!.mesh!).ToArray();
        Assert.All(meshes, m => Assert.True(m.HasConvexHull));
        // Taken before the first hit, so the comparison after both rounds shows whether a release
        // or a reset replaced a hull.
        var hulls = meshes.Select(m => m.ConvexHull).ToArray();

        for (var round = 0; round < 2; round++)
        {
            voxels.AddDestruction(1f, VoxelWorld.CellPoint(voxels, 0, 0, 0), Vector3.UnitY);
            w.Settle(voxels);
            w.Frames(2);
            // A released fragment is detached from the fragment parent, so a null Parent picks out
            // the ones this round let go.
            var released = voxels.Fragments.fragmentsT.Where(n => n!.Parent is null).ToArray();
            Assert.NotEmpty(released);
            // Each released fragment is a body of its own voxels' mass, its centre inside it.
            foreach (var node in released)
            {
                var body = node!.SceneObject.GetComponent<RigidBody>()!;
                Assert.True(body.Mass > 0f);
                var box = node.SceneObject.GetComponentInChildren<MeshCollider>()!.Bounds;
                Assert.True(box.Contains(body.WorldCenterOfMass), $"centre {body.WorldCenterOfMass} outside {box.Min}..{box.Max}");
            }

            // The reset takes the fragments back, which lets the second round release them again
            // from the same starting state.
            voxels.ResetModel(true);
            w.Frames(2);
        }

        // Released twice, reset twice: the same hulls, worked out once.
        Assert.Equal(hulls, meshes.Select(m => m.ConvexHull));
    }

    [Fact]
    public void EachHitIsMeteredOnceItsRebuildIsInAndTheRunReportSaysSo()
    {
        using var w = new VoxelWorld();
        var voxels = w.Built(w.Write("box.vox", VoxelModels.File(VoxelModels.Box(6, 6, 6))), v =>
        {
            v.destructible = true;
            v.destructionType = VoxelObject.DestructionType.PassiveVoxelRemoval;
            v.destructionSS.collisionClip = [];
            v.delayRecalculation = false;
        });
        var meter = w.World.RequireSystem<HitMeter>();

        voxels.AddDestruction(1f, VoxelWorld.CellPoint(voxels, 3, -0.5f, 3), -Vector3.UnitY);
        // The count is still zero straight after the call, since a hit is metered only when its
        // rebuilt mesh has arrived.
        Assert.Equal(0, meter.Count);
        w.Settle(voxels);
        w.Frames(2);
        Assert.Equal(1, meter.Count);
        Assert.True(meter.FirstMilliseconds > 0.0);

        // Two hits in one frame share one rebuild; each is counted once.
        voxels.AddDestruction(1f, VoxelWorld.CellPoint(voxels, 0, -0.5f, 0), -Vector3.UnitY);
        voxels.AddDestruction(1f, VoxelWorld.CellPoint(voxels, 5, -0.5f, 5), -Vector3.UnitY);
        w.Settle(voxels);
        w.Frames(2);
        Assert.Equal(3, meter.Count);
        // Twenty idle frames would expose a hit that is counted again later.
        w.Frames(20);
        Assert.Equal(3, meter.Count);

        var report = new JsonObject();
        new HitsReport().Contribute(w.World, report);
        Assert.Equal(3, (int)report["hits"]!["count"]!);
        // The report rounds to three decimals, so the meter's value is rounded the same way before
        // comparing.
        Assert.Equal(Math.Round(meter.FirstMilliseconds, 3), (double)report["hits"]!["firstMs"]!);
        Assert.True((double)report["hits"]!["mainMs"]!["max"]! >= (double)report["hits"]!["mainMs"]!["p50"]!);
    }

    [Fact]
    public void TheWarmUpHitsEveryKindInAWorldOfItsOwnAndLeavesTheGameAsItWas()
    {
        using var w = new VoxelWorld();
        var path = w.Write("warm.vox", VoxelModels.File(VoxelModels.Box(5, 4, 6)));
        var objects = w.World.ObjectCount;
        // Seeding, drawing once and seeding again gives the value the next draw must return. A
        // warm-up that used up or reseeded the shared sequence would change it.
        Rng.Seed(77);
        var expected = Rng.Value;
        Rng.Seed(77);

        Assert.True(DestructionWarmUp.Run(path, Enum.GetValues<VoxelObject.DestructionType>()));

        Assert.Same(w.World, World.Current);
        Assert.Equal(expected, Rng.Value);
        Assert.Null(SoundManager.instance);
        Assert.Equal(objects, w.World.ObjectCount);
        // A model that is not there makes the run return false instead of throwing.
        Assert.False(DestructionWarmUp.Run(w.Prefix + "missing.vox", [VoxelObject.DestructionType.PassiveVoxelRemoval]));
    }

    /// <summary>
    /// The builder is disposed on return while the mesh lives on, so callers may use the mesh but
    /// must keep the pool until they are done.
    /// </summary>
    private static Mesh Build(BitMeshPool pool, VoxelData grid)
    {
        using var builder = new BitMeshBuilder(pool);
        builder.StartMeshDrawing(grid);
        return builder.GetVoxelObject(true)!;
    }
}
