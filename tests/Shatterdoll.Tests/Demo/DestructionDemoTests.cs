/*
 * Plays the DestructionDemo scene through scripted keys, mouse buttons and wheel, and checks
 * walking, tool choice, tool hits and the bomb. The constructor loads the scene and runs 20
 * frames, so each test begins with the player already standing. Hold, Tap and Click each press,
 * run frames, release and run one more frame; Run advances the world in steps of 0.02 s, so 50
 * frames are one second. Expected hits come from a separate raycast or overlap query made with the
 * tool's or bomb's own reach, radius and layers.
 */
using System.Numerics;
using Shardwell;
using Shatterdoll.Engine;
using Shatterdoll.Tests.Shell;

namespace Shatterdoll.Tests.Demo;

/// <summary>The destruction demo as shipped: walking, the tools and the bomb in the yard.</summary>
public sealed class DestructionDemoTests : IDisposable
{
    /// <summary>
    /// Fields are initialised in order, so the settings scope is in place before the game content
    /// is created; Dispose releases them in reverse.
    /// </summary>
    private readonly SettingsScope settings = new();
    private readonly GameContent game = new();

    public DestructionDemoTests()
    {
        SceneManager.LoadSceneNow("DestructionDemo");
        Run(20);
    }

    private FirstPersonController Player => game.World.FindObjectOfType<FirstPersonController>()!;

    private HandToolInventory Hands => game.World.FindObjectOfType<HandToolInventory>()!;

    public void Dispose()
    {
        MusicManager.DestroyInstance();
        game.Dispose();
        settings.Dispose();
    }

    [Fact]
    public void The_player_stands_facing_a_house_wall_within_a_tools_reach()
    {
        Assert.True(Player.IsGrounded);
        var view = Camera.Main!.Node;
        // The mask leaves out the player's own layer, so the ray cannot stop at the body it starts
        // in.
        Assert.True(Physics.Raycast(view.Position, Rotation.Rotate(view.Rotation, Vector3.UnitZ), out var hit, Hands.Tools[0].reach, ~(1 << FirstPersonController.PlayerLayer)));
        Assert.StartsWith("Front", hit.Collider!.GetComponentInParent<VoxelObject>()!.Name);
    }

    [Fact]
    public void Walking_into_the_wall_stops_at_it_and_a_step_is_climbed()
    {
        // Forward into the front wall (its face at z = 4) for two seconds.
        Hold(Key.W, 100);
        var z = Player.Node.Position.Z;
        // The player must end near the wall but not inside it: its centre stays about footRadius
        // in front of the face at z = 4, with 0.05 of tolerance.
        Assert.InRange(z, 3f, 4f - Player.footRadius + 0.05f);

        // A knee-high block in the way is walked onto, a taller one is not.
        var start = Player.Node.Position;
        // The centre is 0.15 above the feet and the block 0.3 high, so its top lies 0.3 above
        // them. It is 3 deep around z - 2.5, so it begins 1 behind the player and ends 4 behind.
        Block(start + new Vector3(0f, 0.15f, -2.5f), new Vector3(2f, 0.3f, 3f));
        Player.Look(180f, 0f);
        Hold(Key.W, 40);
        // More than 1.3 covered means the player has passed the block's near edge at 1, and the
        // height check then shows it went up onto the block rather than through it.
        Assert.True(Player.Node.Position.Z < start.Z - 1.3f, $"stopped at z {Player.Node.Position.Z}");
        Assert.True(Player.Node.Position.Y > 0.25f, $"feet at y {Player.Node.Position.Y}");
    }

    [Fact]
    public void Number_keys_and_the_wheel_pick_the_tool_in_hand()
    {
        Assert.Equal("Hammer", Hands.Current!.toolName);
        Tap(Key.Alpha3);
        Assert.Equal("Sledgehammer", Hands.Current!.toolName);
        Assert.False(Hands.Tools[0].SceneObject.ActiveSelf);
        Assert.True(Hands.Tools[2].SceneObject.ActiveSelf);

        // A notch of -1 picks the next tool. From Sledgehammer it leads to Bomb, and from Bomb,
        // the last one, it wraps round to Hammer. The wheel value stays set until it is zeroed, so
        // each notch lasts a single frame.
        game.Script.MouseWheel = -1f;
        Run(1);
        game.Script.MouseWheel = 0f;
        Run(1);
        Assert.Equal("Bomb", Hands.Current!.toolName);
        game.Script.MouseWheel = -1f;
        Run(1);
        game.Script.MouseWheel = 0f;
        Assert.Equal("Hammer", Hands.Current!.toolName);
    }

    [Fact]
    public void A_tool_hits_where_the_view_meets_the_wall_with_its_strength_and_nothing_beyond_reach()
    {
        Tap(Key.Alpha2);
        var pickaxe = Hands.Current!;
        var hits = new List<(VoxelObject Target, Vector3 Point, float Strength)>();
        pickaxe.Struck += (target, point, strength) => hits.Add((target, point, strength));
        var view = Camera.Main!.Node;
        var forward = Rotation.Rotate(view.Rotation, Vector3.UnitZ);
        // The ray is cast before the swing, because the blow removes voxels and would change what
        // it meets.
        Assert.True(Physics.Raycast(view.Position, forward, out var expected, pickaxe.reach, ~(1 << FirstPersonController.PlayerLayer)));
        var wall = expected.Collider!.GetComponentInParent<VoxelObject>()!;
        var before = wall.GetVoxelCount();

        Click();
        Assert.True(pickaxe.IsBusy, "the pickaxe swings");
        // The blow lands during the swing and not on the click, so the frames must run before the
        // hits are read.
        Run(40);
        var hit = Assert.Single(hits);
        Assert.Same(wall, hit.Target);
        Assert.Equal(pickaxe.strength, hit.Strength);
        Assert.True(Vector3.Distance(expected.Point, hit.Point) < 0.01f);
        Assert.True(wall.GetVoxelCount() < before, "the wall lost voxels");

        // Two steps back from the wall and out of reach, a swing meets nothing.
        var back = Player.Node.Position - new Vector3(0f, 0f, 2.5f);
        Player.GetComponent<RigidBody>()!.Position = back;
        Run(60);
        Click();
        Run(40);
        // The list still holds the one hit from the first swing, so the second added nothing.
        Assert.Single(hits);
    }

    [Fact]
    public void The_bomb_counts_down_then_asks_every_voxel_object_in_its_radius_and_none_beyond()
    {
        Tap(Key.Alpha4);
        Click();
        Run(2);
        var bomb = Hands.Current!.LastBomb!.GetComponent<DemoBomb>()!;
        var label = bomb.countdownLabel!;
        Assert.Equal("4", label.text);
        // 120 frames are 2.4 s, enough for the label to fall from 4 to 2 while the bomb is still
        // whole.
        Run(120);
        Assert.Equal("2", label.text);
        Assert.True(bomb.Beeps >= 3);

        var centre = bomb.Node.Position;
        // A set, because several colliders can belong to one voxel object, which should count
        // once.
        var inReach = new HashSet<VoxelObject>();
        foreach (var collider in Physics.OverlapSphere(centre, bomb.radius, bomb.blastLayers, QueryTriggerInteraction.Ignore))
        {
            if (collider.GetComponentInParent<VoxelObject>() is { destructible: true } target)
            {
                inReach.Add(target);
            }
        }

        var asked = new List<(VoxelObject, Vector3, float)>();
        foreach (var target in game.World.FindObjectsOfType<VoxelObject>())
        {
            var t = target;
            t.onDestruction.AddListener((point, strength) => asked.Add((t, point, strength)));
        }

        // The wait is capped at 200 frames, or 4 s, so a bomb that never goes off fails the next
        // assertion instead of hanging the test.
        for (var i = 0; i < 200 && SceneObject.IsAlive(bomb.SceneObject); i++)
        {
            Run(1);
        }

        Assert.False(SceneObject.IsAlive(bomb.SceneObject));
        Assert.NotEmpty(inReach);
        Assert.Equal(inReach.OrderBy(v => v.Name), bomb.Requested.OrderBy(v => v.Name));
        // At least one destructible object must lie outside the radius, or the comparison above
        // would say nothing about objects beyond reach.
        Assert.Contains(game.World.FindObjectsOfType<VoxelObject>(), v => v.destructible && !inReach.Contains(v));
        Assert.All(asked, a => Assert.Equal(bomb.force, a.Item3));
        Assert.All(asked, a => Assert.True(Vector3.Distance(centre, a.Item2) < 0.5f));
    }

    [Fact]
    public void The_title_screen_leads_to_the_demo()
    {
        SceneManager.LoadSceneNow("Title");
        Run(5);
        game.World.Find("TitleMenu/Demo")!.GetComponent<Button>()!.SimulateClick();
        Run(5);
        Assert.Equal("DestructionDemo", SceneManager.ActiveSceneName);
        Assert.NotNull(game.World.FindObjectOfType<FirstPersonController>());
    }

    private SceneObject Block(Vector3 centre, Vector3 size)
    {
        var block = new SceneObject(game.World, "Step");
        block.Node.Position = centre;
        block.AddComponent<BoxCollider>().Size = size;
        // One frame is run so that the new collider is part of the world before the player walks.
        Run(1);
        return block;
    }

    private void Hold(Key key, int frames)
    {
        game.Script.PressKey(key);
        Run(frames);
        game.Script.ReleaseKey(key);
        Run(1);
    }

    private void Tap(Key key)
    {
        game.Script.PressKey(key);
        Run(1);
        game.Script.ReleaseKey(key);
        Run(1);
    }

    private void Click()
    {
        // Where the mouse already is: moving it would turn the view.
        game.Script.PressMouse(0);
        Run(1);
        game.Script.ReleaseMouse(0);
        Run(1);
    }

    private void Run(int frames) => game.World.RunFrames(frames, 0.02f);
}
