/*
 * Checks which cells a hit clears and what it throws out: debris cubes and the hit effect. Build
 * turns the recalculation delay off, so removals and cubes can be checked right after
 * AddDestruction; tests about timing switch it back on and step frames. Cubes and Spawned look up
 * the created objects in the world by name, which makes those names part of what is tested.
 * Expected counts follow from strength times collisionStrength, floored and limited to the cells
 * available.
 */
using System.Numerics;
using Shardwell.Tests.Objects;
using Shatterdoll.Engine;

namespace Shardwell.Tests.Destruction;

public sealed class VoxelObjectRemovalTests
{
    /// <summary>
    /// The configure action runs last, so tests can choose active removal or restore the delay.
    /// </summary>
    private static VoxelObject Build(VoxelWorld w, byte[] file, Action<VoxelObject> configure) =>
        w.Built(w.Write("model.vox", file), v =>
        {
            v.destructible = true;
            v.destructionType = VoxelObject.DestructionType.PassiveVoxelRemoval;
            v.destructionSS.collisionClip = [];
            v.delayRecalculation = false;
            configure(v);
        });

    /// <summary>
    /// Inactive cubes are included, which the delay tests need in order to see cubes that are not
    /// shown yet.
    /// </summary>
    private static List<SceneObject> Cubes(VoxelWorld w) =>
        w.World.Objects.Where(o => o.Name == VoxelObject.DebrisCubeName).ToList();

    /// <summary>
    /// For example 0.04 * 30 = 1.2 removes one cell, a product of zero or less removes none, and 10
    /// * 30 = 300 is limited to the 216 cells that exist.
    /// </summary>
    [Theory]
    [InlineData(1f, 30f, 30)]
    [InlineData(0.5f, 30f, 15)]
    [InlineData(0.04f, 30f, 1)]
    [InlineData(1f, 0f, 0)]
    [InlineData(1f, -5f, 0)]
    [InlineData(10f, 30f, 216)]
    public void RemovalCountIsTheFlooredProduct(float strength, float collisionStrength, int removed)
    {
        using var w = new VoxelWorld();
        var voxels = Build(w, VoxelModels.File(VoxelModels.Box(6, 6, 6)), v =>
        {
            // A zero threshold lets the 0.04 hit through, and the long reach below keeps distance
            // from affecting the count.
            v.destructionGS.minCollisionMag = 0f;
            v.destructionGS.collisionStrength = collisionStrength;
            v.destructionGS.maxVoxelDistance = 100f;
        });
        voxels.AddDestruction(strength, VoxelWorld.CellPoint(voxels, 0, 0, 0), Vector3.UnitY);
        Assert.Equal(216 - removed, voxels.GetVoxelCount());
    }

    [Fact]
    public void EqualDistancesClearTheLowerIndexFirst()
    {
        using var w = new VoxelWorld();
        // Cells 0 and 2 of a row, the point on cell 1 between them.
        var voxels = Build(w, VoxelModels.File(VoxelModels.Cells(3, 1, 1, [(0, 0, 0, 1), (2, 0, 0, 2)])), v =>
            v.destructionGS.minCollisionMag = 0f);
        // The strength is worth one cell, and cells 0 and 2 are both at distance 1, so only the
        // tie rule decides which one goes.
        voxels.AddDestruction(1f / 30f + 1e-4f, VoxelWorld.CellPoint(voxels, 1, 0, 0), Vector3.UnitY);
        Assert.False(voxels.Data.Blocks[0].active);
        Assert.True(voxels.Data.Blocks[2].active);
        // Clearing a cell also turns its colour black, so code that needs the old colour has to
        // read it before the hit.
        Assert.Equal(new Color(0f, 0f, 0f, 1f), voxels.Data.Blocks[0].color);
    }

    [Fact]
    public void NearestVoxelIsFoundOnlyWithinBothLimits()
    {
        using var w = new VoxelWorld();
        var voxels = Build(w, VoxelModels.File(VoxelModels.Cells(2, 2, 2, [(1, 1, 1, 1)])), _ => { });
        // The only solid cell is (1, 1, 1), whose index in a 2 x 2 x 2 grid is 1 + 2 * (1 + 2 * 1)
        // = 7. The point is given in voxel units, and a cell at exactly the maximum distance still
        // counts.
        Assert.Equal(7, voxels.GetNearestVoxel(new Vector3(1, 1, 1), 0f));
        Assert.Equal(7, voxels.GetNearestVoxel(new Vector3(1, 1, 4), 3f));
        Assert.Equal(-1, voxels.GetNearestVoxel(new Vector3(1, 1, 4), 2.99f));
        // sqrt(999) is about 31.6 voxels: nothing beyond it, whatever the allowance.
        Assert.Equal(-1, voxels.GetNearestVoxel(new Vector3(1, 1, 41), 100f));
        Assert.Equal(7, voxels.GetNearestVoxel(new Vector3(1, 1, 32), 100f));
    }

    [Fact]
    public void ActiveRemovalThrowsOneColouredCubePerVoxelAtOnceWithoutDelay()
    {
        using var w = new VoxelWorld();
        var voxels = Build(w, VoxelModels.File(VoxelModels.Box(4, 4, 4)), v =>
        {
            v.destructionType = VoxelObject.DestructionType.ActiveVoxelRemoval;
            // Spread over 64 voxels this gives each cube a mass of 0.1. The force of 0.2 acts as
            // an impulse, so the speed is 0.2 / 0.1 = 2 along the normal.
            v.totalMass = 6.4f;
            v.objectScale = 0.5f;
            v.interpolation = RigidBodyInterpolation.Extrapolate;
            v.destructionGS.collisionForce = 0.2f;
        });
        // Copied before the hit, because cleared cells lose their colour.
        var colours = voxels.Data.Blocks.Select(b => b.color).ToArray();
        var normal = Vector3.Normalize(new Vector3(0f, 1f, 1f));
        voxels.AddDestruction(0.4f, VoxelWorld.CellPoint(voxels, 0, 0, 0), normal);

        var cubes = Cubes(w);
        // floor(0.4 * 30) = 12.
        Assert.Equal(12, cubes.Count);
        Assert.Equal(64 - 12, voxels.GetVoxelCount());
        var drawn = voxels.MeshFiler!.Node;
        var meshes = new HashSet<Mesh>();
        foreach (var cube in cubes)
        {
            Assert.True(cube.ActiveInHierarchy);
            Assert.Equal(new Vector3(0.5f), cube.Node.LocalScale);
            // Taking the cube's position back into the space of the drawn model gives the cell it
            // came from; rounding absorbs the float error of the transforms.
            var local = drawn.InverseTransformPoint(cube.Node.Position);
            var cell = VoxelData.Index((int)MathF.Round(local.X), (int)MathF.Round(local.Y), (int)MathF.Round(local.Z), voxels.Data.Size);
            Assert.False(voxels.Data.Blocks[cell].active);
            var mesh = cube.GetComponent<MeshHolder>()!.mesh!;
            // Add returns false for a mesh seen before, so this fails if two cubes share one.
            Assert.True(meshes.Add(mesh));
            Assert.All(mesh.Colors, c => Assert.Equal(colours[cell], c));
            Assert.NotNull(cube.GetComponent<BoxCollider>());
            var body = cube.GetComponent<RigidBody>()!;
            Assert.Equal(0.1f, body.Mass, 5);
            Assert.Equal((0f, 0.05f), (body.Drag, body.AngularDrag));
            Assert.Equal(RigidBodyInterpolation.Extrapolate, body.Interpolation);
            Assert.True(Vector3.Distance(normal * 2f, body.Velocity) < 1e-4f, $"velocity {body.Velocity}");
        }
    }

    [Fact]
    public void DelayedCubesAppearInTheFrameTheRebuiltMeshDoes()
    {
        using var w = new VoxelWorld();
        var voxels = Build(w, VoxelModels.File(VoxelModels.Box(6, 6, 6)), v =>
        {
            v.destructionType = VoxelObject.DestructionType.ActiveVoxelRemoval;
            v.delayRecalculation = true;
        });
        // Kept to notice by reference the frame in which the rebuilt mesh is installed.
        var before = voxels.MeshFiler!.mesh;
        voxels.AddDestruction(0.5f, VoxelWorld.CellPoint(voxels, 0, 0, 0), Vector3.UnitY);
        var cubes = Cubes(w);
        Assert.Equal(15, cubes.Count);
        // The cubes already exist after the hit but are held back until the rebuild installs its
        // mesh.
        Assert.Equal(15, voxels.PendingActivation.Count);

        var shown = false;
        for (var frame = 0; frame < 10 && !shown; frame++)
        {
            w.Frames(1);
            shown = !ReferenceEquals(before, voxels.MeshFiler.mesh);
            // Checked in each frame, so a cube that appears earlier than the new mesh, or later,
            // fails the test. Showing it early would overlap the old mesh, and showing it late
            // would leave a gap.
            Assert.All(cubes, c => Assert.Equal(shown, c.ActiveSelf));
        }

        Assert.True(shown);
        Assert.Empty(voxels.PendingActivation);
        // Shown with the push of the hit: 0.1 N s on a 10 / 216 kg cube.
        Assert.All(cubes, c => Assert.True(Vector3.Distance(new Vector3(0f, 2.16f, 0f), c.GetComponent<RigidBody>()!.Velocity) < 1e-3f));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void CubesOfAHitThatEmptiesTheModelAreNeverShown(bool destroyWhenFullyDestroyed)
    {
        using var w = new VoxelWorld();
        var voxels = Build(w, VoxelModels.File(VoxelModels.Box(2, 2, 2)), v =>
        {
            // The hit asks for 30 cells and the box has 8, so the rebuild finds an empty grid and
            // there is no new mesh for the cubes to appear with.
            v.destructionType = VoxelObject.DestructionType.ActiveVoxelRemoval;
            v.delayRecalculation = true;
            v.destroyWhenFullyDestroyed = destroyWhenFullyDestroyed;
        });
        voxels.AddDestruction(1f, VoxelWorld.CellPoint(voxels, 0, 0, 0), Vector3.UnitY);
        w.Frames(10);
        var cubes = Cubes(w);
        // The cubes are created all the same; they just stay inactive, whether or not the object
        // itself is destroyed.
        Assert.Equal(8, cubes.Count);
        Assert.All(cubes, c => Assert.False(c.ActiveSelf));
    }

    [Fact]
    public void HitEffectTakesTheLastClearedColourAndLivesOneSecond()
    {
        using var w = new VoxelWorld();
        var effect = new SceneObject(w.World, "Spark");
        // The template is inactive and the spawned copy active, which is how Spawned tells them
        // apart under the same name.
        effect.SetActive(false);
        var child = new SceneObject(w.World, "Burst");
        child.Node.SetParent(effect.Node, worldPositionStays: false);
        // The emitter sits on a child, so the colour has to be applied below the root of the
        // effect as well.
        child.AddComponent<ParticleEmitter>();

        var voxels = Build(w, VoxelModels.File(VoxelModels.Cells(3, 1, 1, [(0, 0, 0, 7)])), v =>
        {
            v.particle = effect;
            v.delayRecalculation = true;
        });
        // Read before the hit turns the cell black; the effect must carry this colour.
        var cellColour = voxels.Data.Blocks[0].color;
        var point = VoxelWorld.CellPoint(voxels, 2, 0, 0);
        var normal = new Vector3(1f, 0f, 0f);
        voxels.AddDestruction(1f, point, normal);
        // With the delay on, the effect appears one frame after the hit and not within the call.
        Assert.Empty(Spawned(w));

        w.Frames(1);
        var spawned = Assert.Single(Spawned(w));
        Assert.Equal(point, spawned.Node.Position);
        // The effect is turned so that its up axis points along the hit normal.
        Assert.True(Vector3.Distance(normal, spawned.Node.Up) < 1e-5f);
        Assert.Equal(cellColour, spawned.GetComponentInChildren<ParticleEmitter>()!.startColor);

        // One frame plus 0.9 seconds is still inside the lifetime of one second; the 0.2 seconds
        // that follow go past it.
        w.World.RunFor(0.9f, VoxelWorld.Step);
        Assert.Single(Spawned(w));
        w.World.RunFor(0.2f, VoxelWorld.Step);
        Assert.Empty(Spawned(w));
    }

    [Fact]
    public void HitEffectIsMagentaWhenNothingIsInReachAndAbsentWithoutATemplate()
    {
        using var w = new VoxelWorld();
        var effect = new SceneObject(w.World, "Spark");
        effect.SetActive(false);
        effect.AddComponent<ParticleEmitter>();
        var path = w.Write("far.vox", VoxelModels.File(VoxelModels.Box(2, 2, 2)));
        // Both objects load the same file and differ only in having an effect template.
        VoxelObject Make(SceneObject? particle) => w.Built(path, v =>
        {
            v.destructible = true;
            v.destructionType = VoxelObject.DestructionType.PassiveVoxelRemoval;
            v.destructionSS.collisionClip = [];
            v.delayRecalculation = false;
            v.particle = particle;
        });

        var with = Make(effect);
        using var log = Log.Record();
        // The nearest cell is 19 voxels away, beyond the default reach of 10, so no cleared cell
        // supplies a colour.
        with.AddDestruction(1f, VoxelWorld.CellPoint(with, 0, 0, 20), Vector3.UnitY);
        Assert.Equal(new Color(1f, 0f, 1f, 1f), Assert.Single(Spawned(w)).GetComponent<ParticleEmitter>()!.startColor);

        var without = Make(null);
        without.AddDestruction(1f, VoxelWorld.CellPoint(without, 0, 0, 0), Vector3.UnitY);
        // Still the one effect from the first object: no frame has run since, so it has not
        // expired, and the second object added none.
        Assert.Single(Spawned(w));
        Assert.Empty(log.Errors);
    }

    /// <summary>
    /// The copies keep the template's name, so the active state is what leaves the template out.
    /// </summary>
    private static List<SceneObject> Spawned(VoxelWorld w) =>
        w.World.Objects.Where(o => o.Name == "Spark" && o.ActiveSelf).ToList();
}
