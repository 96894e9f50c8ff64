/*
 * Swings the katana template through boxes in a MeleeScene and checks when, where and how hard its
 * trigger blade cuts. xUnit builds a new instance of the class for a test and disposes it
 * afterwards, so no damage or log entries carry over. A test places its obstacles first, launches
 * the blade with Swing, then steps the world until damage or a logged destruction step shows. The
 * last test builds a katana by hand instead, to leave out the trigger.
 */
using System.Numerics;
using Shatterdoll.Engine;

namespace Shatterdoll.Tests.Weapons;

public sealed class KatanaMechanicTests : IDisposable
{
    private readonly MeleeScene scene = new();

    public void Dispose() => scene.Dispose();

    [Fact]
    public void The_blade_cuts_a_part_once_for_5_as_it_passes_through()
    {
        var part = scene.Part("torso", Vector3.Zero);
        var katana = Swing();

        Assert.True(scene.RunUntil(() => part.VoxelDestroyDamage > 0));
        Assert.Equal(KatanaMechanic.CutDamage, part.VoxelDestroyDamage);

        // Half a second at 2 units/s adds 1 to x, so a body that started at -0.5 ends beyond 0.5.
        // A second cut on the way through would raise the store above CutDamage.
        scene.World.RunFor(0.5f, MeleeScene.Step);
        Assert.True(katana.Position.X > 0.5f, "the blade went through the part");
        Assert.Equal(KatanaMechanic.CutDamage, part.VoxelDestroyDamage);
        Assert.Equal(Vector3.Zero, part.Node.Position);
        Assert.Empty(scene.Log.Errors);
    }

    [Fact]
    public void A_cut_lands_on_the_parts_bounds_nearest_the_blade_facing_from_the_blade_to_the_parts_centre()
    {
        var part = scene.Part("torso", Vector3.Zero, probe: true);
        // Filling the store to 48 makes the single cut of 5 reach 53. That passes 50, so the probe
        // logs a destruction step and spends 50, which leaves the 3 asserted at the end.
        part.Damage(48, Vector3.Zero, Vector3.UnitY, false);
        var katana = Swing();
        var blade = katana.SceneObject.Node.Find("Blade")!.SceneObject.GetComponent<Collider>()!;

        Assert.True(scene.RunUntil(() => scene.Destructions().Count > 0));

        // The katana has not moved since the cut: the trigger entry came at the end of this frame's step.
        var from = blade.Bounds.Center;
        Assert.InRange(from.X, -0.4f, 0f);
        var (point, normal) = Assert.Single(scene.Destructions());
        // The part's left face is at x = -0.2. The blade's centre is within the part's height and
        // depth, so only x needs clamping to find the nearest point.
        var nearest = new Vector3(MathF.Max(from.X, -0.2f), from.Y, from.Z);
        Assert.True(Vector3.Distance(nearest, point) < 1e-5f, $"point {point}, expected {nearest}");
        // The part's centre is the origin, so the direction from the blade to it is simply -from.
        var expected = Vector3.Normalize(-from);
        Assert.True(Vector3.Distance(expected, normal) < 1e-5f, $"normal {normal}, expected {expected}");
        Assert.Equal(3, part.VoxelDestroyDamage);
    }

    [Fact]
    public void Colliders_without_a_body_and_bodies_without_a_limb_are_not_cut()
    {
        scene.Wall(new Vector3(0f, 0f, 0f), new Vector3(0.2f, 0.6f, 0.4f));
        var crate = new SceneObject(scene.World, "Crate");
        crate.Node.Position = new Vector3(0.6f, 0f, 0f);
        crate.AddComponent<RigidBody>().UseGravity = false;
        crate.AddComponent<BoxCollider>().Size = new Vector3(0.3f);
        var katana = Swing();

        // One second takes the katana from -0.5 to about 1.5, past the crate's far face at 0.75.
        scene.World.RunFor(1f, MeleeScene.Step);

        Assert.True(katana.Position.X > 1f, "the blade went through both");
        Assert.Equal(0, scene.Blood.ParticleCount);
        Assert.False(scene.Shake.IsShaking);
        Assert.Empty(scene.Log.Errors);
    }

    [Fact]
    public void A_katana_without_a_trigger_blade_says_it_can_never_cut()
    {
        var katana = new SceneObject(scene.World, "Blunt katana");
        katana.AddComponent<RigidBody>().UseGravity = false;
        katana.AddComponent<BoxCollider>();
        katana.AddComponent<KatanaMechanic>();

        scene.World.RunFrame(MeleeScene.Step);

        Assert.Single(scene.Log.Warnings, w => w.Contains("has no trigger collider for its blade", StringComparison.Ordinal));
    }

    /// <summary>
    /// A floating katana left of the origin moving along +x at 2 units/s, its blade level with a
    /// part of 0.6 height at the origin and its grip below the part.
    /// </summary>
    private RigidBody Swing()
    {
        var katana = scene.Place("Katana", new Vector3(-0.5f, -0.4f, 0f)).GetComponent<RigidBody>()!;
        katana.Velocity = new Vector3(2f, 0f, 0f);
        return katana;
    }
}
