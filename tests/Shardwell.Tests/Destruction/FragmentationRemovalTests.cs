/*
 * Hits voxel models in the FragmentationRemoval mode, which carves small clusters out of a model
 * and turns each into a debris object. Build writes a model file, sets common values and lets a
 * test override them through configure; AddDestruction then spends its budget, strength times
 * collisionStrength, on clusters. Tests read the outcome from the remaining voxel count and from
 * the debris found by name. Without delayed recalculation the debris exists when the call returns;
 * with it, clusters appear frame by frame and stay hidden until the rebuild, so those tests step
 * frames or call Settle. Cluster walks are random, so Rng is seeded wherever the outcome depends
 * on them.
 */
using System.Numerics;
using Shardwell.Tests.Objects;
using Shatterdoll.Engine;

namespace Shardwell.Tests.Destruction;

public sealed class FragmentationRemovalTests
{
    private static VoxelObject Build(VoxelWorld w, byte[] file, Action<VoxelObject>? configure = null) =>
        w.Built(w.Write("carve.vox", file), v =>
        {
            v.destructible = true;
            v.destructionType = VoxelObject.DestructionType.FragmentationRemoval;
            v.destructionSS.collisionClip = [];
            // Lets a test count debris and voxels right after AddDestruction, without running
            // frames.
            v.delayRecalculation = false;
            v.destructionGS.minCollisionMag = 0f;
            // A wide reach, so a hit finds a solid voxel almost anywhere in these small models;
            // the test for a miss narrows it to 2.
            v.destructionGS.maxVoxelDistance = 100f;
            configure?.Invoke(v);
        });

    private static List<SceneObject> Debris(VoxelWorld w, string suffix = VoxelObject.FragmentSuffix) =>
        w.World.Objects.Where(o => o.Name == "Voxels" + suffix && !o.IsDestroyed).ToList();

    /// <summary>
    /// The mesh sits on a child node of the debris, not on the debris object itself.
    /// </summary>
    private static Mesh MeshOf(SceneObject debris) =>
        debris.Node.Find(DebrisBox.ModelChildName)!.SceneObject.GetComponent<MeshHolder>()!.mesh!;

    [Fact]
    public void ABudgetOfThirtyInClustersOfFiveCarvesFiveClustersOfFiveVoxels()
    {
        Rng.Seed(7);
        using var w = new VoxelWorld();
        var voxels = Build(w, VoxelModels.File(VoxelModels.Box(8, 8, 8)), v =>
        {
            // The upper size is exclusive, so 5 and 6 give clusters of exactly 5.
            v.destructionFNRS.minFragmentSize = 5;
            v.destructionFNRS.maxFragmentSize = 6;
        });

        voxels.AddDestruction(1f, VoxelWorld.CellPoint(voxels, 0, 0, 0), Vector3.UnitY);

        var debris = Debris(w);
        // Five and not six: the count fits a price of one more than the cluster's size, 30 / (5 +
        // 1) = 5.
        Assert.Equal(5, debris.Count);
        Assert.Equal(512 - 25, voxels.GetVoxelCount());
        Assert.All(debris, d => Assert.True(d.ActiveSelf));
    }

    /// <summary>
    /// The size is strength * 0.5 rounded: 1.5 gives 2, 2.5 gives 2, 3.5 gives 4 and 0.5 gives 0.
    /// Rounding halves up would give 3 for the second row and 1 for the last.
    /// </summary>
    [Theory]
    [InlineData(3f, 2)]
    [InlineData(5f, 2)]
    [InlineData(7f, 4)]
    [InlineData(1f, 0)]
    public void RelativeSizesRoundHalvesToEven(float strength, int size)
    {
        Rng.Seed(3);
        using var w = new VoxelWorld();
        var voxels = Build(w, VoxelModels.File(VoxelModels.Box(6, 6, 6)), v =>
        {
            v.relativeSize = true;
            v.destructionFRS.relativeFragmentScale = 0.5f;
            // A budget of exactly one pass, so one cluster shows its size.
            v.destructionGS.collisionStrength = 1.01f / strength;
        });

        // Strength times collisionStrength is 1.01 in each row, so the strength changes the size
        // of the cluster but not the budget.
        voxels.AddDestruction(strength, VoxelWorld.CellPoint(voxels, 2, 2, 5), Vector3.UnitY);

        Assert.Equal(216 - size, voxels.GetVoxelCount());
        // A size of 0 must leave no empty debris object behind.
        Assert.Equal(size == 0 ? 0 : 1, Debris(w).Count);
    }

    [Fact]
    public void RandomSizesWithTheDefaultsAreTwoToNine()
    {
        Rng.Seed(11);
        using var w = new VoxelWorld();
        var voxels = Build(w, VoxelModels.File(VoxelModels.Box(12, 12, 12)), v => v.destructionGS.collisionStrength = 1f);
        var seen = new HashSet<int>();
        for (var hit = 0; hit < 60; hit++)
        {
            var before = voxels.GetVoxelCount();
            // A budget of 1 takes exactly one cluster.
            // Spread over the top, so no walk runs into an earlier hole and stops short.
            voxels.AddDestruction(1f, VoxelWorld.CellPoint(voxels, hit % 6 * 2, hit / 6, 11), Vector3.UnitY);
            // With one cluster per hit, the voxels lost are the size of that cluster.
            seen.Add(before - voxels.GetVoxelCount());
        }

        // Range(2, 8) is 2 to 9. All eight sizes have to turn up within the 60 hits, and no other;
        // joined text shows the whole list when it fails.
        Assert.Equal(string.Join(",", Enumerable.Range(2, 8)), string.Join(",", seen.Order()));
    }

    [Fact]
    public void AnIsolatedSeedGivesAOneVoxelClusterInATwoCellBox()
    {
        using var w = new VoxelWorld();
        // Each tuple is x, y, z and a palette index. The two cells do not touch, so a walk from
        // the first has nowhere to go although five voxels are asked for.
        var voxels = Build(w, VoxelModels.File(VoxelModels.Cells(5, 5, 5, [(2, 3, 1, 4), (4, 4, 4, 1)])), v =>
        {
            // The piece keeps a link to its model in voxOrigin here; in the alignment test below,
            // which leaves this unset, there is none.
            v.isResetable = true;
            v.destructionFNRS.minFragmentSize = 5;
            v.destructionFNRS.maxFragmentSize = 6;
            // Enough for one cluster of 5 at a price of 6. A second cluster could take the cell at
            // (4, 4, 4), which is within reach and has to survive.
            v.destructionGS.collisionStrength = 6f;
        });
        // Read before the hit, which removes this cell from the model.
        var colour = voxels.Data.Blocks[VoxelData.Index(2, 3, 1, voxels.Data.Size)].color;

        voxels.AddDestruction(1f, VoxelWorld.CellPoint(voxels, 2, 3, 1), Vector3.UnitY);

        var debris = Assert.Single(Debris(w));
        var piece = debris.GetComponent<VoxelStruct>()!;
        Assert.Same(voxels, piece.voxOrigin);
        // The box is one larger than the cluster on each axis, so a single voxel gives 2 x 2 x 2.
        Assert.Equal(new Vector3Int(2, 2, 2), piece.length);
        var mesh = MeshOf(debris);
        // Six faces with four vertices each: a lone voxel shows all its sides.
        Assert.Equal(24, mesh.VertexCount);
        Assert.All(mesh.Colors, c => Assert.Equal(colour, c));
        Assert.True(voxels.Data.Blocks[VoxelData.Index(4, 4, 4, voxels.Data.Size)].active);
    }

    [Fact]
    public void TheWalkFromABorderCellFindsItsOnlyNeighbourWhateverTheFirstDirection()
    {
        using var w = new VoxelWorld();
        // Cell 0 is the corner (0, 0, 0), where three of the six directions leave the grid and
        // only (0, 1, 0) is solid. The cell at (2, 1, 1) has no solid face neighbour, so it must
        // give -1.
        var voxels = Build(w, VoxelModels.File(VoxelModels.Cells(3, 2, 2, [(0, 0, 0, 1), (0, 1, 0, 2), (2, 1, 1, 3)])));
        var neighbour = VoxelData.Index(0, 1, 0, voxels.Data.Size);
        var alone = VoxelData.Index(2, 1, 1, voxels.Data.Size);
        // Different seeds vary the direction tried first, which must not change the answer.
        for (var seed = 0; seed < 40; seed++)
        {
            Rng.Seed(seed);
            Assert.Equal(neighbour, voxels.GetRandomNeighboar(0));
            Assert.Equal(-1, voxels.GetRandomNeighboar(alone));
        }
    }

    [Fact]
    public void EverySolidFaceNeighbourCanComeNext()
    {
        Rng.Seed(5);
        using var w = new VoxelWorld();
        var voxels = Build(w, VoxelModels.File(VoxelModels.Box(3, 3, 3)));
        // Cell 13 is the centre of the 3 x 3 x 3 box. Its face neighbours lie 1, 3 and 9 away in
        // the flat index: 12 and 14, 10 and 16, 4 and 22.
        var found = Enumerable.Range(0, 200).Select(_ => voxels.GetRandomNeighboar(13)).ToHashSet();
        Assert.Equal(new HashSet<int> { 4, 10, 12, 14, 16, 22 }, found);
    }

    [Fact]
    public void DebrisLinesUpWithTheCellsItLeftAndTakesItsShareOfTheMass()
    {
        Rng.Seed(2);
        using var w = new VoxelWorld();
        var voxels = Build(w, VoxelModels.File(VoxelModels.Box(4, 4, 4)), v =>
        {
            v.objectScale = 0.5f;
            v.totalMass = 6.4f;
            v.drag = 0.3f;
            v.angularDrag = 0.2f;
            v.destructionFNRS.minFragmentSize = 3;
            v.destructionFNRS.maxFragmentSize = 4;
            v.destructionGS.collisionStrength = 4f;
            v.destructionGS.collisionForce = 0.2f;
        });
        // A turned model shows whether the debris takes over the rotation; unrotated, a missing
        // one would go unnoticed.
        voxels.Node.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.6f);
        var drawn = voxels.MeshFiler!.Node;
        // ToArray copies the flags now, so the cells the hit clears can be found by comparison
        // afterwards.
        var before = voxels.Data.Blocks.Select(b => b.active).ToArray();

        voxels.AddDestruction(1f, VoxelWorld.CellPoint(voxels, 0, 0, 0), Vector3.UnitX);

        var debris = Assert.Single(Debris(w));
        Assert.Null(debris.GetComponent<VoxelStruct>()?.voxOrigin);
        var child = debris.Node.Find(DebrisBox.ModelChildName)!;
        Assert.True(Quaternion.Dot(drawn.Rotation, child.Rotation) > 0.99999f);
        Assert.Equal(new Vector3(0.5f), debris.Node.LocalScale);

        // Every vertex of the debris lies on a face of a cell the hit cleared.
        var cleared = Enumerable.Range(0, before.Length).Where(i => before[i] && !voxels.Data.Blocks[i].active).ToList();
        Assert.Equal(3, cleared.Count);
        var mesh = child.SceneObject.GetComponent<MeshHolder>()!.mesh!;
        foreach (var vertex in mesh.Vertices)
        {
            // Takes the vertex from the debris to world space and back into the model's space,
            // where cells are centred on whole coordinates and reach 0.5 to each side. The extra
            // 0.001 allows for rounding.
            var local = drawn.InverseTransformPoint(child.TransformPoint(vertex));
            Assert.Contains(cleared, i =>
            {
                var c = VoxelData.To3D(i, 4, 4);
                return MathF.Abs(local.X - c.X) <= 0.501f && MathF.Abs(local.Y - c.Y) <= 0.501f && MathF.Abs(local.Z - c.Z) <= 0.501f;
            });
        }

        var body = debris.GetComponent<RigidBody>()!;
        // 6.4 over 64 voxels is 0.1 each, so three voxels weigh 0.3.
        Assert.Equal(6.4f / 64f * 3f, body.Mass, 5);
        Assert.Equal((0.3f, 0.2f), (body.Drag, body.AngularDrag));
        // The speed is the force divided by the debris mass: 0.2 / 0.3 is about 0.67 along the hit
        // direction.
        Assert.True(Vector3.Distance(Vector3.UnitX * (0.2f / body.Mass), body.Velocity) < 1e-3f, $"velocity {body.Velocity}");
    }

    [Fact]
    public void WithoutASolidVoxelInReachNothingIsCarvedAndTheModelStillRebuilds()
    {
        using var w = new VoxelWorld();
        var voxels = Build(w, VoxelModels.File(VoxelModels.Box(3, 3, 3)), v => v.destructionGS.maxVoxelDistance = 2f);
        var mesh = voxels.MeshFiler!.mesh;

        // The hit lies at z = 20 and the nearest solid cell at z = 2, far beyond the reach of 2.
        voxels.AddDestruction(1f, VoxelWorld.CellPoint(voxels, 1, 1, 20), Vector3.UnitY);
        w.Settle(voxels);

        Assert.Empty(Debris(w));
        Assert.Equal(27, voxels.GetVoxelCount());
        // A different mesh object shows that the rebuild ran even though no voxel changed.
        Assert.NotSame(mesh, voxels.MeshFiler.mesh);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void DelayedDebrisIsShownOnceTheRebuildAfterItsHitHasFinished(int loadingTime)
    {
        Rng.Seed(9);
        using var w = new VoxelWorld();
        var voxels = Build(w, VoxelModels.File(VoxelModels.Box(8, 8, 8)), v =>
        {
            v.delayRecalculation = true;
            v.loadingTime = loadingTime;
            v.destructionFNRS.minFragmentSize = 4;
            v.destructionFNRS.maxFragmentSize = 5;
            // Pays for three clusters of 4 at a price of 5 each.
            v.destructionGS.collisionStrength = 15f;
        });
        var before = voxels.MeshFiler!.mesh;

        voxels.AddDestruction(1f, VoxelWorld.CellPoint(voxels, 0, 0, 0), Vector3.UnitY);
        // One frame per cluster before its debris exists.
        Assert.Empty(Debris(w));
        w.Settle(voxels);
        // Extra frames after the rebuild give the hidden debris time to be switched on.
        w.Frames(3);

        var debris = Debris(w);
        Assert.Equal(3, debris.Count);
        Assert.NotSame(before, voxels.MeshFiler.mesh);
        Assert.All(debris, d => Assert.True(d.ActiveSelf, "debris stayed hidden after the rebuild"));
        Assert.All(debris, d => Assert.True(MeshOf(d).VertexCount > 0));
        // Debris that has been shown must also leave the waiting list.
        Assert.Empty(voxels.PendingActivation);
    }

    [Fact]
    public void DelayedDebrisWaitsHiddenWhileAnotherHitHoldsTheRebuildBack()
    {
        Rng.Seed(4);
        using var w = new VoxelWorld();
        var voxels = Build(w, VoxelModels.File(VoxelModels.Box(8, 8, 8)), v =>
        {
            v.delayRecalculation = true;
            v.destructionFNRS.minFragmentSize = 3;
            v.destructionFNRS.maxFragmentSize = 4;
            v.destructionGS.collisionStrength = 4f;
        });

        // One cluster for the first hit, three (three frames) for the second: the rebuild waits for both.
        voxels.AddDestruction(1f, VoxelWorld.CellPoint(voxels, 0, 0, 0), Vector3.UnitY);
        // Three times the strength gives a budget of 12, which pays for three clusters of 3 at a
        // price of 4; the first hit has 4 and gets one.
        voxels.AddDestruction(3f, VoxelWorld.CellPoint(voxels, 7, 7, 7), Vector3.UnitY);
        w.Frames(1);
        var early = Debris(w);
        // Each hit has made one cluster in this frame.
        Assert.Equal(2, early.Count);
        w.Frames(1);
        // The second hit still has a cluster to carve after two frames, so the finished debris
        // must stay hidden and listed as pending.
        Assert.All(early, d => Assert.False(d.ActiveSelf));
        Assert.All(early, d => Assert.Contains(d, voxels.PendingActivation));

        w.Settle(voxels);
        w.Frames(2);
        // One cluster from the first hit and three from the second.
        Assert.Equal(4, Debris(w).Count);
        Assert.All(Debris(w), d => Assert.True(d.ActiveSelf));
    }
}
