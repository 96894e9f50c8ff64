/*
 * Exercises models that break into fragments prepared before any hit, from the cut through release
 * and hiding to reset. Build writes an optional fragment file beside a model and returns the built
 * object; tests then call AddDestruction and read the fragment table, the voxel count and the
 * pending fragmentBuilder. Most models are rows along x, so a fragment's index gives its distance
 * from a hit at the end and the expected releases can be counted by hand. Both search paths are
 * covered, chosen by useJobFragmentation. Where the rebuild or a waiting hit matters, frames must
 * run before the result is read.
 */
using System.Numerics;
using System.Text;
using Shardwell.Tests.Objects;
using Shatterdoll.Engine;

namespace Shardwell.Tests.Destruction;

public sealed class PreCalculatedFragmentsTests
{
    /// <summary>
    /// The fragment text has to be on disk before the model is built, because the build is what
    /// reads it; passing null leaves no file and leads to the run-time cut. The "_0" suffix is the
    /// name looked up for model index 0. The configure callback runs last, so a test can override
    /// any default set here.
    /// </summary>
    private static VoxelObject Build(VoxelWorld w, byte[] model, string? fragments, Action<VoxelObject>? configure = null, string name = "cut")
    {
        if (fragments is not null)
        {
            w.Write(name + "_0.txt", Encoding.UTF8.GetBytes(fragments));
        }

        return w.Built(w.Write(name + ".vox", model), v =>
        {
            v.destructible = true;
            v.destructionType = VoxelObject.DestructionType.PreCalculatedFragments;
            v.destructionSS.collisionClip = [];
            v.delayRecalculation = false;
            v.destructionGS.maxVoxelDistance = 100f;
            v.destructionGS.minCollisionMag = 0f;
            configure?.Invoke(v);
        });
    }

    /// <summary>A row of <paramref name="n"/> cells along x, cut into fragments of <paramref name="each"/> cells.</summary>
    private static (byte[] Model, string Fragments) Row(int n, int each)
    {
        var model = VoxelModels.File(VoxelModels.Box(n, 1, 1));
        // Row(40, 4) gives "0,1,2,3;4,5,6,7;..." with ten entries. The division is whole, so if n
        // is not a multiple of each, the cells left over belong to no fragment.
        var text = string.Join(";", Enumerable.Range(0, n / each).Select(f => string.Join(",", Enumerable.Range(f * each, each))));
        return (model, text);
    }

    /// <summary>
    /// Empty places are dropped, so a position here equals the table index only when the file has
    /// no skipped entries. For "0,1; ;2" the second item is table entry 2.
    /// </summary>
    private static VoxelFragment[] Fragments(VoxelObject voxels) =>
        [.. voxels.Fragments.fragmentsT.Where(n => n is not null).Select(n => n!.SceneObject.GetComponent<VoxelFragment>()!)];

    /// <summary>
    /// Being active is not enough as a test, because a released fragment hides itself after a
    /// while; it stays detached, and the null parent still gives it away.
    /// </summary>
    private static bool Released(VoxelFragment f) => f.SceneObject.ActiveSelf || f.Node.Parent is null;

    [Fact]
    public void TheFileBuildsOneHiddenFragmentPerEntryAndSkippedEntriesLeaveEmptyPlaces()
    {
        using var w = new VoxelWorld();
        // The blank middle entry must keep its place in the table, so the last fragment is number
        // 2 and not 1.
        var voxels = Build(w, VoxelModels.File(VoxelModels.Box(3, 1, 1)), "0,1; ;2", v =>
        {
            v.totalMass = 3f;
            v.objectScale = 0.5f;
            v.Node.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.4f);
        });

        var table = voxels.Fragments.fragmentsT;
        Assert.Equal(3, table.Length);
        Assert.Null(table[1]);
        Assert.Equal(["Voxels Fragment 0", "Voxels Fragment 2"], table.Where(n => n is not null).Select(n => n!.SceneObject.Name));
        var parent = voxels.Fragments.fragmentParent!;
        Assert.Equal(VoxelObject.FragmentParentName, parent.SceneObject.Name);
        Assert.Same(voxels.MeshFiler!.Node, parent.Parent);

        var drawn = voxels.MeshFiler.Node;
        foreach (var f in Fragments(voxels))
        {
            Assert.False(f.SceneObject.ActiveSelf);
            Assert.Same(parent, f.Node.Parent);
            Assert.Equal(f.Node.Position, f.startPosition);
            Assert.Same(voxels, f.voxOrigin);
            var child = f.Node.Find(DebrisBox.ModelChildName)!;
            Assert.Equal(VoxelFragment.Layer, child.SceneObject.Layer);
            // The fragment turns with the model it was cut from.
            Assert.True(Quaternion.Dot(drawn.Rotation, child.Rotation) > 0.99999f);
            // A total mass of 3 over 3 voxels is 1 per voxel, so the two fragments weigh 2 and 1.
            Assert.Equal(3f / 3f * f.fragment.Length, f.GetComponent<RigidBody>()!.Mass, 5);
        }

        Assert.Equal([0, 1], Fragments(voxels)[0].fragment);
        // Two cells along x still give 2 on every axis: the box is never thinner than two cells
        // here, even where the fragment is one cell thick.
        Assert.Equal(new Vector3Int(2, 2, 2), Fragments(voxels)[0].length);
        // The model keeps all its voxels until a hit.
        Assert.Equal(3, voxels.GetVoxelCount());
    }

    [Fact]
    public void WithoutAFileTheModelIsCutAtRunTimeAndEveryVoxelBelongsToOneFragment()
    {
        Rng.Seed(1);
        using var w = new VoxelWorld();
        using var log = Log.Record();
        var voxels = Build(w, VoxelModels.File(VoxelModels.Box(6, 5, 4)), null);

        Assert.Contains(FragmentFile.NoFileWarning, log.Warnings);
        // All cell lists joined and sorted must equal 0 to 119 for the 6 by 5 by 4 box, which
        // rules out both a missing cell and one shared by two fragments.
        var cells = Fragments(voxels).SelectMany(f => f.fragment).Order().ToArray();
        Assert.Equal(Enumerable.Range(0, 120), cells);
        Assert.True(voxels.Fragments.fragmentsT.Length > 1);
    }

    [Fact]
    public void ARunTimeCutThatTripsItsGuardBuildsNothingAndHitsReleaseNothing()
    {
        using var w = new VoxelWorld();
        using var log = Log.Record();
        var voxels = Build(w, VoxelModels.File(VoxelModels.Box(3, 3, 3)), null, v =>
        {
            // With a radius of 0.5 a sphere reaches no neighbour, so each of the 27 cells would
            // become its own fragment. As many fragments as cells is what trips the guard.
            v.destructionPFS.fragSphereRadiusMin = 0.5f;
            v.destructionPFS.fragSphereRadiusMax = 0.5f;
        });

        Assert.Contains(RuntimeFragmentCut.GuardError, log.Errors);
        Assert.Empty(voxels.Fragments.fragmentsT);
        voxels.AddDestruction(3f, VoxelWorld.CellPoint(voxels, 1, 1, 1), Vector3.UnitY);
        // The second hit goes down the other search path, so both are shown to cope with an empty
        // fragment table.
        voxels.destructionPFS.useJobFragmentation = false;
        voxels.AddDestruction(3f, VoxelWorld.CellPoint(voxels, 1, 1, 1), Vector3.UnitY);
        w.Settle(voxels);
        Assert.Equal(27, voxels.GetVoxelCount());
    }

    [Fact]
    public void ABrokenFileIsReportedAndTheModelIsCutAtRunTimeInstead()
    {
        using var w = new VoxelWorld();
        using var log = Log.Record();
        var voxels = Build(w, VoxelModels.File(VoxelModels.Box(2, 2, 2)), "0,1;x");

        // Entries are counted from zero, so the unreadable "x" is entry 1. The fragments then add
        // up to all 8 voxels, although the readable entry named only two.
        Assert.Contains(log.Errors, e => e.Contains("entry 1", StringComparison.Ordinal));
        Assert.Equal(8, Fragments(voxels).Sum(f => f.fragment.Length));
    }

    [Fact]
    public void TheJobPathReleasesOneFragmentPerAverageSphereNearestFirst()
    {
        using var w = new VoxelWorld();
        var (model, text) = Row(12, 1);
        // With one cell per fragment, fragment index and cell index are the same number, which
        // lets the assertions compare them directly.
        var voxels = Build(w, model, text);

        // Strength 1 with the factor 30 and radii 2 and 5: floor(30 / 3.5) = 8.
        voxels.AddDestruction(1f, VoxelWorld.CellPoint(voxels, 0, 0, 0), Vector3.UnitY);

        // Read without running a frame: with delayRecalculation off, the search finishes and the
        // fragments are let go inside AddDestruction.
        var released = Fragments(voxels).Where(Released).Select(f => f.fragment[0]).Order().ToArray();
        Assert.Equal(Enumerable.Range(0, 8), released);
        Assert.Equal(Enumerable.Range(0, 12).Select(i => i >= 8), voxels.Data.Blocks.Select(b => b.active));
        var first = Fragments(voxels)[0];
        Assert.Null(first.Node.Parent);
        // Released cells keep their colour.
        Assert.NotEqual(DebrisVoxels.ClearedColor, voxels.Data.Blocks[0].color);
        // The hit pushes along positive Y, so the body must already be moving that way.
        Assert.True(first.GetComponent<RigidBody>()!.Velocity.Y > 0f);
        Assert.Null(voxels.Fragments.fragmentBuilder);
    }

    [Fact]
    public void TheJobPathSkipsFragmentsBeyondReachOneByOne()
    {
        using var w = new VoxelWorld();
        var (model, text) = Row(12, 1);
        // The strength would allow eight fragments, but from cell 5 only cells 3 to 7 lie within
        // 2.5; cells 2 and 8 are 3 away. Those out of reach are left out without stopping the
        // others.
        var voxels = Build(w, model, text, v => v.destructionGS.maxVoxelDistance = 2.5f);

        voxels.AddDestruction(1f, VoxelWorld.CellPoint(voxels, 5, 0, 0), Vector3.UnitY);

        Assert.Equal([3, 4, 5, 6, 7], Fragments(voxels).Where(Released).Select(f => f.fragment[0]).Order());
    }

    [Fact]
    public void TheOtherPathReleasesNearestHiddenFragmentsUntilTheVoxelBudgetIsSpent()
    {
        using var w = new VoxelWorld();
        var (model, text) = Row(40, 4);
        var voxels = Build(w, model, text, v => v.destructionPFS.useJobFragmentation = false);

        voxels.AddDestruction(1f, VoxelWorld.CellPoint(voxels, 0, 0, 0), Vector3.UnitY);

        // A budget of 30 voxels: eight fragments of four.
        var released = Fragments(voxels).Where(f => f.SceneObject.ActiveSelf).ToArray();
        // Seven fragments make 28 voxels, still under 30, so an eighth goes and the total
        // overshoots to 32. The budget decides when to stop and does not cap the sum.
        Assert.Equal(8, released.Length);
        Assert.Equal(40 - 32, voxels.GetVoxelCount());
        Assert.All(released, f => Assert.Equal(VoxelFragment.Layer, f.SceneObject.Layer));

        // Released fragments stay out: the next hit takes the next nearest hidden ones.
        voxels.AddDestruction(0.1f + 1e-4f, VoxelWorld.CellPoint(voxels, 0, 0, 0), Vector3.UnitY);
        Assert.Equal(40 - 36, voxels.GetVoxelCount());
        Assert.True(Fragments(voxels)[8].SceneObject.ActiveSelf);
    }

    [Fact]
    public void TheOtherPathReleasesNothingWhenTheNearestFragmentIsBeyondReach()
    {
        using var w = new VoxelWorld();
        var (model, text) = Row(6, 1);
        var voxels = Build(w, model, text, v =>
        {
            v.destructionPFS.useJobFragmentation = false;
            v.destructionGS.maxVoxelDistance = 3f;
        });

        // The row ends at cell 5, so a hit at 9.5 is 4.5 cells from the nearest fragment, beyond
        // the reach of 3.
        voxels.AddDestruction(1f, VoxelWorld.CellPoint(voxels, 9.5f, 0, 0), Vector3.UnitY);

        Assert.Equal(6, voxels.GetVoxelCount());
        Assert.DoesNotContain(Fragments(voxels), f => f.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(9, true)]
    [InlineData(10, false)]
    public void AHitWaitsUpToTenFramesForAPendingSearchAndThenGivesUp(int pendingFrames, bool releases)
    {
        using var w = new VoxelWorld();
        var (model, text) = Row(12, 1);
        var voxels = Build(w, model, text);
        var mesh = voxels.MeshFiler!.mesh;
        using var other = new FragmentBuilder([Vector3.Zero], 1, Vector3.Zero);
        // A builder owned by the test occupies the slot, so the hit sees a search in progress and
        // has to wait. Nothing completes it; the test alone decides when the slot clears.
        voxels.Fragments.fragmentBuilder = other;

        voxels.AddDestruction(1f, VoxelWorld.CellPoint(voxels, 0, 0, 0), Vector3.UnitY);
        // The hit must still be waiting one frame before the limit under test. The next frame
        // makes it nine or ten pending frames: after nine the cleared slot lets the hit through,
        // after ten it has already given up.
        w.Frames(pendingFrames - 1);
        Assert.Equal(1, voxels.DestructionCount);
        w.World.RunFrame(VoxelWorld.Step);
        voxels.Fragments.fragmentBuilder = null;
        w.Settle(voxels);

        // A hit that goes through releases eight of the twelve voxels and brings a new mesh. One
        // that gave up leaves count and mesh as they were, and either way the count of running
        // hits returns to zero.
        Assert.Equal(releases ? 4 : 12, voxels.GetVoxelCount());
        Assert.Equal(releases, !ReferenceEquals(mesh, voxels.MeshFiler.mesh));
        Assert.Equal(0, voxels.DestructionCount);
    }

    [Fact]
    public void WithDelayASecondHitWaitsOneFrameForTheFirstSearchAndThenProceeds()
    {
        using var w = new VoxelWorld();
        var (model, text) = Row(24, 1);
        var voxels = Build(w, model, text, v => v.delayRecalculation = true);

        // With the delay on, the search is left in the slot for a later frame instead of being
        // finished inside the call.
        voxels.AddDestruction(1f, VoxelWorld.CellPoint(voxels, 0, 0, 0), Vector3.UnitY);
        var first = voxels.Fragments.fragmentBuilder;
        Assert.NotNull(first);
        voxels.AddDestruction(1f, VoxelWorld.CellPoint(voxels, 23, 0, 0), Vector3.UnitY);
        // The second hit must not replace a search that is still pending, or the first hit's
        // result would be lost.
        Assert.Same(first, voxels.Fragments.fragmentBuilder);

        // One frame does two things in order: the first search is finished, releasing cells 0 to 7
        // and disposing its builder, and then the waiting hit starts a search of its own.
        w.Frames(1);
        Assert.Equal(24 - 8, voxels.GetVoxelCount());
        Assert.NotNull(voxels.Fragments.fragmentBuilder);
        Assert.NotSame(first, voxels.Fragments.fragmentBuilder);
        Assert.True(first!.IsDisposed);

        w.Frames(1);
        // The second hit takes cells 23 down to 16, which do not overlap the first eight, so 8 of
        // 24 voxels remain.
        Assert.Equal(24 - 16, voxels.GetVoxelCount());
        Assert.Null(voxels.Fragments.fragmentBuilder);
        w.Settle(voxels);
    }

    [Fact]
    public void ReleasedFragmentsHideBetweenThreeQuartersAndOneAndThreeQuarterSeconds()
    {
        Rng.Seed(6);
        using var w = new VoxelWorld();
        var (model, text) = Row(12, 1);
        var voxels = Build(w, model, text);
        voxels.AddDestruction(1f, VoxelWorld.CellPoint(voxels, 0, 0, 0), Vector3.UnitY);
        var released = Fragments(voxels).Where(f => f.SceneObject.ActiveSelf).ToList();
        Assert.Equal(8, released.Count);

        var hiddenAt = new Dictionary<VoxelFragment, float>();
        // Time starts at one step because the frame runs before the check. The loop goes on past
        // the latest expected moment, so a fragment that hides too late is recorded and fails the
        // range check instead of going missing.
        for (var t = VoxelWorld.Step; t < 2.5f; t += VoxelWorld.Step)
        {
            w.World.RunFrame(VoxelWorld.Step);
            foreach (var f in released.Where(f => !f.SceneObject.ActiveSelf && !hiddenAt.ContainsKey(f)))
            {
                hiddenAt[f] = t;
            }
        }

        Assert.Equal(8, hiddenAt.Count);
        // The two extra steps allow for hiding being noticed only at whole frames.
        Assert.All(hiddenAt.Values, t => Assert.InRange(t, 0.75f, 1.75f + (2 * VoxelWorld.Step)));
        Assert.True(hiddenAt.Values.Distinct().Count() > 1, "every fragment drew the same wait");
        // Hidden, not destroyed, and shrunk on the way out.
        Assert.All(released, f => Assert.False(f.IsDestroyed));
        Assert.All(released, f => Assert.True(f.Node.LocalScale.X < 0.25f));
    }

    [Fact]
    public void AnObjectReusingACachedModelGetsItsOwnCopyOfTheFragments()
    {
        using var w = new VoxelWorld();
        var (model, text) = Row(12, 1);
        var first = Build(w, model, text, v => v.isResetable = true);
        // Building from the path the first object used is what makes this one reuse the cached
        // model.
        var second = w.Built(first.path!, v =>
        {
            v.destructible = true;
            v.isResetable = true;
            v.destructionSS.collisionClip = [];
            v.delayRecalculation = false;
            v.destructionGS.maxVoxelDistance = 100f;
        }, position: new Vector3(0f, 0f, 5f));

        Assert.Equal(12, second.Fragments.fragmentsT.Length);
        Assert.Same(second.MeshFiler!.Node, second.Fragments.fragmentParent!.Parent);
        Assert.All(Fragments(second), f => Assert.NotSame(first.Fragments.fragmentsT[0]!.SceneObject, f.SceneObject));
        // A copied fragment that still pointed at the first object would act on the wrong model,
        // so the owner has to be changed with the copy.
        Assert.All(Fragments(second), f => Assert.Same(second, f.voxOrigin));
        Assert.All(Fragments(second), f => Assert.False(f.SceneObject.ActiveSelf));

        second.AddDestruction(1f, VoxelWorld.CellPoint(second, 0, 0, 0), Vector3.UnitY);
        Assert.Equal(4, second.GetVoxelCount());
        Assert.Equal(12, first.GetVoxelCount());
        Assert.DoesNotContain(Fragments(first), Released);

        // The copy's reset takes back its own fragments, the first object's leaves them alone.
        first.ResetModel(true);
        // Eight released fragments of the second object must survive the first object's reset;
        // only its own reset brings them home, under its own parent.
        Assert.Equal(8, Fragments(second).Count(Released));
        second.ResetModel(true);
        Assert.DoesNotContain(Fragments(second), Released);
        Assert.All(Fragments(second), f => Assert.Same(second.Fragments.fragmentParent, f.Node.Parent));
    }

    [Fact]
    public void AnObjectCopyingAModelBuiltWithoutFragmentsCutsItsOwn()
    {
        using var w = new VoxelWorld();
        var (model, text) = Row(12, 1);
        // Build still writes the fragment file, but a model removed voxel by voxel has no use for
        // it, so the cached model holds no fragments to copy.
        var plain = Build(w, model, text, v => v.destructionType = VoxelObject.DestructionType.PassiveVoxelRemoval);
        Assert.Null(plain.Fragments.fragmentParent);

        var cut = w.Built(plain.path!, v =>
        {
            v.destructible = true;
            v.destructionSS.collisionClip = [];
            v.delayRecalculation = false;
        });

        // Twelve one-cell fragments match the file, so the second object made its own set even
        // though the model came without any.
        Assert.Equal(12, cut.Fragments.fragmentsT.Length);
        Assert.All(Fragments(cut), f => Assert.Same(cut, f.voxOrigin));
        cut.AddDestruction(1f, VoxelWorld.CellPoint(cut, 0, 0, 0), Vector3.UnitY);
        Assert.Equal(4, cut.GetVoxelCount());
    }

    [Fact]
    public void TheRequestLoaderHandsOverTheTextOrReportsWhatIsMissing()
    {
        using var w = new VoxelWorld();
        var (model, text) = Row(4, 1);
        var voxels = Build(w, model, text);
        var fragmentPath = FragmentFile.PathFor(voxels.path!, 0);
        using var log = Log.Record();

        string? got = null;
        // A counter instead of a flag, so a callback that ran twice would show.
        var missing = 0;
        var routine = voxels.StartRoutine(voxels.ProcessWebGLFragments(fragmentPath, t => got = t, () => missing++));
        Assert.True(w.FramesWhile(() => !routine.IsDone));

        Assert.Equal(text, got);
        Assert.Equal(0, missing);

        // For a path with no file the other callback runs once and the error is logged, while the
        // model itself still ends up with a mesh.
        routine = voxels.StartRoutine(voxels.ProcessWebGLFragments(w.Prefix + "none_0.txt", t => got = t, () => missing++));
        Assert.True(w.FramesWhile(() => !routine.IsDone));

        Assert.Equal(1, missing);
        Assert.Contains(log.Errors, e => e.StartsWith("Error loading web request: NotFound, ", StringComparison.Ordinal));
        w.Settle(voxels);
        Assert.NotNull(voxels.MeshFiler!.mesh);
    }
    [Theory]
    [InlineData("head")]
    [InlineData("torso")]
    [InlineData("arm_left")]
    [InlineData("leg_right")]
    public void TheFigurePartsLoadTheirShippedFragmentFiles(string part)
    {
        var figure = Path.Combine(RepositoryFolders.Content, "models", "Figure");
        using var w = new VoxelWorld();
        w.Write(part + "_0.txt", File.ReadAllBytes(Path.Combine(figure, part + "_0.txt")));
        using var log = Log.Record();
        var voxels = w.Built(w.Write(part + ".vox", File.ReadAllBytes(Path.Combine(figure, part + ".vox"))), v =>
        {
            v.destructible = true;
            v.destructionSS.collisionClip = [];
        });

        // No warning means the file was found, and no error means it could be read, so the
        // run-time cut did not step in.
        Assert.Empty(log.Warnings);
        Assert.Empty(log.Errors);
        // Solid cells come out in ascending order, so equality with the sorted fragment cells
        // proves that the file names each solid cell once and no empty one.
        var solid = Enumerable.Range(0, voxels.Data.Blocks.Length).Where(i => voxels.Data.Blocks[i].active);
        Assert.Equal(solid, Fragments(voxels).SelectMany(f => f.fragment).Order());
        Assert.True(voxels.Fragments.fragmentsT.Length > 10);
    }
}
