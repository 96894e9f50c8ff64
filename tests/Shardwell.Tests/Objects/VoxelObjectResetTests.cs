/*
 * Checks what ResetModel restores after hits: the grid, the mesh, the fragments and the ability to
 * be hit again. Most tests use Fragmented, a row of 12 voxels with one prepared fragment each,
 * where a hit releases 8; others carve a box or empty a small cube. The grid and fragments are
 * back as soon as ResetModel returns, but the new mesh arrives some frames later, so tests that
 * look at it wait in Rebuilt. The argument decides whether pieces already broken off are taken
 * back too.
 */
using System.Numerics;
using System.Text;
using Shatterdoll.Engine;

namespace Shardwell.Tests.Objects;

public sealed class VoxelObjectResetTests
{
    private const int RowLength = 12;

    private static VoxelObject Fragmented(VoxelWorld w, Action<VoxelObject>? configure = null)
    {
        // The fragment file holds the numbers 0 to 11 separated by semicolons. It is written
        // before the model is built, so that it is there when the fragments are set up.
        w.Write("row_0.txt", Encoding.UTF8.GetBytes(string.Join(";", Enumerable.Range(0, RowLength))));
        return w.Built(w.Write("row.vox", VoxelModels.File(VoxelModels.Box(RowLength, 1, 1))), v =>
        {
            v.destructible = true;
            v.isResetable = true;
            v.destructionType = VoxelObject.DestructionType.PreCalculatedFragments;
            v.destructionSS.collisionClip = [];
            v.delayRecalculation = false;
            v.destructionGS.maxVoxelDistance = 100f;
            v.pivotType = VoxelObject.PivotType.Center;
            // Runs last, so a test can override any of the settings above, such as isResetable or
            // delayRecalculation.
            configure?.Invoke(v);
        });
    }

    /// <summary>
    /// Keeps the order of fragmentsT, which AssertAsBuilt relies on to match fragment i with pose
    /// i.
    /// </summary>
    private static VoxelFragment[] Fragments(VoxelObject voxels) =>
        [.. voxels.Fragments.fragmentsT.Select(n => n!.SceneObject.GetComponent<VoxelFragment>()!)];

    private static void AssertAsBuilt(VoxelObject voxels, IReadOnlyList<(Vector3 Position, Quaternion Rotation)> poses)
    {
        Assert.Equal(RowLength, voxels.GetVoxelCount());
        var fragments = Fragments(voxels);
        for (var i = 0; i < fragments.Length; i++)
        {
            var f = fragments[i];
            Assert.False(f.SceneObject.ActiveSelf);
            Assert.Same(voxels.Fragments.fragmentParent, f.Node.Parent);
            Assert.True(Vector3.Distance(poses[i].Position, f.Node.Position) < 1e-4f, $"fragment {i} at {f.Node.Position}, built at {poses[i].Position}");
            // The dot product is near 1 only for the same rotation with the same sign; a negated
            // quaternion would fail although it turns the fragment equally.
            Assert.True(Quaternion.Dot(poses[i].Rotation, f.Node.Rotation) > 0.99999f);
            Assert.Equal(Vector3.One, f.Node.LocalScale);
        }
    }

    // The reset's rebuild is not the one a hit waits for, so wait for the new mesh itself.
    private static void Rebuilt(VoxelWorld w, VoxelObject voxels, Mesh? before)
    {
        // The caller must pass the mesh seen before the reset. After a model was emptied that is
        // null, and this then waits for the first mesh to appear.
        Assert.True(w.FramesWhile(() => ReferenceEquals(before, voxels.MeshFiler!.mesh)));
        Assert.NotNull(voxels.MeshFiler!.mesh);
    }

    [Fact]
    public void ResetsInARowEachBringTheModelAndItsFragmentsBackAsBuilt()
    {
        // A fixed seed makes the fragments' flight the same on each run.
        Rng.Seed(8);
        using var w = new VoxelWorld();
        // Turned on purpose: with no rotation, a reset that put fragments back in the object's
        // local frame instead of the world's could pass unnoticed.
        var voxels = Fragmented(w, v => v.Node.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f));
        // The list is filled here, before the first hit. A lazy query would read the poses after
        // the fragments had already moved.
        var poses = Fragments(voxels).Select(f => (f.Node.Position, f.Node.Rotation)).ToList();
        var mesh = voxels.MeshFiler!.mesh!;

        // Hits land on cells 0, 4 and 8. Each takes 8 of 12 voxels, so every round only reaches
        // the expected 4 if the reset before it was complete.
        for (var round = 0; round < 3; round++)
        {
            voxels.AddDestruction(1f, VoxelWorld.CellPoint(voxels, round * 4, 0, 0), Vector3.UnitY);
            // Let the released ones fly, shrink and hide.
            w.World.RunFor(2f, VoxelWorld.Step);
            Assert.Equal(RowLength - 8, voxels.GetVoxelCount());

            var broken = voxels.MeshFiler.mesh;
            voxels.ResetModel(true);
            AssertAsBuilt(voxels, poses);
            Rebuilt(w, voxels, broken);
            Assert.Equal(mesh.VertexCount, voxels.MeshFiler.mesh!.VertexCount);
            Assert.True(voxels.destructible);
        }
    }

    [Fact]
    public void AResetWithoutFragmentRemovalLeavesReleasedFragmentsWhereTheyAre()
    {
        using var w = new VoxelWorld();
        var voxels = Fragmented(w);
        voxels.AddDestruction(1f, VoxelWorld.CellPoint(voxels, 0, 0, 0), Vector3.UnitY);
        // A released fragment has lost its parent. No frame has run yet, because with
        // delayRecalculation off the release happens inside AddDestruction.
        var released = Fragments(voxels).Where(f => f.Node.Parent is null).ToList();
        Assert.Equal(8, released.Count);

        voxels.ResetModel(false);

        // The row is whole again while the 8 released pieces still exist, so for a while both are
        // in the scene.
        Assert.Equal(RowLength, voxels.GetVoxelCount());
        Assert.All(released, f => Assert.Null(f.Node.Parent));
        Assert.All(released, f => Assert.True(f.SceneObject.ActiveSelf));
    }

    [Fact]
    public void AResetDropsAPendingFragmentSearchSoLaterHitsReleaseAtOnce()
    {
        using var w = new VoxelWorld();
        var voxels = Fragmented(w, v => v.delayRecalculation = true);

        voxels.AddDestruction(1f, VoxelWorld.CellPoint(voxels, 0, 0, 0), Vector3.UnitY);
        // Kept in a local because the reset clears the field, and the test still has to see that
        // the search was disposed and not just forgotten.
        var search = voxels.Fragments.fragmentBuilder;
        Assert.NotNull(search);
        voxels.ResetModel(true);

        Assert.Null(voxels.Fragments.fragmentBuilder);
        Assert.True(search!.IsDisposed);
        Assert.Equal(0, voxels.DestructionCount);
        // The same hit again. If the old search still counted as pending, this one would be held
        // back and no voxels would be gone a frame later.
        voxels.AddDestruction(1f, VoxelWorld.CellPoint(voxels, 0, 0, 0), Vector3.UnitY);
        w.Frames(1);
        Assert.Equal(RowLength - 8, voxels.GetVoxelCount());
    }

    [Fact]
    public void AResetOfCarvingTakesAwayOnlyItsOwnDebris()
    {
        Rng.Seed(3);
        using var w = new VoxelWorld();
        var path = w.Write("box.vox", VoxelModels.File(VoxelModels.Box(6, 6, 6)));
        // Both boxes are alike and stand 10 apart, so voxOrigin is what ties a piece of debris to
        // the object it came from.
        VoxelObject Carving(bool resetable, Vector3 at) => w.Built(path, v =>
        {
            v.destructible = true;
            v.isResetable = resetable;
            v.destructionType = VoxelObject.DestructionType.FragmentationRemoval;
            v.destructionSS.collisionClip = [];
            v.delayRecalculation = false;
            v.destructionGS.collisionStrength = 10f;
        }, at);
        var mine = Carving(resetable: true, Vector3.Zero);
        var other = Carving(resetable: true, new Vector3(10f, 0f, 0f));
        mine.AddDestruction(1f, VoxelWorld.CellPoint(mine, 0, 0, 0), Vector3.UnitY);
        other.AddDestruction(1f, VoxelWorld.CellPoint(other, 0, 0, 0), Vector3.UnitY);
        var pieces = w.World.FindObjectsOfType<VoxelStruct>();
        Assert.Contains(pieces, p => p.voxOrigin == mine);
        Assert.Contains(pieces, p => p.voxOrigin == other);

        mine.ResetModel(true);
        // The scene is searched again a frame after the reset; the earlier result was a snapshot
        // and would still list the removed pieces.
        w.Frames(1);

        pieces = w.World.FindObjectsOfType<VoxelStruct>();
        Assert.DoesNotContain(pieces, p => p.voxOrigin == mine);
        Assert.Contains(pieces, p => p.voxOrigin == other);
        Assert.Equal(216, mine.GetVoxelCount());
        Assert.True(other.GetVoxelCount() < 216);
    }

    [Fact]
    public void AnObjectThatIsNotResetableOnlyWarns()
    {
        using var w = new VoxelWorld();
        var voxels = Fragmented(w, v => v.isResetable = false);
        voxels.AddDestruction(1f, VoxelWorld.CellPoint(voxels, 0, 0, 0), Vector3.UnitY);
        using var log = Log.Record();

        voxels.ResetModel(true);

        Assert.Equal(new[] { VoxelObject.NotResetableWarning }, log.Warnings);
        // The damage must remain: 4 voxels, as the hit left them.
        Assert.Equal(RowLength - 8, voxels.GetVoxelCount());
    }

    [Fact]
    public void AResetStopsHitsInFlightAndMakesAnEmptiedModelWholeAgain()
    {
        using var w = new VoxelWorld();
        var voxels = w.Built(w.Write("small.vox", VoxelModels.File(VoxelModels.Box(2, 2, 2))), v =>
        {
            v.destructible = true;
            v.isResetable = true;
            // The hit clears all 8 cells. Without this setting the object itself could be gone
            // before there was anything to reset.
            v.destroyWhenFullyDestroyed = false;
            v.destructionType = VoxelObject.DestructionType.PassiveVoxelRemoval;
            v.destructionSS.collisionClip = [];
        });
        voxels.AddDestruction(1f, VoxelWorld.CellPoint(voxels, 0, 0, 0), Vector3.UnitY);
        w.Settle(voxels);
        // An emptied model has no mesh and refuses further hits, so the reset has to bring back
        // both the mesh and the destructible flag.
        Assert.False(voxels.destructible);
        Assert.Null(voxels.MeshFiler!.mesh);

        voxels.ResetModel(false);
        Rebuilt(w, voxels, null);
        Assert.True(voxels.destructible);

        // A hit still in flight is dropped with everything it had cleared.
        voxels.AddDestruction(1f, VoxelWorld.CellPoint(voxels, 0, 0, 0), Vector3.UnitY);
        Assert.Equal(1, voxels.DestructionCount);
        var whole = voxels.MeshFiler.mesh;
        voxels.ResetModel(false);
        Assert.Equal(0, voxels.DestructionCount);
        Assert.Equal(8, voxels.GetVoxelCount());
        Rebuilt(w, voxels, whole);
        // Gives the dropped hit time to finish if it were still running; a late result would empty
        // the model again or destroy the object.
        w.Frames(5);

        Assert.False(voxels.IsDestroyed);
        Assert.Equal(8, voxels.GetVoxelCount());
        Assert.NotNull(voxels.MeshFiler.mesh);
        // The reset must copy the blocks out of DataCopy. Handing over the same array would let
        // the next hit spoil the source of later resets.
        Assert.NotSame(voxels.Data.Blocks, voxels.DataCopy.Blocks);
    }
}
