/*
 * Checks the timing and reach of the three reward effects in a small world holding one kinematic
 * torso and a camera. A test adds an effect with Effect, copies the shipped numbers into it with
 * Shipped where they matter, starts it and steps time with Run. The positions and rotations
 * checked at the end are compared for exact equality, so an effect has to restore the saved pose
 * and not merely come close.
 */
using System.Numerics;
using Shatterdoll.Engine;

namespace Shatterdoll.Tests.Adverts;

public sealed class RewardEffectsTests : IDisposable
{
    private readonly World world = new();
    private RigidBody body = null!;

    public RewardEffectsTests()
    {
        world.LoadSceneNow("Effects", -1, w =>
        {
            var torso = new SceneObject(w, "torso");
            torso.Node.Position = new Vector3(1f, 2f, 3f);
            body = torso.AddComponent<RigidBody>();
            body.IsKinematic = true;
            new SceneObject(w, "Main Camera").AddComponent<Camera>().Node.Position = new Vector3(2f, 6f, -15f);
        });
        // Gives the new components a first frame before a test adds an effect that looks for them.
        world.RunFrame(0.02f);
    }

    public void Dispose() => world.Dispose();

    [Fact]
    public void The_shipped_earthquake_shakes_the_body_a_twentieth_of_the_figure_each_way_for_ten_seconds_then_glides_back_to_exactly_its_start()
    {
        var quake = Effect<RewardedVideoEarthquakeLogic>();
        Shipped(quake);
        Assert.Equal(0.3f, quake.shakeMagnitude); // 0.1 of the original small figure, made three times as large
        var start = body.Position;
        quake.StartShake();
        var furthest = 0f;
        Run(10f, () =>
        {
            var d = Vector3.Abs(body.Position - start);
            furthest = MathF.Max(furthest, MathF.Max(d.X, MathF.Max(d.Y, d.Z)));
        });

        // The lower bound proves that the shake comes near its full 0.3; the upper one allows only
        // for float rounding.
        Assert.InRange(furthest, 0.25f, 0.3f + 1e-4f);
        // The glide takes about two seconds: at 11 s the body is still off its start, at 12.1 s it
        // is exactly on it.
        Run(1f);
        Assert.NotEqual(start, body.Position); // still gliding back
        Run(1.1f);
        Assert.Equal(start, body.Position);
    }

    [Fact]
    public void A_grenade_rain_drops_exactly_25_grenades_around_the_camera_in_about_three_seconds()
    {
        var rain = Effect<RewardedVideoGrenadesLogic>();
        var template = new SceneObject(world, "Grenade");
        // Kinematic, so the copies do not fall and the ranges below measure where they were
        // spawned. The marker is what the copies are counted by.
        template.AddComponent<RigidBody>().IsKinematic = true;
        template.AddComponent<Marker>();
        rain.grenadePrefab = template;
        rain.StartSpawn();
        world.RunFrame(0.02f);
        Assert.Equal(1, rain.NumberSpawned); // the first falls at once

        Run(2.4f);
        Assert.True(rain.Raining);
        Run(2f);
        Assert.False(rain.Raining);
        // The template carries a Marker too and would make the count 26.
        var drops = world.FindObjectsOfType<Marker>().Where(m => m.SceneObject != template).ToList();
        Assert.Equal(25, drops.Count);
        Assert.All(drops, d =>
        {
            var p = d.SceneObject.GetComponent<RigidBody>()!.Position;
            // X is centred on the camera's 2 and Y runs from its height of 6 to 2 above, but Z is
            // centred on 0, not on the camera's -15.
            Assert.InRange(p.X, 2f - 4f, 2f + 4f);
            Assert.InRange(p.Y, 6f, 8f);
            Assert.InRange(p.Z, -4f, 4f);
        });
    }

    [Fact]
    public void A_first_spin_lasts_sixteen_seconds_and_a_second_one_fourteen_at_full_speed_from_the_start_each_ending_where_it_began()
    {
        var spin = Effect<RewardedVideoRotateLogic>();
        Shipped(spin);
        body.IsKinematic = false; // the figure's torso: held kinematic while it spins, then let go
        var start = body.Rotation;
        spin.StartRotate();
        Run(1f);
        Assert.True(body.IsKinematic);
        // About 50 after one second and 100 after three: the first spin gains roughly 50 a second
        // for two seconds.
        Assert.InRange(spin.CurrentRotationSpeed, 45f, 55f);
        Run(2f);
        Assert.Equal(100f, spin.CurrentRotationSpeed);
        Run(14.9f); // 17.9 s: in the 2-s return
        Assert.NotEqual(start, body.Rotation);
        Run(0.2f);
        Assert.Equal(start, body.Rotation);
        Assert.False(body.IsKinematic);

        // The second spin needs no run-up, so it is shorter: 14 s and the 2 s return end at 16 s,
        // between the checks at 15.82 s and 16.12 s.
        spin.StartRotate();
        world.RunFrame(0.02f);
        Assert.Equal(100f, spin.CurrentRotationSpeed);
        Run(15.8f);
        Assert.NotEqual(start, body.Rotation);
        Run(0.3f);
        Assert.Equal(start, body.Rotation);
    }

    // The effect's settings as the levels ship them.
    private static void Shipped<T>(T effect)
        where T : Component
    {
        // The content types are registered before Resources.Load, which has to build the prefab's
        // components from them.
        using var content = new PackedFilesScope();
        ContentTypes.Register(typeof(Settings).Assembly);
        ContentTypes.Register(typeof(Shardwell.VoxelObject).Assembly);
        var shipped = Resources.Load<T>("GUI/Adverts")!;
        // Only public float fields are copied; fields of other types, such as object references,
        // stay as the test's own component has them.
        foreach (var field in typeof(T).GetFields().Where(f => f.FieldType == typeof(float)))
        {
            field.SetValue(effect, field.GetValue(shipped));
        }
    }

    private T Effect<T>()
        where T : Component, new()
    {
        var o = new SceneObject(world, typeof(T).Name);
        return o.AddComponent<T>();
    }

    private void Run(float seconds, Action? each = null)
    {
        // The small margin keeps rounding in the running sum from adding a frame: one second is 50
        // frames.
        for (var t = 0f; t < seconds - 1e-4f; t += 0.02f)
        {
            world.RunFrame(0.02f);
            each?.Invoke();
        }
    }

    private sealed class Marker : Component
    {
    }
}
