/*
 * Loads Level1 into a new GameContent for each case, lets it run in frames of 0.02 s, and then
 * checks what the scene holds and how dev strikes reach the torso. One strike comes through
 * scripted mouse and key input, the other by calling DevLimbHit directly. Both are judged by the
 * damage left in the torso's store. DevMode.Enabled is static, so the test that changes it also
 * puts it back.
 */
using System.Numerics;
using Shardwell;
using Shatterdoll.Engine;
using Shatterdoll.Tests.Shell;

namespace Shatterdoll.Tests.Ragdoll;

public sealed class Level1Tests
{
    [Fact]
    public void Level_1_holds_the_figure_standing_among_its_partners()
    {
        using var game = new GameContent();
        SceneManager.LoadSceneNow("Level1");
        Run(game, 2f);

        var world = game.World;
        Assert.NotNull(world.Find(BloodParticleManager.ObjectName)!.GetComponent<BloodParticleManager>());
        Assert.NotNull(world.Find(Limb.DiamondObjectName)!.GetComponent<ParticleEmitter>());
        Assert.NotNull(SoundManager.Instance);
        Assert.NotNull(world.FindObjectOfType<Shardwell.SoundManager>());
        Assert.NotNull(world.FindObjectOfType<MultiDragRigidbody>());
        Assert.NotNull(world.FindObjectOfType<MusicManager>(includeInactive: true));
        Assert.False(world.FindObjectOfType<OptionsMenu>(includeInactive: true)!.SceneObject.ActiveInHierarchy);
        Assert.NotNull(world.FindObjectOfType<DevLimbHit>());
        Assert.NotNull(Camera.Main);

        // The kill volume lies wholly below the floor's lowest face.
        var floorBottom = world.Find("Floor")!.GetComponentsInChildren<MeshCollider>().Min(c => c.Bounds.Min.Y);
        var zone = world.FindObjectOfType<DeathZone>()!;
        var trigger = zone.GetComponent<BoxCollider>()!;
        Assert.True(trigger.IsTrigger);
        Assert.True(trigger.Bounds.Max.Y < floorBottom, $"{trigger.Bounds.Max.Y} vs {floorBottom}");

        var limbs = world.FindObjectsOfType<Limb>();
        Assert.Equal(6, limbs.Count);
        Assert.All(limbs, l => Assert.False(l.IsDead()));
        Assert.All(limbs, l => Assert.NotNull(l.bloodManager));
        Assert.All(limbs, l => Assert.NotNull(l.diamondParticleSystem));
        var torso = world.Find("Ragdoll/torso")!.GetComponent<RigidBody>()!;
        // The Y part of the torso's own up axis is the cosine of its lean, so a value above cos
        // 3°, about 0.9986, means it leans less than 3°.
        Assert.True(Vector3.Transform(Vector3.UnitY, torso.Rotation).Y > MathF.Cos(3f * MathF.PI / 180f));
        Assert.InRange(torso.Position.Y, 3.6f, 3.9f);
    }

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void Ctrl_click_in_dev_mode_strikes_the_body_part_under_the_mouse(bool devMode, bool ctrl, bool struck)
    {
        using var game = new GameContent();
        var was = DevMode.Enabled;
        DevMode.Enabled = devMode;
        try
        {
            SceneManager.LoadSceneNow("Level1");
            Run(game, 0.3f);
            var torso = game.World.Find("Ragdoll/torso")!.GetComponent<Limb>()!;
            // The click is aimed by projecting a point 0.15 above the torso's position, so it
            // follows the scene's camera instead of relying on fixed pixels.
            var screen = Camera.Main!.WorldToScreenPoint(torso.Node.Position + new Vector3(0f, 0.15f, 0f));
            if (ctrl)
            {
                game.Script.PressKey(Key.LeftControl);
            }

            // Key and button must still be down while the next frame runs, or the scene's scripts
            // would have nothing to see. The release then gets a frame of its own, and the store
            // must still show just one strike.
            game.Script.PressMouse(0, new Vector2(screen.X, screen.Y));
            game.World.RunFrame(0.02f);
            game.Script.ReleaseAll();
            game.World.RunFrame(0.02f);

            Assert.Equal(struck ? 50f : 0f, torso.VoxelDestroyDamage);
        }
        finally
        {
            // Restored even when an assertion throws, because the flag outlives this game and
            // would leak into other tests.
            DevMode.Enabled = was;
        }
    }

    [Fact]
    public void Automatic_dev_strikes_land_on_the_torso_wherever_the_camera_looks()
    {
        using var game = new GameContent();
        SceneManager.LoadSceneNow("Level1");
        Run(game, 0.3f);
        var hit = game.World.FindObjectOfType<DevLimbHit>()!;
        var torso = game.World.Find("Ragdoll/torso")!.GetComponent<Limb>()!;
        // Looking a little past the figure, as after a drag or a fall: the screen centre misses it.
        var camera = Camera.Main!.Node;
        // Multiplying on the right turns the camera about its own Y axis. This must come before
        // the strike point is asked for, as the point has to suit the turned view.
        camera.Rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, 25f * MathF.PI / 180f);

        Assert.True(hit.StrikeAt(hit.AutoStrikeScreenPoint()), "the default strike point hit no body part");
        Assert.Equal(50f, torso.VoxelDestroyDamage);
    }

    private static void Run(GameContent game, float seconds)
    {
        // The time is summed in floats, so rounding can add one frame: 2 s takes 100 or 101
        // frames.
        for (var t = 0f; t < seconds; t += 0.02f)
        {
            game.World.RunFrame(0.02f);
        }
    }
}
