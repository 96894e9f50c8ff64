/*
 * Checks that weapon, projectile and explosion templates come to life in a simulated scene without
 * logging errors or warnings. Each test builds its own MeleeScene, places or instantiates a
 * template, steps the world by frames or seconds, and only then reads the log, components and
 * bounds. The shared catalogue drives the broad check, which also compares the drawn size with the
 * collider size through Union. Two further tests pin down the moving glove of the boxing machine
 * and the trigger and solid split of the katana.
 */
using System.Numerics;
using Shatterdoll.Engine;

namespace Shatterdoll.Tests.Weapons;

public sealed class WeaponTemplateTests
{
    /// <summary>The catalogue's display names and the component each template's top object fights with.</summary>
    public static TheoryData<string, Type> Weapons => new()
    {
        { "Pickaxe", typeof(StandardMeleeWeapon) },
        { "Axe", typeof(StandardMeleeWeapon) },
        { "BaseballBat", typeof(StandardMeleeWeapon) },
        { "Anvil", typeof(StandardMeleeWeapon) },
        { "Crowbar", typeof(StandardMeleeWeapon) },
        { "Ball", typeof(StandardMeleeWeapon) },
        { "Katana", typeof(KatanaMechanic) },
        { "Chainsaw", typeof(ChainsawMechanic) },
        { "Sawblade", typeof(SawbladeMechanic) },
        { "BoxingMachine", typeof(BoxingMachineMechanic) },
        { "Pistol", typeof(PistolMechanic) },
        { "Shotgun", typeof(PistolMechanic) },
        { "Rifle", typeof(PistolMechanic) },
        { "MachineGun", typeof(PistolMechanic) },
        { "Grenade", typeof(BombMechanic) },
        { "GrenadeLauncher", typeof(GrenadeLauncherMechanics) },
        { "RocketLauncher", typeof(RocketLauncherMechanic) },
    };

    [Theory]
    [MemberData(nameof(Weapons))]
    public void Each_template_wakes_quietly_with_its_body_its_component_and_colliders_that_cover_its_model(string name, Type component)
    {
        using var scene = new MeleeScene();
        // Firearms look for the figure's torso when they start.
        scene.Part(PistolMechanic.TargetName, new Vector3(0f, 5f, 30f));
        // The target is placed before any frame runs, because firearms search for it on start;
        // without it the quiet-log checks below could not be relied on.
        var weapon = scene.Place(name, new Vector3(0f, 5f, 0f));
        scene.World.RunFrames(3, MeleeScene.Step);

        Assert.Empty(scene.Log.Errors);
        Assert.Empty(scene.Log.Warnings);
        Assert.Equal(name, weapon.Name);
        Assert.NotNull(weapon.GetComponent<RigidBody>());
        // Compares exact types, so a component derived from the expected one does not count.
        Assert.Contains(weapon.Components, c => c.GetType() == component);

        // Every model is drawn, and the solid and trigger shapes together fill the same box (to half a voxel).
        var renderers = weapon.GetComponentsInChildren<MeshRenderer>();
        Assert.NotEmpty(renderers);
        // Fails both for a renderer with no MeshHolder and for a holder whose mesh is null.
        Assert.All(renderers, r => Assert.NotNull(r.GetComponent<MeshHolder>()?.mesh));
        var drawn = Union(renderers.Select(r => r.WorldBounds));
        // Zero-size bounds are left out because even an empty box would stretch the union to
        // wherever it lies.
        var shaped = Union(weapon.GetComponentsInChildren<Collider>().Select(c => c.Bounds).Where(b => b.Size != Vector3.Zero));
        // The tolerance is the straight-line distance between corners, not per axis: 0.1 off on
        // all three axes gives about 0.17 and fails.
        Assert.True(Vector3.Distance(drawn.Min, shaped.Min) < 0.15f && Vector3.Distance(drawn.Max, shaped.Max) < 0.15f, $"drawn {drawn.Min}..{drawn.Max}, colliders {shaped.Min}..{shaped.Max}");
    }

    [Theory]
    [InlineData("Weapons/Projectiles/Rocket", typeof(RocketMechanic))]
    [InlineData("Weapons/Projectiles/GrenadeShell", typeof(BombMechanic))]
    [InlineData("Effects/Explosion", typeof(ExplosionLight))]
    public void The_rounds_and_the_explosion_wake_quietly(string path, Type component)
    {
        using var scene = new MeleeScene();
        var copy = scene.World.Instantiate(Resources.Load<SceneObject>(path)!);
        scene.World.RunFrames(3, MeleeScene.Step);

        Assert.Empty(scene.Log.Errors);
        Assert.Empty(scene.Log.Warnings);
        Assert.Contains(copy.Components, c => c.GetType() == component);
    }

    [Fact]
    public void The_boxing_machines_glove_is_its_own_kinematic_body_that_leaves_its_housing_alone()
    {
        using var scene = new MeleeScene();
        var machine = scene.Place("BoxingMachine", Vector3.Zero, gravity: true);
        scene.Wall(new Vector3(0f, -3.05f, 0f), new Vector3(18f, 1f, 18f));
        var glove = machine.Node.Find(BoxingMachineMechanic.GloveName)!.SceneObject;
        var body = glove.GetComponent<RigidBody>()!;

        // A full second under gravity lets the machine come to rest before its speed and tilt are
        // read.
        scene.World.RunFor(1f, MeleeScene.Step);

        Assert.True(body.IsKinematic);
        Assert.NotSame(machine.GetComponent<RigidBody>(), body);
        // The glove's collider must belong to the glove's own body; otherwise its contacts would
        // count as the housing's.
        Assert.Same(body, glove.GetComponent<Collider>()!.AttachedRigidBody);
        Assert.NotNull(glove.GetComponent<StandardMeleeWeapon>());
        // Standing on the floor, the machine keeps still with the glove drawn in against its mouth.
        Assert.True(machine.GetComponent<RigidBody>()!.Velocity.Length() < 0.05f);
        // A dot product above 0.999 allows a tilt of about 2.5 degrees.
        Assert.True(Vector3.Dot(machine.Node.Up, Vector3.UnitY) > 0.999f, "the machine stays upright");
    }

    [Fact]
    public void The_katanas_blade_is_a_trigger_and_its_grip_is_solid()
    {
        using var scene = new MeleeScene();
        var katana = scene.Place("Katana", Vector3.Zero);
        var colliders = katana.GetComponentsInChildren<Collider>().Where(c => c.Bounds.Size != Vector3.Zero).ToList();

        Assert.True(katana.Node.Find("Blade")!.SceneObject.GetComponent<Collider>()!.IsTrigger);
        Assert.False(katana.Node.Find("Grip")!.SceneObject.GetComponent<Collider>()!.IsTrigger);
        // Counts only colliders with some extent, so an extra solid or trigger shape on the katana
        // fails here.
        Assert.Equal(2, colliders.Count);
    }

    private static Bounds Union(IEnumerable<Bounds> all)
    {
        var list = all.ToList();
        // Starting from the extremes lets the first box replace both seeds: minimums (-1, 0, 0)
        // and (0, -2, 0) give (-1, -2, 0). An empty sequence would leave min above max, which
        // NotEmpty rules out for the renderers.
        var min = list.Aggregate(new Vector3(float.MaxValue), (m, b) => Vector3.Min(m, b.Min));
        var max = list.Aggregate(new Vector3(float.MinValue), (m, b) => Vector3.Max(m, b.Max));
        return Bounds.FromMinMax(min, max);
    }
}
