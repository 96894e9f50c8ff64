using System.Numerics;
using Shatterdoll.Engine;

namespace Shatterdoll.Tests.Play;

/// <summary>The shipped figure in Level 1 with its left arm struck off by two dev strikes on the shoulder.</summary>
public sealed class LimpFallTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Once_the_controller_gives_up_the_figure_starts_falling_at_once_only_with_the_slump(bool slump)
    {
        using var play = new Level1Play();
        var figure = play.World.FindObjectOfType<LimpFall>()!;
        if (!slump)
        {
            figure.slumpRate = 0f;
        }

        var controller = play.World.FindObjectOfType<VoxelRagdollController>()!;
        var torso = play.Body("Ragdoll/torso");
        var shoulder = play.Screen(torso.Position + Vector3.Transform(new Vector3(-0.75f, 0.8f, -0.45f), torso.Rotation));
        var strike = play.World.FindObjectOfType<DevLimbHit>()!;
        strike.StrikeAt(shoulder);
        play.Frame();
        strike.StrikeAt(shoulder);
        play.Frame();
        Assert.True(play.Limb("arm_left").IsDead());

        while (!controller.IsDisabled)
        {
            Assert.False(figure.HasFallen);
            play.Frame();
        }

        play.Run(0.5f);
        var up = Vector3.Transform(Vector3.UnitY, torso.Rotation);
        var tilt = MathF.Acos(Math.Clamp(up.Y, -1f, 1f)) * 180f / MathF.PI;
        Assert.True(figure.HasFallen);
        if (slump)
        {
            Assert.True(tilt > 10f, $"torso tilted {tilt} degrees half a second after the controller gave up");
        }
        else
        {
            Assert.True(tilt < 5f, $"torso tilted {tilt} degrees with no slump");
        }

        Assert.Empty(play.Log.Errors);
    }
}
