/*
 * Places the rocket and grenade launcher templates in a FirearmScene and follows their load and
 * fire cycle frame by frame. Time advances in quarter seconds, so a test can name the exact frame
 * in which a launch or reload must happen. Both tests count frames from the start, so an added or
 * removed Run call shifts the later expectations.
 */
using System.Numerics;
using Shatterdoll.Engine;

namespace Shatterdoll.Tests.Weapons;

public sealed class LauncherTests
{
    /// <summary>
    /// A quarter is exact in binary, so summed frame times meet the delay without rounding.
    /// </summary>
    private const float Quarter = 0.25f;

    [Fact]
    public void The_rocket_launcher_reloads_past_half_its_delay_after_a_hit_and_fires_again_past_the_full_delay()
    {
        using var f = new FirearmScene();
        var launcher = f.Place("Weapons/Prefabs/RocketLauncher", new Vector3(0f, 1f, 0f)).GetComponent<RocketLauncherMechanic>()!;
        // The wall stands in the rocket's path towards -x, so that it hits soon after launch.
        f.Scene.Wall(new Vector3(-4.5f, 1f, 0f), new Vector3(0.2f, 3f, 3f));
        f.Run(1, Quarter);
        var loaded = launcher.rocket!;
        Assert.True(loaded.SceneObject.GetComponent<RigidBody>()!.IsKinematic);
        Assert.Same(launcher.Node, loaded.Parent);

        // Twelve frames, 3 s in all, pass without a launch, and the thirteenth fires at 3.25 s.
        f.Run(11, Quarter);
        Assert.Equal(0, launcher.Launches);
        f.Run(1, Quarter);
        Assert.Equal(1, launcher.Launches);
        Assert.Null(loaded.Parent);
        Assert.True(launcher.direction.X < -2.5f && launcher.direction.Z == 0f, $"launched along {launcher.direction}");

        // It meets the wall within the next frame and goes off; the launcher waits, then loads.
        f.Run(1, Quarter);
        Assert.False(launcher.HasRocket);
        Assert.Equal(1, f.Plays("Explosion"));
        // Counted from the launch, these frames end at 1.5 s, still without a new rocket. The next
        // one, at 1.75 s, loads it, and the second launch again takes thirteen frames.
        f.Run(5, Quarter);
        Assert.Equal(1, launcher.Loads);
        f.Run(1, Quarter);
        Assert.Equal(2, launcher.Loads);
        Assert.True(launcher.HasRocket);
        f.Run(5, Quarter);
        Assert.Equal(1, launcher.Launches);
        f.Run(1, Quarter);
        Assert.Equal(2, launcher.Launches);
        Assert.Empty(f.Scene.Log.Errors);
    }

    [Fact]
    public void The_grenade_launcher_kicks_back_and_fires_its_shell_turned_nose_first_up_its_barrel()
    {
        using var f = new FirearmScene();
        var launcher = f.Place("Weapons/Prefabs/GrenadeLauncher", new Vector3(0f, 1f, 0f));
        var mechanic = launcher.GetComponent<GrenadeLauncherMechanics>()!;
        f.Run(12, Quarter);
        Assert.Equal(0, mechanic.Shots);

        f.Run(1, Quarter);
        // This short frame lets the shot's pushes show in the velocities read below.
        f.Run(1, MeleeScene.Step);

        Assert.Equal(1, mechanic.Shots);
        var shell = mechanic.LastGrenade!;
        // A quarter turn about x carries the shell's up axis, its nose, onto the fire point's
        // forward axis.
        var expected = mechanic.firePoint!.Rotation * Rotation.AngleAxis(90f, Vector3.UnitX);
        Assert.True(Rotation.Angle(expected, shell.Node.Rotation) < 1f);
        var line = Vector3.Normalize(mechanic.direction);
        Assert.True(Vector3.Dot(shell.Node.Up, line) > 0.99f, $"nose {shell.Node.Up} along {line}");
        Assert.True(line.X < -0.8f && line.Y > 0.3f, $"the barrel points up towards -x: {line}");
        Assert.True(Vector3.Dot(shell.GetComponent<RigidBody>()!.Velocity, line) > 3f, "the shell flies up the line");
        Assert.True(Vector3.Dot(launcher.GetComponent<RigidBody>()!.Velocity, line) < 0f, "the launcher kicks back");
        Assert.NotNull(shell.GetComponent<BombMechanic>());
    }
}
