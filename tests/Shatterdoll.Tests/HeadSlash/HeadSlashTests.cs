/*
 * Plays the HeadSlash scene in a full game: one test cuts heads with a katana dragged by the
 * mouse, the other lets the clock run out. The constructor loads the scene and runs 30 frames so
 * that a figure stands before a test begins. Round looks the game object up in the current world,
 * and Run advances it in steps of 0.02 s.
 */
using System.Numerics;
using Shatterdoll.Engine;
using Shatterdoll.Tests.Shell;

namespace Shatterdoll.Tests.HeadSlash;

public sealed class HeadSlashTests : IDisposable
{
    private readonly SettingsScope settings = new();
    private readonly GameContent game = new();

    public HeadSlashTests()
    {
        SceneManager.LoadSceneNow("HeadSlash");
        Run(30);
    }

    private HeadSlashGame Round => game.World.FindObjectOfType<HeadSlashGame>()!;

    public void Dispose()
    {
        MusicManager.DestroyInstance();
        game.Dispose();
        settings.Dispose();
    }

    [Fact]
    public void Swinging_a_katana_past_the_neck_takes_heads_off_and_each_one_brings_a_fresh_figure()
    {
        var round = Round;
        var first = round.Current!;
        var katana = game.World.Find("Arena/Left Katana")!;
        var grip = Camera.Main!.WorldToScreenPoint(katana.Node.Find("Grip")!.Position);

        // The player grabs the grip and sweeps the blade left and right across the figure at neck height.
        game.Script.PressMouse(0, new Vector2(grip.X, grip.Y));
        // At most 900 frames, or 18 s of play, so a sweep that never cuts ends in a failed
        // assertion instead of an endless loop.
        for (var i = 0; i < 900 && round.Score < 2; i++)
        {
            // The target swings between x = -3 and x = 3 at height 4: frame 0 gives -3, frame 15
            // gives 0, frame 30 gives 3 and frame 60 is back at -3.
            var target = Camera.Main!.WorldToScreenPoint(new Vector3(-3f * MathF.Cos(i / 30f * MathF.PI), 4f, 0f));
            // The first 30 frames blend from the grip to that path, so the pointer does not jump
            // at the grab.
            var at = i < 30 ? Vector2.Lerp(new Vector2(grip.X, grip.Y), new Vector2(target.X, target.Y), i / 30f) : new Vector2(target.X, target.Y);
            game.Script.PressMouse(0, at);
            Run(1);
        }

        game.Script.ReleaseAll();
        Assert.True(round.Score >= 2, $"{round.Score} heads");
        Assert.True(first.IsDestroyed);

        // A fresh figure stands within the respawn delay (the let-go katana may still be flying about).
        for (var i = 0; i < 200 && round.Head is null; i++)
        {
            Run(1);
        }

        var now = round.Current!;
        Assert.NotSame(first, now);
        Assert.NotNull(round.Head);
        Assert.True(now.Node.Find("torso")!.SceneObject.GetComponent<RigidBody>()!.IsKinematic);
        Assert.Equal($"Heads: {round.Score}", round.scoreLabel!.text);
    }

    [Fact]
    public void When_the_clock_runs_out_the_result_shows_and_later_heads_do_not_count()
    {
        var round = Round;
        Assert.False(round.resultPanel!.ActiveSelf);
        Assert.Equal("0:45", round.timeLabel!.text);
        // Takes the head off directly, so scoring is tested without the katana.
        round.Head!.RemoveLimbFromTorso();
        Run(5);
        Assert.Equal(1, round.Score);

        // Steps through the whole round length on top of the frames already run, so the clock is
        // sure to reach zero.
        for (var t = 0f; t < round.roundSeconds; t += 0.1f)
        {
            game.World.RunFrame(0.1f);
        }

        Assert.False(round.Running);
        Assert.True(round.resultPanel.ActiveSelf);
        Assert.Equal("Time! 1 head", round.resultLabel!.text);
        Assert.Equal("0:00", round.timeLabel.text);

        round.Head!.RemoveLimbFromTorso();
        Run(100);
        Assert.Equal(1, round.Score);
    }

    private void Run(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            game.World.RunFrame(0.02f);
        }
    }
}
