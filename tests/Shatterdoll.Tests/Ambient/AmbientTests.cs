/*
 * Tests the small components that keep a scene alive: starfield, beating promotion icons, circling
 * camera, tumblers, street light and neon glow. They do not depend on each other; each test builds
 * the objects it needs in a fresh World, steps frames of a chosen length and compares the result
 * with figures worked out from the component's settings. QuillborneIcon alone shares state between
 * tests, its static beating time, so that is reset before and after each one.
 */
using System.Numerics;
using Shatterdoll.Engine;

namespace Shatterdoll.Tests.Ambient;

public sealed class AmbientTests : IDisposable
{
    private readonly World world = new();

    /// <summary>
    /// The beating time is static and outlives a World; time left over from another test would make
    /// the icons stop early.
    /// </summary>
    public AmbientTests() => QuillborneIcon.ResetBeatingTime();

    public void Dispose()
    {
        QuillborneIcon.ResetBeatingTime();
        world.Dispose();
    }

    [Fact]
    public void Stars_fade_and_shrink_inside_the_clip_zone_and_come_back_on_the_sphere_when_left_behind()
    {
        var obj = new SceneObject(world, "Stars");
        obj.Node.Position = new Vector3(3f, 1f, -2f);
        var emitter = obj.AddComponent<ParticleEmitter>();
        // The emitter must not add particles of its own, or the count of four would not come from
        // the starfield alone.
        emitter.playOnAwake = false;
        emitter.simulationSpace = ParticleSimulationSpace.World;
        var stars = obj.AddComponent<InfiniteStarfield>();
        stars.starsMax = 4;
        stars.starSize = 0.5f;
        stars.starDistance = 10f;
        stars.starClipDistance = 2f;
        world.RunFrame(0.02f);
        Assert.Equal(4, emitter.ParticleCount);
        Assert.All(stars.points!, p => Assert.InRange((p.Position - obj.Node.Position).Length(), 0f, 10.0001f));

        var viewer = obj.Node.Position;
        // The four stars are placed by hand, one for each case, and the next frame has to
        // recompute them from their new distance to the viewer.
        stars.points![0].Position = viewer + new Vector3(2f, 0f, 0f);   // on the clip distance
        stars.points[1].Position = viewer;                              // at the viewer
        stars.points[2].Position = viewer + new Vector3(0f, 0f, 1f);    // halfway: a quarter of the clip distance squared
        stars.points[3].Position = viewer + new Vector3(0f, 0f, 30f);   // left behind
        world.RunFrame(0.02f);

        var p = stars.points;
        Assert.Equal((1f, 0.5f), (p[0].Color.A, p[0].Size));
        Assert.Equal((0f, 0f), (p[1].Color.A, p[1].Size));
        // Alpha and size scale with the squared distance over the squared clip distance: 1 / 4 =
        // 0.25, and the size is 0.5 x 0.25 = 0.125.
        Assert.Equal((0.25f, 0.125f), (p[2].Color.A, p[2].Size));
        // The star 30 away is beyond starDistance, so it is put back at exactly that distance, 10.
        Assert.Equal(10f, (p[3].Position - viewer).Length(), 3);
        // Changing the points array is not enough; the faded values must reach the emitter's live
        // particles too.
        Assert.Equal(p[1].Color.A, emitter.LiveParticles[1].Color.A);
    }

    [Fact]
    public void Cross_promotion_buttons_share_ten_seconds_of_beating_across_scene_loads()
    {
        var first = Button(world, "A");
        var start = first.sizeDelta;
        var sizes = new List<float>();
        for (var i = 0; i < 52; i++)
        {
            world.RunFrame(0.01f);
            sizes.Add(first.sizeDelta.X);
        }

        // One beat: a swell of about 0.15 s x 75, then the ebb, and back to the start size.
        Assert.InRange(sizes.Max() - start.X, 10.5f, 11.5f);
        // An exact match near the end of the half second: the icon must return to its saved size,
        // since leftover rounding would make it drift from beat to beat.
        Assert.Contains(start.X, sizes.Skip(48));

        // Six seconds in the first scene, then a scene with two buttons uses up the rest twice as fast.
        world.RunFor(5.5f, 0.01f);
        // 0.52 s and 5.5 s have run, so about 6.02 s must still be counted after the load.
        world.LoadSceneNow("Two", 1, w =>
        {
            Button(w, "B");
            Button(w, "C");
        });
        Assert.InRange(QuillborneIcon.TotalBeatingTime, 5.9f, 6.1f);
        // Two icons add their time to one total: 2.05 s x 2 = 4.1 s, which takes it from about
        // 6.02 to 10.12, just over the limit.
        world.RunFor(2.05f, 0.01f);
        Assert.True(QuillborneIcon.TotalBeatingTime > 10f);

        var late = world.FindObjectsOfType<QuillborneIcon>().Select(q => q.GetComponent<UiRect>()!).ToList();
        // The list fixes the sizes as they are now; the Select in the check below reads them again
        // a second later.
        var still = late.Select(r => r.sizeDelta).ToList();
        world.RunFor(1f, 0.01f);
        Assert.Equal(still, late.Select(r => r.sizeDelta));
        // Stopping must leave the icons at their start size, not frozen in the middle of a swell.
        Assert.All(late, r => Assert.Equal(start, r.sizeDelta));
    }

    [Fact]
    public void The_orbiting_camera_circles_the_origin_and_looks_at_the_point_above_it()
    {
        var cam = new SceneObject(world, "Camera");
        cam.Node.Position = new Vector3(0f, 6f, -10f);
        cam.AddComponent<RoateCamera>();
        var distance = cam.Node.Position.Length();
        world.RunFor(3f, 0.02f);

        Assert.Equal(distance, cam.Node.Position.Length(), 3);
        Assert.NotEqual(new Vector3(0f, 6f, -10f), cam.Node.Position);
        var towards = Vector3.Normalize(RoateCamera.Target - cam.Node.Position);
        // A dot product above 0.9999 means the camera is less than one degree off its target.
        Assert.True(Vector3.Dot(cam.Node.Forward, towards) > 0.9999f);
    }

    [Fact]
    public void A_tumbler_picks_whole_speeds_of_5_to_14_degrees_and_turns_by_them()
    {
        var speeds = new List<float>();
        for (var i = 0; i < 40; i++)
        {
            var t = new SceneObject(world, $"T{i}").AddComponent<RandomRote>();
            // The speeds are read only after a first frame, so that the component has had its
            // chance to pick them.
            world.RunFrame(0.02f);
            speeds.AddRange([t.rotationSpeed.X, t.rotationSpeed.Y, t.rotationSpeed.Z]);
        }

        Assert.All(speeds, s => Assert.True(s is >= 5f and <= 14f && s == MathF.Floor(s), $"{s}"));
        // 120 draws stand behind these two checks. If the ten speeds are equally likely, the
        // chance of missing a given one is about three in a million.
        Assert.Contains(5f, speeds);
        Assert.Contains(14f, speeds);

        var one = world.FindObjectOfType<RandomRote>()!;
        one.rotationSpeed = new Vector3(0f, 10f, 0f);
        var before = one.Node.LocalRotation;
        // One frame of a quarter second at 10 degrees a second turns it by 2.5 degrees.
        world.RunFrame(0.25f);
        Assert.Equal(2.5f, Rotation.Angle(before, one.Node.LocalRotation), 2);
    }

    [Fact]
    public void A_street_light_shows_its_lit_pole_when_on_and_its_dark_one_when_off()
    {
        var lit = new SceneObject(world, "Lit");
        var dark = new SceneObject(world, "Dark");
        var lamp = new SceneObject(world, "Lamp").AddComponent<StreetLight>();
        // The order counts: the first pole is the lit one, the second the dark one.
        lamp.lightPoles = [lit, dark];
        lamp.lightToggle = true;
        world.RunFrame(0.02f);
        Assert.Equal((true, false), (lit.ActiveSelf, dark.ActiveSelf));

        lamp.lightToggle = false;
        // Despite its name, Toggle applies the flag and does not flip it: the flag was set to
        // false and is still false afterwards.
        lamp.Toggle();
        Assert.Equal((false, true), (lit.ActiveSelf, dark.ActiveSelf));
        Assert.False(lamp.lightToggle);
    }

    [Fact]
    public void The_neon_glow_swings_between_its_bounds_and_its_halo_follows()
    {
        var canvas = new SceneObject(world, "Canvas");
        canvas.AddComponent<Canvas>();
        var text = new SceneObject(world, "Name");
        text.Node.SetParent(canvas.Node);
        text.AddComponent<Label>().text = "SHATTERDOLL";
        var glow = text.AddComponent<TextNeonGlow>();
        var values = new List<float>();
        // Four seconds cover a full rise and fall of 1.6 s each, so both bounds are put to the
        // test.
        for (var i = 0; i < 400; i++)
        {
            world.RunFrame(0.01f);
            values.Add(glow.Glow);
        }

        Assert.All(values, v => Assert.InRange(v, TextNeonGlow.Low, TextNeonGlow.High));
        // 0.1 -> 0.5 takes 1.6 s at 0.25 per second, then it falls again.
        var top = values.IndexOf(values.Max());
        Assert.InRange(top, 155, 165);
        // Top is at most 165, so the index stays inside the 400 values; 0.8 s after the peak the
        // glow has fallen by about 0.2.
        Assert.True(values[top + 80] < values[top]);

        var inner = glow.Halo[0];
        Assert.Equal("SHATTERDOLL", inner.text);
        // The halo's alpha is the glow times the opacity, held to the range 0 to 1.
        Assert.Equal(Math.Clamp(glow.Glow * glow.glowOpacity, 0f, 1f), inner.color.A, 4);
    }

    /// <summary>
    /// Builds an icon on a canvas of its own. The size is set before the icon is added, so 120 by
    /// 120 is the start size it beats from and returns to.
    /// </summary>
    private static UiRect Button(World w, string name)
    {
        var canvas = new SceneObject(w, name + " canvas");
        canvas.AddComponent<Canvas>();
        var obj = new SceneObject(w, name);
        obj.Node.SetParent(canvas.Node);
        var rect = obj.AddComponent<UiRect>();
        rect.sizeDelta = new Vector2(120f, 120f);
        obj.AddComponent<Image>();
        obj.AddComponent<QuillborneIcon>();
        return rect;
    }
}
