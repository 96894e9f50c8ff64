/*
 * Covers what a hit does to a voxel object from the moment it is requested until the rebuild ends:
 * strength threshold, reach, events, rigid body, rebuild queueing and setting defaults. Tests on a
 * live object get it from Box, together with the world, which the test must dispose.
 * AddDestruction starts a hit; with delayRecalculation off its removals can be checked as soon as
 * the call returns, otherwise the test first steps frames or calls Settle. Where the mesh matters,
 * AssertMeshMatchesGrid compares the faces drawn with those the grid exposes.
 */
using System.Numerics;
using Shardwell.Tests.Objects;
using Shatterdoll.Engine;

namespace Shardwell.Tests.Destruction;

public sealed class VoxelObjectEntryTests
{
    /// <summary>
    /// An empty clip list keeps hits from needing a SoundManager, which these worlds do not
    /// contain.
    /// </summary>
    private static void Passive(VoxelObject v)
    {
        v.destructible = true;
        v.destructionType = VoxelObject.DestructionType.PassiveVoxelRemoval;
        v.destructionSS.collisionClip = [];
    }

    /// <summary>
    /// The configure action runs after Passive, so a test can override its settings, as the one
    /// that turns destructible off does. The caller receives the world along with the object and
    /// has to dispose it.
    /// </summary>
    private static (VoxelWorld World, VoxelObject Voxels) Box(int n, Action<VoxelObject>? configure = null)
    {
        var w = new VoxelWorld();
        var path = w.Write("box.vox", VoxelModels.File(VoxelModels.Box(n, n, n)));
        var voxels = w.Built(path, v =>
        {
            Passive(v);
            configure?.Invoke(v);
        });
        return (w, voxels);
    }

    /// <summary>
    /// The default threshold is 0.35 and the comparison is strict: a hit of exactly 0.35 is ignored
    /// and raises no event, while 0.36 goes through.
    /// </summary>
    [Theory]
    [InlineData(0.35f, false)]
    [InlineData(0.36f, true)]
    public void StrengthMustExceedTheThreshold(float strength, bool breaks)
    {
        // Without the delay the cells are gone when AddDestruction returns, so the count needs no
        // frames in between.
        var (w, voxels) = Box(4, v => v.delayRecalculation = false);
        using var _ = w;
        var hits = 0;
        voxels.onDestruction.AddListener((_, _) => hits++);
        voxels.AddDestruction(strength, VoxelWorld.CellPoint(voxels, 0, 0, 0), Vector3.UnitY);
        Assert.Equal(breaks ? 1 : 0, hits);
        // floor(0.36 * 30) = 10 cells go; none at the threshold itself.
        Assert.Equal(breaks ? 64 - 10 : 64, voxels.GetVoxelCount());
    }

    [Fact]
    public void NonDestructibleObjectIgnoresHitsWithoutAWord()
    {
        // Debug output is switched on so that a request getting past the destructible check would
        // leave a trace in the log.
        var (w, voxels) = Box(3, v =>
        {
            v.destructible = false;
            v.debug = true;
        });
        using var _ = w;
        using var log = Log.Record();
        voxels.AddDestruction(5f, VoxelWorld.CellPoint(voxels, 1, 1, 1), Vector3.UnitY);
        voxels.AddDestruction(5f, VoxelWorld.CellPoint(voxels, 1, 1, 1), Vector3.UnitY, 3f);
        // Gives delayed work a chance to log or remove something before the checks, which would
        // otherwise pass too early.
        w.Frames(3);
        Assert.Empty(log.Entries);
        Assert.Equal(27, voxels.GetVoxelCount());
    }

    [Fact]
    public void DebugMessageNamesTheRequest()
    {
        // Recording starts after the build, so the log holds only what the request writes. The
        // strength of 0.25 is under the default threshold of 0.35, and the request is logged all
        // the same.
        var (w, voxels) = Box(2, v => v.debug = true);
        using var _ = w;
        using var log = Log.Record();
        voxels.ComputeCollision(0.25f, new Vector3(1f, 2.5f, -3f), new Vector3(0f, 1f, 0f), -1f);
        Assert.Equal(["Destruction entering with strength: 0.25, point: (1, 2.5, -3), normal: (0, 1, 0), overrideMax: -1"], log.Infos);
    }

    // The point lies 5 voxels straight out from the middle of one face of a 5^3 box.
    [Theory]
    [InlineData(-1f, true)]
    [InlineData(-2f, false)]
    [InlineData(0f, false)]
    [InlineData(4.9f, false)]
    [InlineData(5.001f, true)]
    public void OverrideMaxLimitsTheReach(float overrideMax, bool reaches)
    {
        // An overrideMax of -1 falls back to maxVoxelDistance, 10 by default, which covers the
        // distance of 5. A value of -2 is taken as a real limit and, being negative, finds
        // nothing; 4.9 falls just short and 5.001 just reaches.
        var (w, voxels) = Box(5, v =>
        {
            v.delayRecalculation = false;
            // The strength used here, about 0.033, would fail the default threshold of 0.35 before
            // the reach came into play.
            v.destructionGS.minCollisionMag = 0f;
        });
        using var _ = w;
        // One cell's worth of strength.
        voxels.AddDestruction(1f / 30f + 1e-4f, VoxelWorld.CellPoint(voxels, 2, 2, 9), Vector3.UnitY, overrideMax);
        // The strength times 30 is about 1.003, which floors to one cell, so 125 becomes 124. The
        // added 1e-4 keeps float rounding from dropping the product below 1 and removing nothing.
        Assert.Equal(reaches ? 124 : 125, voxels.GetVoxelCount());
    }

    [Fact]
    public void PercentageEventReplacesTheDestructionEvent()
    {
        var (w, voxels) = Box(10, v =>
        {
            v.destroyDestructionPercentage = true;
            // A strength of 1 times 250 asks for 250 of the 1000 cells, which gives the fraction
            // 0.25 expected below.
            v.destructionGS.collisionStrength = 250f;
            v.delayRecalculation = false;
        });
        using var _ = w;
        Assert.Equal(1000, voxels.InitialVoxelCount);
        var plain = 0;
        var percentages = new List<(Vector3, float, float)>();
        voxels.onDestruction.AddListener((_, _) => plain++);
        voxels.onDestructionPercentage.AddListener((p, s, f) => percentages.Add((p, s, f)));

        // The centre of the box lies between cells. The corner cells are the farthest, at about
        // 7.8, so the default reach of 10 excludes none of the 250.
        var point = VoxelWorld.CellPoint(voxels, 4.5f, 4.5f, 4.5f);
        voxels.AddDestruction(1f, point, Vector3.UnitY);

        Assert.Equal(750, voxels.GetVoxelCount());
        // With destroyDestructionPercentage set, listeners of the plain event hear nothing; the
        // other event carries the point, the strength and the fraction removed.
        Assert.Equal(0, plain);
        Assert.Equal([(point, 1f, 0.25f)], percentages);
        Assert.Equal(0.25f, voxels.DestructionPercentage);
    }

    [Fact]
    public void PhysicsOnCollisionAddsOneBodyOnce()
    {
        var (w, voxels) = Box(4, v =>
        {
            v.destructionGS.physicsOnCollision = true;
            v.totalMass = 3f;
            v.angularDrag = 0.5f;
        });
        using var _ = w;
        var model = voxels.MeshFiler!.SceneObject;
        // The body must come from the hits, so none may exist after the build.
        Assert.Empty(model.GetComponents<RigidBody>());

        // Two hits overlap before the first rebuild, and a third comes after it has settled.
        // Neither pattern may add a second body, which Assert.Single checks.
        voxels.AddDestruction(0.5f, VoxelWorld.CellPoint(voxels, 0, 0, 0), Vector3.UnitY);
        voxels.AddDestruction(0.5f, VoxelWorld.CellPoint(voxels, 3, 3, 3), Vector3.UnitY);
        w.Settle(voxels);
        voxels.AddDestruction(0.5f, VoxelWorld.CellPoint(voxels, 0, 3, 0), Vector3.UnitY);
        w.Settle(voxels);

        var body = Assert.Single(model.GetComponents<RigidBody>());
        Assert.Equal((3f, 0.5f), (body.Mass, body.AngularDrag));
        Assert.True(voxels.ActiveRb);
        Assert.True(model.GetComponent<MeshCollider>()!.Convex);
    }

    [Fact]
    public void OverlappingRequestsRebuildOneAfterAnother()
    {
        var (w, voxels) = Box(8, v => v.delayRecalculation = false);
        using var _ = w;
        // The first build leaves this null, so a value seen later belongs to a rebuild that a hit
        // started.
        Assert.Null(voxels.RecalculationI);

        voxels.AddDestruction(0.5f, VoxelWorld.CellPoint(voxels, 0, 0, 0), Vector3.UnitY);
        var first = voxels.RecalculationI;
        Assert.NotNull(first);
        // Without the delay the request has finished its own part and started the rebuild before
        // AddDestruction returns, so none is counted as pending.
        Assert.Equal(0, voxels.DestructionCount);

        voxels.AddDestruction(0.5f, VoxelWorld.CellPoint(voxels, 7, 7, 7), Vector3.UnitY);
        // The first rebuild may already be done here, in which case nothing has to wait. The state
        // in between is checked only while it is still running.
        if (!first.IsDone)
        {
            // The second request waits for the first rebuild before it starts its own.
            Assert.Equal(1, voxels.DestructionCount);
            Assert.Same(first, voxels.RecalculationI);
        }

        w.Settle(voxels);
        Assert.True(first.IsDone);
        // A different handle shows that the second request ran a rebuild of its own and did not
        // rely on the first, which may have begun from a grid without the second hole.
        Assert.NotSame(first, voxels.RecalculationI);
        Assert.Equal(0, voxels.DestructionCount);
        // Each hit removes floor(0.5 * 30) = 15 cells, and opposite corners keep the two sets from
        // sharing any.
        Assert.Equal(512 - 30, voxels.GetVoxelCount());
        AssertMeshMatchesGrid(voxels);
    }

    [Fact]
    public void RequestsInFlightTogetherRebuildOnceAtTheEnd()
    {
        // The delay stays at its default, on, so both requests are still pending when the count of
        // 2 is read.
        var (w, voxels) = Box(6, v => v.debug = true);
        using var _ = w;
        // Recording begins after Box, so a message from the first build cannot be counted as a
        // rebuild.
        using var log = Log.Record();
        voxels.AddDestruction(0.5f, VoxelWorld.CellPoint(voxels, 0, 0, 0), Vector3.UnitY);
        voxels.AddDestruction(0.5f, VoxelWorld.CellPoint(voxels, 5, 5, 5), Vector3.UnitY);
        Assert.Equal(2, voxels.DestructionCount);
        w.Settle(voxels);

        // One message for two hits: the requests share a single rebuild, and the mesh check below
        // shows that it includes both holes.
        Assert.Single(log.Infos, m => m.StartsWith("Finished Building Mesh", StringComparison.Ordinal));
        Assert.Equal(216 - 30, voxels.GetVoxelCount());
        AssertMeshMatchesGrid(voxels);
    }

    [Fact]
    public void DestructionTypeOutsideTheEnumerationRemovesNothingButRunsTheTail()
    {
        var (w, voxels) = Box(3, v =>
        {
            // No named removal type has to match for the rest of the hit to run: the event is
            // still raised with its strength and the mesh is still rebuilt.
            v.destructionType = (VoxelObject.DestructionType)7;
            v.debug = true;
        });
        using var _ = w;
        var hits = new List<float>();
        voxels.onDestruction.AddListener((_, s) => hits.Add(s));
        using var log = Log.Record();
        voxels.AddDestruction(2f, VoxelWorld.CellPoint(voxels, 1, 1, 1), Vector3.UnitY);
        w.Settle(voxels);
        Assert.Equal([2f], hits);
        Assert.Equal(27, voxels.GetVoxelCount());
        Assert.Single(log.Infos, m => m.StartsWith("Finished Building Mesh", StringComparison.Ordinal));
    }

    [Fact]
    public void CollapseFlagIsRaisedByAHit()
    {
        var (w, voxels) = Box(3, v => v.collapse = true);
        using var _ = w;
        // The flag must be down after the build, or the final check would not show that the hit
        // raised it.
        Assert.False(voxels.Collapsing.needsCollapsing);
        voxels.AddDestruction(1f, VoxelWorld.CellPoint(voxels, 1, 1, 1), Vector3.UnitY);
        // The search takes the flag in the frame after the hit ends, so look right as it ends.
        for (var i = 0; i < 100 && voxels.DestructionCount > 0; i++)
        {
            // Steps one frame at a time so the flag is read as soon as the count drops to zero;
            // the bound of 100 stops a request that never ends from hanging the test.
            w.Frames(1);
        }

        Assert.True(voxels.Collapsing.needsCollapsing);
    }

    [Fact]
    public void ResetRestoresTheSettingDefaults()
    {
        // One field in each settings group is moved off its default, so a group that Reset skipped
        // would show up below.
        var (w, voxels) = Box(2, v =>
        {
            v.destructionGS.minCollisionMag = 9f;
            v.destructionSS.soundVolumeScale = 1f;
            v.destructionFNRS.maxFragmentSize = 3;
            v.destructionFRS.relativeFragmentScale = 2f;
            v.destructionPFS.useJobFragmentation = false;
        });
        using var _ = w;
        voxels.Reset();
        Assert.Equal((0.35f, 30f, 0.1f, false, 10f), (voxels.destructionGS.minCollisionMag, voxels.destructionGS.collisionStrength, voxels.destructionGS.collisionForce, voxels.destructionGS.physicsOnCollision, voxels.destructionGS.maxVoxelDistance));
        // Passive emptied this list, so the default clip can only have come back through Reset.
        Assert.Equal(["Destruction1"], voxels.destructionSS.collisionClip);
        Assert.Equal(100f, voxels.destructionSS.soundVolumeScale);
        Assert.Equal((2, 10), (voxels.destructionFNRS.minFragmentSize, voxels.destructionFNRS.maxFragmentSize));
        Assert.Equal(0.5f, voxels.destructionFRS.relativeFragmentScale);
        Assert.Equal((true, 2f, 5f), (voxels.destructionPFS.useJobFragmentation, voxels.destructionPFS.fragSphereRadiusMin, voxels.destructionPFS.fragSphereRadiusMax));
    }

    /// <summary>
    /// The volume is strength divided by scale, held between 0.1 and 2: 5 / 100 = 0.05 is raised to
    /// 0.1, 150 / 100 = 1.5 stays, and 500 / 100 = 5 is cut to 2.
    /// </summary>
    [Theory]
    [InlineData(5f, 0.1f)]
    [InlineData(150f, 1.5f)]
    [InlineData(500f, 2f)]
    public void HitVolumeIsClamped(float strength, float volume) =>
        Assert.Equal(volume, VoxelObject.HitVolume(strength, 100f), 5);

    // The installed mesh draws exactly the faces of the grid as it is now.
    private static void AssertMeshMatchesGrid(VoxelObject voxels) =>
        Assert.Equal(
            Meshes.VisibleFaces(voxels.Data).Keys.ToHashSet(),
            Meshes.CoveredFaces(voxels.MeshFiler!.mesh!).Keys.ToHashSet());
}
