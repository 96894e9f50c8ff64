/*
 * Checks that a camera shake stays within its magnitude, ends on time and leaves the camera
 * exactly where it was. The shake is requested through static methods, which reach the component
 * on the camera built in the constructor. Only one shake runs at a time, and a request made
 * meanwhile is dropped. Each test requests a shake, runs frames and measures the camera's local
 * position against Start.
 */
using System.Numerics;
using Shatterdoll.Engine;

namespace Shatterdoll.Tests.Interaction;

public sealed class CameraShakeTests : IDisposable
{
    private static readonly Vector3 Start = new(0.5f, 1.5f, -8f);
    private readonly World world = new();
    private readonly SceneObject camera;
    private readonly CameraShake shake;

    public CameraShakeTests()
    {
        var rig = new SceneObject(world, "CameraRig");
        // The rig stands off the origin and the camera keeps local coordinates, so mixing up local
        // and world positions would show.
        rig.Node.LocalPosition = new Vector3(3, 0, 0);
        camera = new SceneObject(world, "Main Camera") { Tag = Camera.MainCameraTag };
        camera.Node.SetParent(rig.Node, worldPositionStays: false);
        camera.Node.LocalPosition = Start;
        camera.AddComponent<Camera>();
        shake = camera.AddComponent<CameraShake>();
        world.RunFrame(0.02f);
    }

    public void Dispose() => world.Dispose();

    [Fact]
    public void A_shake_jolts_the_camera_within_its_magnitude_and_puts_it_back_exactly()
    {
        var offsets = new List<Vector3>();
        CameraShake.ShakeCamera(0.15f, 0.1f);
        // Taken before any frame runs, so entry 0 is the jolt of the request itself. Entries 1 to
        // 4 are the other jolts, and from entry 5 on the camera is home.
        offsets.Add(camera.Node.LocalPosition - Start);
        for (var i = 0; i < 10; i++)
        {
            world.RunFrame(0.02f);
            offsets.Add(camera.Node.LocalPosition - Start);
        }

        // The first offset comes in the frame of the request; 0.1 s at 0.02 s a frame is five jolts.
        Assert.All(offsets.Take(5), o => Assert.True(o != Vector3.Zero && MathF.Abs(o.X) <= 0.15f && MathF.Abs(o.Y) <= 0.15f && o.Z == 0f, o.ToString()));
        Assert.All(offsets.Skip(5), o => Assert.Equal(Vector3.Zero, o));
        Assert.Equal(Start, camera.Node.LocalPosition);
        Assert.False(shake.IsShaking);
    }

    [Fact]
    public void A_shake_requested_during_another_is_dropped_and_a_later_hit_gets_its_own()
    {
        CameraShake.ShakeCameraLight();
        world.RunFrame(0.02f);
        CameraShake.ShakeCameraHeavy();
        // One frame has run and three follow, all inside the light shake's 0.1 s. Offsets above
        // 0.05 would mean that the heavy shake had taken over.
        for (var i = 0; i < 3; i++)
        {
            world.RunFrame(0.02f);
            var o = camera.Node.LocalPosition - Start;
            Assert.True(MathF.Abs(o.X) <= 0.05f && MathF.Abs(o.Y) <= 0.05f, o.ToString());
        }

        // 0.1 s after the first hit the light shake is over: the camera is home and free again.
        world.RunFrame(0.02f);
        Assert.Equal(Start, camera.Node.LocalPosition);
        Assert.False(shake.IsShaking);

        CameraShake.ShakeCameraHeavy();
        Assert.True(shake.IsShaking);
        world.RunFor(0.3f);
        Assert.Equal(Start, camera.Node.LocalPosition);
    }

    [Fact]
    public void A_shake_of_magnitude_0_still_occupies_the_shake_for_its_duration()
    {
        CameraShake.ShakeCamera(0f, 0.1f);
        world.RunFrame(0.02f);
        Assert.True(shake.IsShaking);
        // Dropped because the still shake is running; the camera at Start on the next line proves
        // it.
        CameraShake.ShakeCameraHeavy();
        Assert.Equal(Start, camera.Node.LocalPosition);
        world.RunFrames(5);
        Assert.False(shake.IsShaking);
        Assert.Equal(Start, camera.Node.LocalPosition);
    }

    [Fact]
    public void A_shake_of_duration_0_leaves_the_camera_where_it_was()
    {
        // With a magnitude of 1 even a single jolt would show, and no frame is run that could undo
        // it.
        CameraShake.ShakeCamera(1f, 0f);
        Assert.Equal(Start, camera.Node.LocalPosition);
        Assert.False(shake.IsShaking);
    }

    [Fact]
    public void A_camera_switched_off_mid_shake_comes_back_home_and_the_shake_is_free_again()
    {
        CameraShake.ShakeCameraHeavy();
        world.RunFrame(0.02f);
        // Switching off must bring the camera home within the call, as no frame runs before the
        // check.
        camera.SetActive(false);
        Assert.Equal(Start, camera.Node.LocalPosition);

        camera.SetActive(true);
        Assert.False(shake.IsShaking);
        CameraShake.ShakeCameraLight();
        Assert.True(shake.IsShaking);
    }

    [Fact]
    public void Without_a_shake_component_the_entry_points_do_nothing()
    {
        // Takes the shake component away with its camera, so Instance must be null and the request
        // has to return without throwing.
        world.DestroyImmediate(camera);
        CameraShake.ShakeCameraHeavy();
        Assert.Null(CameraShake.Instance);
    }
}
