/*
 * Plays house rewarded videos over the real Level1 and checks the clip, the level under it and the
 * reward. The constructor plugs the house service into the Advertising system and gives it the
 * clips, then loads the level; a test gets a video from Load, shows it and moves the panel's time
 * on with RunReal. The clip lives on a PreviewStage with a World of its own, so the tests compare
 * the level before and after. AdManager and RewardedVideoController keep static state, which is
 * reset on both sides of a test.
 */
using System.Numerics;
using Shatterdoll.Engine;
using Shatterdoll.Engine.Ads;
using Shatterdoll.Tests.Economy;
using Shatterdoll.Tests.Shell;

namespace Shatterdoll.Tests.Adverts;

/// <summary>The house rewarded videos as the game ships them: Level 1 under a video that plays the reward's clip.</summary>
public sealed class HouseClipTests : IDisposable
{
    private readonly EconomyScope economy = new();
    private readonly GameContent game = new();
    private readonly HouseAdvertising house = new(new HouseAdsOptions { AnswerDelay = 0 });

    /// <summary>
    /// The platform and clips are in place before Level1 loads, so that the level's own advert
    /// objects start against the house service. The 30 frames let the level settle before a test
    /// records its state.
    /// </summary>
    public HouseClipTests()
    {
        AdManager.ResetForTests();
        RewardedVideoController.ResetForTests();
        World.AddSystem(new Advertising()).Platform = house;
        house.SetClips(new RewardClips().Make);
        SceneManager.LoadSceneNow("Level1");
        World.RunFrames(30);
    }

    private World World => game.World;

    public void Dispose()
    {
        game.Dispose();
        economy.Dispose();
        AdManager.ResetForTests();
        RewardedVideoController.ResetForTests();
    }

    [Theory]
    [InlineData(RewardClips.GrenadeRain, typeof(GrenadeRainClip))]
    [InlineData(RewardClips.Spin, typeof(SpinClip))]
    [InlineData(RewardClips.Earthquake, typeof(EarthquakeClip))]
    public void A_video_plays_the_rewards_clip_on_a_stage_of_its_own_and_the_level_keeps_its_state_under_it(string reward, Type clipType)
    {
        // These baselines are taken before the video is shown, so whatever the panel or its stage
        // leaks into the level shows up as a difference.
        var renderers = World.RequireSystem<RenderSystem>().Renderers.Count;
        var bodies = World.FindObjectsOfType<RigidBody>();
        var placed = bodies.Select(b => (b.Position, b.Rotation)).ToList();
        var objects = World.ObjectCount;

        var video = Load();
        video.SetServerSideVerificationOptions(new ServerSideVerificationOptions(CustomData: reward));
        video.Show(_ => { });
        var panel = World.FindObjectOfType<HouseAdPanel>()!;
        Assert.IsType(clipType, panel.Clip);
        var stage = panel.Stage!;
        Assert.NotSame(World, stage.World);
        // Building the stage creates a second World, which must not stay behind as the current
        // one.
        Assert.Same(World, World.Current);

        // The figure's six models, at least, stand on the stage; none of it is in the level.
        Assert.True(stage.Scene.Renderers.Count >= 7, $"{stage.Scene.Renderers.Count} renderers on the stage");
        // The stage has no physics system, so the clip's motion cannot come from simulated bodies.
        Assert.Null(stage.World.GetSystem<PhysicsWorld>());
        var poses = new List<string>();
        for (var second = 1; second <= 4; second++)
        {
            RunReal(1f);
            poses.Add(Pose(stage));
        }

        Assert.Equal(poses.Count, poses.Distinct().Count()); // the clip moves
        Assert.Equal(renderers, World.RequireSystem<RenderSystem>().Renderers.Count);
        Assert.Equal(placed, bodies.Select(b => (b.Position, b.Rotation)).ToList());
        Assert.DoesNotContain(World.Objects, o => o.Name is "Clip Camera" or "Ground" or "Flash");

        // Four seconds have run already, so this makes 5.2 s, past the clip's end at about 5 s.
        RunReal(1.2f);
        panel.Close();
        // One frame is enough for the closed panel and its stage to be taken down; the object
        // count must then match the baseline exactly.
        World.RunFrame(0.02f);
        Assert.True(stage.IsDisposed);
        Assert.Same(World, World.Current);
        Assert.Equal(objects, World.ObjectCount);
        Assert.Equal(1f, World.Clock.TimeScale);
    }

    /// <summary>
    /// The rows sit on both sides of the 5 s end. Escape costs one more frame, so the 4.9 s row
    /// really ends at 4.92 s, still too early for a reward.
    /// </summary>
    [Theory]
    [InlineData(2f, false, false)]
    [InlineData(4.9f, false, true)]
    [InlineData(5.1f, true, false)]
    [InlineData(5.1f, true, true)]
    public void The_reward_comes_only_when_the_clip_plays_to_its_end_and_skipping_earlier_gives_nothing(float watched, bool rewarded, bool byEscape)
    {
        var video = Load();
        var earned = 0;
        var closed = 0;
        // The callbacks may arrive on another thread, hence the interlocked counters and volatile
        // reads.
        video.OnAdFullScreenContentClosed += () => Interlocked.Increment(ref closed);
        video.SetServerSideVerificationOptions(new ServerSideVerificationOptions(CustomData: RewardClips.Spin));
        video.Show(_ => Interlocked.Increment(ref earned));
        var panel = World.FindObjectOfType<HouseAdPanel>()!;
        Assert.True(panel.CanClose); // a video can be skipped from the start

        RunReal(watched);
        if (byEscape)
        {
            // The key goes to the advert, not to the level's menu under it.
            game.Script.PressKey(Key.Escape);
            World.RunFrame(0.02f);
            game.Script.ReleaseKey(Key.Escape);
            Assert.False(World.FindObjectOfType<OverlayMenu>()!.IsOpen);
        }
        else
        {
            panel.Close();
        }

        // Running out of time does not fail here; the count of closes below does.
        var until = DateTime.UtcNow.AddSeconds(5);
        while (Volatile.Read(ref closed) == 0 && DateTime.UtcNow < until)
        {
            World.RunFrame(0.02f);
            Thread.Sleep(1);
        }

        // Leaves time for a late reward or a second close to arrive, so that the exact counts
        // below mean something.
        Thread.Sleep(50);
        World.RunFrames(3);
        Assert.Equal(1, Volatile.Read(ref closed));
        Assert.Equal(rewarded ? 1 : 0, Volatile.Read(ref earned));
        Assert.Equal(rewarded, panel.RewardEarned);
    }

    /// <summary>
    /// Waits without running a frame, so the answer has to come from another thread. The error is
    /// ignored: a failed load leaves loaded null and ends in "no video came".
    /// </summary>
    private HouseRewardedAd Load()
    {
        IRewardedAd? loaded = null;
        house.LoadRewarded("house-rewarded", new AdRequest(), (ad, _) => Volatile.Write(ref loaded, ad));
        var until = DateTime.UtcNow.AddSeconds(10);
        while (Volatile.Read(ref loaded) is null)
        {
            Assert.True(DateTime.UtcNow < until, "no video came");
            Thread.Sleep(1);
        }

        return (HouseRewardedAd)loaded!;
    }

    // The panel counts real seconds (the game is paused under it); a test frame's real seconds are its step.
    private void RunReal(float seconds)
    {
        // Rounded, because a plain cast would drop a frame whenever the division lands just under
        // a whole number; 1.2 s gives 60 frames.
        for (var n = (int)MathF.Round(seconds / 0.02f); n > 0; n--)
        {
            World.RunFrame(0.02f);
        }
    }

    /// <summary>
    /// Sorted, so the order of the renderer list does not count. A renderer switched on or off
    /// changes the text as much as one that moves.
    /// </summary>
    private static string Pose(PreviewStage stage) => string.Join(
        ";",
        stage.Scene.Renderers.Select(r => r.Node.Position + "|" + r.Node.Rotation + "|" + r.SceneObject.ActiveInHierarchy).Order());
}
