using System.Numerics;
using Shardwell;
using Shatterdoll.Engine;
using Shatterdoll.Engine.Jobs;
using Shatterdoll.Tests.Shell;

namespace Shatterdoll.Tests.Soak;

/// <summary>
/// The shipped scenes played hard for a few thousand frames, headless: every weapon template the
/// game has dropped in, scripted strikes all the while. Whatever happens, nothing may log an
/// error, fall past the kill volume or turn into NaN, and once the scene is gone no native buffer
/// may be left alive. Fixed seed, so a failure replays.
/// </summary>
public sealed class SoakTests : IDisposable
{
    private const float Step = 0.02f;
    private const int CheckEvery = 10;

    private readonly GameSession session = new();

    private GameContent game => session.Game;

    public void Dispose() => session.Dispose();

    [Fact]
    public void Level_1_with_every_weapon_and_strikes_for_2000_frames()
    {
        Rng.Seed(1701);
        using var log = Log.Record();
        SceneManager.LoadSceneNow("Level1");
        Run(50);
        var torso = game.World.Find("torso")!;
        var weapons = WeaponTemplates();
        for (var i = 0; i < weapons.Count; i++)
        {
            // A ring around the figure, dropped from above: guns turn to it and fire, the rest fall on it.
            var angle = i * 2f * MathF.PI / weapons.Count;
            Spawn(weapons[i], torso.Node.Position + new Vector3(3.5f * MathF.Cos(angle), 2f + (i % 3), 3.5f * MathF.Sin(angle)));
        }

        var limbs = game.World.FindObjectsOfType<Limb>();
        Soak(2000, frame =>
        {
            // A capped strike on a random part every fifth of a second, near the middle of its shape.
            if (frame % 10 == 0)
            {
                var limb = limbs[Rng.Range(0, limbs.Count)];
                if (limb.SceneObject.GetComponentsInChildren<Collider>().FirstOrDefault(c => c.Enabled && !c.IsTrigger) is { } shape)
                {
                    var normal = Vector3.Normalize(new Vector3(Rng.Range(-1f, 1f), Rng.Range(-1f, 1f), -1f));
                    limb.Damage(50, shape.Bounds.Center + (Rng.InsideUnitSphere * 0.3f), normal, false);
                }
            }
        });

        Assert.Empty(log.Errors);
        AssertNativeBuffersReleasedWithTheScene();
    }

    [Fact]
    public void The_voxel_playground_with_melee_weapons_and_explosives_and_hits_for_1500_frames()
    {
        Rng.Seed(1702);
        using var log = Log.Record();
        SceneManager.LoadSceneNow("VoxelPlayground");
        Run(50);
        // Firearms aim at the figure, and the playground has none.
        var weapons = WeaponTemplates().Where(w => !IsFirearm(w)).ToList();
        for (var i = 0; i < weapons.Count; i++)
        {
            Spawn(weapons[i], new Vector3(-3f + (6f * i / Math.Max(1, weapons.Count - 1)), 3f + (i % 2), 0.5f));
        }

        Soak(1500, frame =>
        {
            if (frame % 8 == 0)
            {
                var targets = game.World.FindObjectsOfType<VoxelObject>().Where(v => v.destructible && v.Exists()).ToList();
                if (targets.Count > 0 && targets[Rng.Range(0, targets.Count)] is var target && target.GetComponentInChildren<MeshRenderer>() is { } drawn)
                {
                    var bounds = drawn.WorldBounds;
                    var point = bounds.Center + (bounds.Extents * new Vector3(Rng.Range(-1f, 1f), Rng.Range(-1f, 1f), Rng.Range(-1f, 1f)));
                    target.AddDestruction(1f, point, Vector3.Normalize(point - bounds.Center + new Vector3(0f, 0.01f, 0f)));
                }
            }
        });

        Assert.Empty(log.Errors);
        AssertNativeBuffersReleasedWithTheScene();
    }

    // Every template the weapon menu can drop, whatever weapons the game has by now.
    private static List<SceneObject> WeaponTemplates()
    {
        var folder = Path.Combine(PackedFiles.Root!, "templates", "Weapons", "Prefabs");
        var names = Directory.GetFiles(folder, "*.json").Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal).ToList();
        Assert.NotEmpty(names);
        return [.. names.Select(n => Resources.Load<SceneObject>("Weapons/Prefabs/" + n) ?? throw new InvalidOperationException($"template {n} does not load"))];
    }

    private static bool IsFirearm(SceneObject template) =>
        template.GetComponentsInChildren<Component>(includeInactive: true).Any(c => c.GetType().Name == "PistolMechanic");

    private void Spawn(SceneObject template, Vector3 at) => game.World.Instantiate(template, at, Quaternion.Identity);

    private void Soak(int frames, Action<int> everyFrame)
    {
        var zone = game.World.FindObjectOfType<DeathZone>()!;
        var floorOfZone = zone.SceneObject.GetComponent<Collider>()!.Bounds.Min.Y;
        for (var frame = 0; frame < frames; frame++)
        {
            everyFrame(frame);
            game.World.RunFrame(Step);
            if (frame % CheckEvery == 0 || frame == frames - 1)
            {
                CheckBodies(frame, floorOfZone);
            }
        }
    }

    private void CheckBodies(int frame, float floorOfZone)
    {
        foreach (var body in game.World.FindObjectsOfType<RigidBody>())
        {
            var p = body.Node.Position;
            var v = body.Velocity;
            var name = body.SceneObject.Name;
            Assert.True(float.IsFinite(p.X + p.Y + p.Z) && float.IsFinite(v.X + v.Y + v.Z), $"frame {frame}: '{name}' is at {p} moving {v}");
            Assert.True(p.Y > floorOfZone, $"frame {frame}: '{name}' fell past the kill volume to {p}, moving {v}{(body.IsKinematic ? ", kinematic" : string.Empty)}");
        }
    }

    private void AssertNativeBuffersReleasedWithTheScene()
    {
        game.World.UnloadScene();
        // Disposal waits for each job, so buffers go with their objects; a few frames let any queued disposal run.
        Run(5);
        Assert.Equal(0, NativeMemoryTracker.LiveAllocations);
    }

    private void Run(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            game.World.RunFrame(Step);
        }
    }
}
