/*
 * Follows a collapse through the frame loop of a VoxelWorld: a hit sets needsCollapsing, a later
 * frame starts the search (activeCollapsing), and its result drops the smaller parts as separate
 * objects. Most tests use the model from Build, a large block and a loose bar, so any hit on the
 * block lets the bar fall. Single frames are stepped where the order of these states matters;
 * otherwise Collapse runs until all of them have ended.
 */
using System.Numerics;
using Shardwell.Tests.Objects;
using Shatterdoll.Engine;

namespace Shardwell.Tests.Destruction;

public sealed class CollapseProcessingTests
{
    // A 10 x 10 x 5 block (500 voxels) and, apart from it, a 2 x 10 bar of 20.
    private static IEnumerable<(int, int, int, int)> BlockAndBar()
    {
        // The block uses colour indices 1 and 2 and the bar only 3, so a mesh made of the bar can
        // be recognised by its colour. Columns x = 10 and 11 stay empty and keep the two apart.
        for (var z = 0; z < 5; z++)
        {
            for (var y = 0; y < 10; y++)
            {
                for (var x = 0; x < 10; x++)
                {
                    yield return (x, y, z, 1 + ((x + y) % 2));
                }
            }
        }

        for (var y = 0; y < 10; y++)
        {
            yield return (12, y, 0, 3);
            yield return (13, y, 0, 3);
        }
    }

    /// <summary>
    /// The grid is 14 x 10 x 5 = 700 cells, of which 520 are solid. The caller's settings run last
    /// and so override the defaults given here.
    /// </summary>
    private static VoxelObject Build(VoxelWorld w, Action<VoxelObject>? configure = null) =>
        w.Built(w.Write("split.vox", VoxelModels.File(VoxelModels.Cells(14, 10, 5, BlockAndBar()))), v =>
        {
            v.destructible = true;
            v.collapse = true;
            v.destructionType = VoxelObject.DestructionType.PassiveVoxelRemoval;
            v.destructionSS.collisionClip = [];
            v.delayRecalculation = false;
            v.destructionGS.minCollisionMag = 0f;
            configure?.Invoke(v);
        });

    // Strength for exactly one voxel at the default factor of 30.
    private const float OneVoxel = (1f / 30f) + 1e-4f;

    /// <summary>
    /// Destroyed objects can still be listed in the world, so they are filtered out.
    /// </summary>
    private static List<SceneObject> Collapsed(VoxelWorld w) =>
        w.World.Objects.Where(o => o.Name == "Voxels" + VoxelObject.CollapsedSuffix && !o.IsDestroyed).ToList();

    private static void Collapse(VoxelWorld w, VoxelObject voxels)
    {
        // All three conditions are needed: a hit may still be running before needsCollapsing leads
        // to a search, and the search may outlast both.
        Assert.True(w.FramesWhile(() => voxels.Collapsing.needsCollapsing || voxels.Collapsing.activeCollapsing || voxels.DestructionCount > 0));
        w.Settle(voxels);
    }

    /// <summary>
    /// The bar has 20 voxels, so a limit of 19 is exceeded and the model becomes a body, while a
    /// limit of 20 is only reached and it does not.
    /// </summary>
    [Theory]
    [InlineData(19, true)]
    [InlineData(20, false)]
    public void TheSmallerPartFallsAsOneCollapsedObjectAndCanMakeTheModelABody(int limit, bool becomesBody)
    {
        using var w = new VoxelWorld();
        var voxels = Build(w, v =>
        {
            v.physicsOnCollapse = true;
            v.collapsePhysicsLimit = limit;
            v.totalMass = 7f;
        });
        // Read before the hit, because the collapse empties these cells.
        var barColour = voxels.Data.Blocks[VoxelData.Index(12, 0, 0, voxels.Data.Size)].color;

        // Takes one corner voxel of the block, far from the bar, so the block stays in one piece
        // with 499 voxels.
        voxels.AddDestruction(OneVoxel, VoxelWorld.CellPoint(voxels, 0, 0, 4), Vector3.UnitY);
        Collapse(w, voxels);

        Assert.Equal(499, voxels.GetVoxelCount());
        Assert.All(Enumerable.Range(0, 10), y => Assert.False(voxels.Data.Blocks[VoxelData.Index(12, y, 0, voxels.Data.Size)].active));
        var part = Assert.Single(Collapsed(w));
        Assert.True(part.ActiveSelf);
        var mesh = part.Node.Find(DebrisBox.ModelChildName)!.SceneObject.GetComponent<MeshHolder>()!.mesh!;
        Assert.All(mesh.Colors, c => Assert.Equal(barColour, c));
        var body = part.GetComponent<RigidBody>()!;
        // The part's mass is the total mass spread over all 700 grid cells, empty ones included,
        // times its 20 voxels: 7 / 700 * 20 = 0.2.
        Assert.Equal(7f / 700f * 20f, body.Mass, 5);
        Assert.Equal(becomesBody, voxels.ActiveRb);
        Assert.Equal(becomesBody, voxels.MeshFiler!.GetComponent<RigidBody>() is not null);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void UnderFrameBoundJobsTheSearchIsTakenExactlyLoadingTimeFramesAfterItStarts(int loadingTime)
    {
        using var w = new VoxelWorld();
        var voxels = Build(w, v => v.loadingTime = loadingTime);
        voxels.AddDestruction(OneVoxel, VoxelWorld.CellPoint(voxels, 0, 0, 4), Vector3.UnitY);
        // Counting must begin in the frame where the search starts, so the frames of the hit are
        // stepped first.
        Assert.True(w.FramesWhile(() => !voxels.Collapsing.activeCollapsing));

        // The small search is long done on the worker; its result still waits for its frame.
        var frames = 0;
        while (voxels.Collapsing.activeCollapsing && frames < 50)
        {
            Assert.Empty(Collapsed(w));
            w.Frames(1);
            frames++;
        }

        // Neither earlier nor later: the frame that ends the search is also the one that drops the
        // part.
        Assert.Equal(loadingTime, frames);
        Assert.Single(Collapsed(w));
    }

    [Fact]
    public void AModelStillInOnePieceIsRebuiltWithNothingDropped()
    {
        using var w = new VoxelWorld();
        var voxels = w.Built(w.Write("whole.vox", VoxelModels.File(VoxelModels.Box(5, 5, 5))), v =>
        {
            v.destructible = true;
            v.collapse = true;
            v.destructionType = VoxelObject.DestructionType.PassiveVoxelRemoval;
            v.destructionSS.collisionClip = [];
            v.delayRecalculation = false;
            v.destructionGS.minCollisionMag = 0f;
        });

        // Strength 0.1 times the default factor of 30 removes 3 voxels, and the remaining 122
        // still hang together.
        voxels.AddDestruction(0.1f, VoxelWorld.CellPoint(voxels, 0, 0, 0), Vector3.UnitY);
        w.Settle(voxels);
        // Kept from after the hit's own rebuild, so that a different object later proves the
        // collapse step rebuilt once more.
        var rebuilt = voxels.RecalculationI;
        Collapse(w, voxels);

        Assert.Empty(Collapsed(w));
        Assert.Equal(125 - 3, voxels.GetVoxelCount());
        Assert.NotSame(rebuilt, voxels.RecalculationI);
    }

    [Fact]
    public void NoSearchStartsWhileAHitIsInFlightOnlyInTheFrameAfterTheLastEnds()
    {
        using var w = new VoxelWorld();
        var voxels = Build(w, v => v.delayRecalculation = true);

        voxels.AddDestruction(OneVoxel, VoxelWorld.CellPoint(voxels, 0, 0, 4), Vector3.UnitY);
        var frames = 0;
        // The increment runs with the check, so the body sees frames = 1 on its first pass, which
        // is when the second hit is added.
        while (voxels.DestructionCount > 0 && frames++ < 500)
        {
            Assert.False(voxels.Collapsing.activeCollapsing);
            Assert.Null(voxels.Collapsing.collapseBuilder);
            // A second hit keeps the first one company for a while.
            if (frames == 1)
            {
                voxels.AddDestruction(OneVoxel, VoxelWorld.CellPoint(voxels, 9, 9, 4), Vector3.UnitY);
            }

            w.Frames(1);
        }

        // The last hit has ended, but the search waits for the next frame, which clears
        // needsCollapsing.
        Assert.True(voxels.Collapsing.needsCollapsing);
        Assert.False(voxels.Collapsing.activeCollapsing);
        w.Frames(1);
        Assert.False(voxels.Collapsing.needsCollapsing);
        Collapse(w, voxels);
        Assert.Single(Collapsed(w));
        // 520 voxels less one for each hit and the 20 of the bar.
        Assert.Equal(498, voxels.GetVoxelCount());
    }

    [Fact]
    public void WithDelayTheCollapsedPartAppearsWithTheMeshThatLacksIt()
    {
        using var w = new VoxelWorld();
        var voxels = Build(w, v => v.delayRecalculation = true);
        voxels.AddDestruction(OneVoxel, VoxelWorld.CellPoint(voxels, 0, 0, 4), Vector3.UnitY);
        w.Settle(voxels);

        Mesh? meshWithBar = voxels.MeshFiler!.mesh;
        // The mesh is stored before each frame, so when the part appears this holds the last mesh
        // that may still show the bar.
        for (var i = 0; i < 500 && Collapsed(w).Count == 0; i++)
        {
            meshWithBar = voxels.MeshFiler.mesh;
            w.Frames(1);
        }

        var part = Assert.Single(Collapsed(w));
        for (var i = 0; i < 500 && ReferenceEquals(meshWithBar, voxels.MeshFiler.mesh); i++)
        {
            // While the model still shows the old mesh, an active part with a mesh of its own
            // would draw the bar twice.
            Assert.False(part.ActiveSelf && part.Node.Find(DebrisBox.ModelChildName)!.SceneObject.GetComponent<MeshHolder>()!.mesh is not null);
            w.Frames(1);
        }

        w.Frames(2);
        Assert.True(part.ActiveSelf);
        Assert.Empty(voxels.PendingActivation);
    }

    [Fact]
    public void AResultWhoseSearchWasLetGoIsDroppedQuietly()
    {
        using var w = new VoxelWorld();
        var voxels = Build(w);
        // Asks for a search directly, without a hit, so the voxel count stays at the full 520
        // unless a result is applied.
        voxels.Collapsing.needsCollapsing = true;
        w.Frames(1);
        var search = voxels.Collapsing.collapseBuilder;
        if (search is null)
        {
            // The search finished in its first frame; nothing left to let go.
            Assert.Single(Collapsed(w));
            return;
        }

        // Lets the search go while its result is outstanding; the frames that follow give a late
        // result the chance to be applied wrongly.
        voxels.ForceJobDispose();
        w.Frames(2);

        Assert.False(voxels.Collapsing.activeCollapsing);
        Assert.Null(voxels.Collapsing.collapseBuilder);
        Assert.Empty(Collapsed(w));
        // The bar is still part of the model, as no cell was cleared.
        Assert.Equal(520, voxels.GetVoxelCount());
    }
}
