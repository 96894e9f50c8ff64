/*
 * Checks what a rebuild leaves behind after a hit: the mesh, the collider, the event for an
 * emptied model and the native buffers. Build makes a destructible cube in a world the test owns,
 * and the test then steps frames or calls Settle so that the rebuild can run. The buffer test
 * compares live allocations with a baseline taken before any object exists. The last two tests let
 * a falling ball cause the hit through a physics contact instead of calling AddDestruction.
 */
using System.Numerics;
using Shardwell.Tests.Objects;
using Shatterdoll.Engine;
using Shatterdoll.Engine.Jobs;

namespace Shardwell.Tests.Destruction;

public sealed class VoxelObjectRebuildTests
{
    /// <summary>
    /// The configure action comes last, so it can override the settings made here.
    /// </summary>
    private static VoxelObject Build(VoxelWorld w, int n, Action<VoxelObject>? configure = null) =>
        w.Built(w.Write($"box{n}.vox", VoxelModels.File(VoxelModels.Box(n, n, n))), v =>
        {
            v.destructible = true;
            v.destructionType = VoxelObject.DestructionType.PassiveVoxelRemoval;
            v.destructionSS.collisionClip = [];
            configure?.Invoke(v);
        });

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void EmptyRebuildRaisesFullyDestructedOnce(bool destroyWhenFullyDestroyed)
    {
        using var w = new VoxelWorld();
        // Strength 1 asks for 30 cells and the box has 8, so the first hit empties the model.
        var voxels = Build(w, 2, v => v.destroyWhenFullyDestroyed = destroyWhenFullyDestroyed);
        var raised = 0;
        voxels.onFullyDestructed.AddListener(() => raised++);
        // Taken before the hit so the mesh and collider can still be inspected afterwards.
        var model = voxels.MeshFiler!;

        voxels.AddDestruction(1f, VoxelWorld.CellPoint(voxels, 0, 0, 0), Vector3.UnitY);
        w.Frames(10);
        // Hits an object that is already empty, and destroyed in one of the two cases; the event
        // must not be raised again.
        voxels.AddDestruction(1f, VoxelWorld.CellPoint(voxels, 0, 0, 0), Vector3.UnitY);
        w.Frames(5);

        Assert.Equal(1, raised);
        Assert.Equal(destroyWhenFullyDestroyed, voxels.SceneObject.IsDestroyed);
        if (!destroyWhenFullyDestroyed)
        {
            // An emptied object that is kept stops accepting hits and lets go of both its drawn
            // mesh and its collision mesh.
            Assert.False(voxels.destructible);
            Assert.Null(model.mesh);
            Assert.Null(model.GetComponent<MeshCollider>()!.SharedMesh);
        }
    }

    /// <summary>
    /// The value 9 names no builder, yet the object must still be rebuilt correctly.
    /// </summary>
    [Theory]
    [InlineData(VoxelObject.GenerationType.Normal, false)]
    [InlineData(VoxelObject.GenerationType.Normal, true)]
    [InlineData(VoxelObject.GenerationType.Fast, false)]
    [InlineData(VoxelObject.GenerationType.Fast, true)]
    [InlineData(VoxelObject.GenerationType.Safe, false)]
    [InlineData((VoxelObject.GenerationType)9, false)]
    public void EveryBuilderRebuildsTheEditedGrid(VoxelObject.GenerationType kind, bool parallel)
    {
        using var w = new VoxelWorld();
        var voxels = Build(w, 7, v =>
        {
            v.generationType = kind;
            v.scheduleParallel = parallel;
            v.use32BitInt = true;
            // Spreads the rebuild over several frames, so the builders are also tested when their
            // result is not taken at once.
            v.loadingTime = 3;
        });
        voxels.AddDestruction(1f, VoxelWorld.CellPoint(voxels, 3, 3, 6), Vector3.UnitY);
        w.Settle(voxels);

        var mesh = voxels.MeshFiler!.mesh!;
        Assert.Equal(IndexFormat.UInt32, mesh.IndexFormat);
        // Comparing sets of unit faces leaves each builder free to merge them into quads in its
        // own way.
        Assert.Equal(Meshes.VisibleFaces(voxels.Data).Keys.ToHashSet(), Meshes.CoveredFaces(mesh).Keys.ToHashSet());
        Assert.Same(mesh, voxels.MeshFiler.GetComponent<MeshCollider>()!.SharedMesh);
    }

    [Fact]
    public void WithoutCreateColliderTheColliderKeepsNoMesh()
    {
        using var w = new VoxelWorld();
        // The collider component is still present; only its mesh is left out.
        var voxels = Build(w, 3, v => v.createCollider = false);
        Assert.Null(voxels.MeshFiler!.GetComponent<MeshCollider>()!.SharedMesh);
    }

    [Fact]
    public void DestroyingOrQuittingMidBuildFreesEveryBuffer()
    {
        using var w = new VoxelWorld();
        // Read before either object is built, so buffers kept by an object count as a difference.
        var baseline = NativeMemoryTracker.LiveAllocations;
        // Built at once, then every rebuild is held for 1000 frames: mid-build whatever the worker does.
        var voxels = Build(w, 24);
        voxels.loadingTime = 1000;
        voxels.AddDestruction(1f, VoxelWorld.CellPoint(voxels, 0, 0, 0), Vector3.UnitY);
        // Lets the delayed hit get as far as starting its rebuild, so that there is a build to
        // interrupt.
        w.Frames(2);
        var other = Build(w, 24);
        other.loadingTime = 1000;
        other.AddDestruction(1f, VoxelWorld.CellPoint(other, 0, 0, 0), Vector3.UnitY);
        w.Frames(2);

        other.QuitRecalculation();
        // Quitting has to finish the rebuild within the call; no frame is stepped in between.
        Assert.True(other.RecalculationI!.IsDone);
        // The two objects take different ways out: this one is destroyed in the middle of its
        // build, while the other is only stopped and lives on.
        w.World.Destroy(voxels.SceneObject);
        w.Frames(1);
        // What is left is the stopped object's buffers, kept for its next build.
        Assert.Equal(baseline + BitMeshPool.BufferCount, NativeMemoryTracker.LiveAllocations);

        // Both objects may still rebuild after that.
        other.loadingTime = 1;
        other.AddDestruction(1f, VoxelWorld.CellPoint(other, 23, 23, 23), Vector3.UnitY);
        w.Settle(other);
        Assert.Equal(Meshes.VisibleFaces(other.Data).Keys.ToHashSet(), Meshes.CoveredFaces(other.MeshFiler!.mesh!).Keys.ToHashSet());
        // The same total as before the rebuild shows that the kept buffers were used again and no
        // second set was allocated.
        Assert.Equal(baseline + BitMeshPool.BufferCount, NativeMemoryTracker.LiveAllocations);
        w.World.Destroy(other.SceneObject);
        w.Frames(1);
        Assert.Equal(baseline, NativeMemoryTracker.LiveAllocations);
    }

    [Fact]
    public void ContactOfAVoxelColliderBreaksTheVoxelObjectItRunsInto()
    {
        using var w = new VoxelWorld();
        // No delay, so the cells are removed during the contact that the physics step reports.
        var target = Build(w, 8, v => v.delayRecalculation = false);
        var hits = new List<float>();
        target.onDestruction.AddListener((_, s) => hits.Add(s));

        var ball = new SceneObject(w.World, "Ball");
        ball.Node.Position = new Vector3(3.5f, 12f, -3.5f);
        ball.AddComponent<BoxCollider>();
        ball.AddComponent<RigidBody>();
        ball.AddComponent<VoxelCollider>().collisionScale = 0.5f;

        w.World.RunFor(2f, VoxelWorld.Step);
        // The run of two seconds goes on well after the landing, which takes under one second, yet
        // only one hit may be counted.
        var strength = Assert.Single(hits);
        // A fall of about 3.5 units reaches about 8 units a second; half of that counts.
        Assert.InRange(strength, 2f, 6f);
        Assert.True(target.GetVoxelCount() < 512);
    }

    [Fact]
    public void VoxelColliderThatOnlyDetectsBodiesIgnoresStaticModels()
    {
        using var w = new VoxelWorld();
        // The target has no rigid body, since physicsOnCollision is off by default. The drop is
        // the same as in the test above, so only onlyDetectRb keeps the box whole.
        var target = Build(w, 8);
        var ball = new SceneObject(w.World, "Ball");
        ball.Node.Position = new Vector3(3.5f, 12f, -3.5f);
        ball.AddComponent<BoxCollider>();
        ball.AddComponent<RigidBody>();
        ball.AddComponent<VoxelCollider>().onlyDetectRb = true;

        w.World.RunFor(2f, VoxelWorld.Step);
        Assert.Equal(512, target.GetVoxelCount());
    }
}
