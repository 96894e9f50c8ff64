/*
 * Follows the rewarded-video button from its first appearance to the reward, over both ways of
 * paying: watching a video or spending a skip token. StartRewards builds a scene with the
 * controller, its buttons and the effects, and the test then plays the advert service by hand
 * through ads.Fake while Run steps the frames. What the fake answers reaches the game in a later
 * frame, so a Run stands between an answer and its check. Stored balances have to be written
 * before StartRewards.
 */
using Shatterdoll.Engine;

namespace Shatterdoll.Tests.Adverts;

public sealed class RewardedVideoControllerTests : IDisposable
{
    private readonly AdvertScope ads = new();
    /// <summary>
    /// StartRewards fills these fields and replaces them on each call, so references taken from an
    /// earlier scene are stale afterwards.
    /// </summary>
    private RewardedVideoController controller = null!;
    private SceneObject badge = null!;
    private RewardedVideoGrenadesLogic rain = null!;

    public void Dispose() => ads.Dispose();

    [Fact]
    public void Without_tokens_the_first_button_waits_for_ten_seconds_and_a_video_and_the_next_comes_twenty_seconds_after_the_reward()
    {
        StartRewards();
        ads.Fake.CompleteInit();
        // The pair of checks at 9.9 s and 10.1 s pins the first look for a video to the ten-second
        // mark.
        Run(9.9f);
        Assert.DoesNotContain("CheckAndUpdateInit", ads.Lines);

        Run(0.2f);
        Assert.Single(ads.Lines, "CheckAndUpdateInit");
        Assert.Single(ads.Fake.RewardedLoads);
        Assert.Equal(RewardedVideoController.RewardedAdUnitId, ads.Fake.RewardedLoads[0].Unit);
        Assert.False(controller.ShowingButton);

        var video = ads.Fake.AnswerRewarded();
        Run(0.02f);
        Assert.IsType<RewardedVideoGrenades>(controller.ActiveButton);
        var button = ((Component)controller.ActiveButton!).SceneObject;
        Assert.True(button.ActiveSelf);
        Assert.False(badge.ActiveSelf);

        // The pulse: larger than the saved size a quarter second in, back to it after six beats.
        Run(0.24f);
        Assert.True(button.Node.LocalScale.X > 1.1f);
        Run(3f);
        Assert.Equal(1f, button.Node.LocalScale.X, 4);

        controller.ShowAd();
        Assert.Equal(1, video.Shown);
        Assert.Equal(RewardClips.GrenadeRain, video.CustomData); // the video is told which reward it is for
        // Showing the video is not enough: the button must stay and the rain must wait until
        // Reward is called.
        Run(0.1f);
        Assert.True(button.ActiveSelf); // no reward before the service says it was earned

        video.Reward();
        video.Close();
        // The log is cleared after Reward and Close, yet their lines are expected below, because
        // the game handles both in the next frame and not inside the calls.
        ads.ClearLines();
        Run(0.02f);
        Assert.False(button.ActiveSelf);
        Assert.True(rain.Raining);
        Run(0.02f);
        // The close asks for a video, and so does the next frame: two loads in flight.
        Assert.Equal(["rewarded ad reward granted", "rewarded ad closed", "loading rewarded ad", "loading rewarded ad"], ads.Lines);

        // Two frames have passed since the reward was granted, so this reaches 19.94 s and the
        // next step 20.06 s, either side of the twenty seconds.
        Run(19.9f);
        Assert.False(controller.ShowingButton);
        Run(0.12f);
        Assert.IsType<RewardedVideoRotate>(controller.ActiveButton); // offered though no new video came
    }

    [Fact]
    public void A_skip_token_brings_the_button_at_ten_seconds_with_its_badge_and_a_press_spends_it_for_the_reward_at_once()
    {
        ads.Economy.StoreBalance(0, skipits: 1);
        StartRewards();
        // No CompleteInit here: with a token the button needs neither a ready service nor a loaded
        // video.
        Run(9.98f);
        Assert.False(controller.ShowingButton);
        Run(0.04f);
        Assert.True(controller.ShowingButton);
        Assert.True(badge.ActiveSelf);

        var button = ((Component)controller.ActiveButton!).SceneObject;
        controller.ShowAd();
        Assert.Equal(0, VirtualGoodsManager.Instance!.GetSkipits());
        // The spent token must be gone from the stored inventory as well as from memory, or it
        // would come back on the next load.
        Assert.Contains("\"skipits\":0", ads.Economy.Stored, StringComparison.Ordinal);
        Assert.False(button.ActiveSelf);
        Assert.False(badge.ActiveSelf);
        Assert.True(rain.Raining);
        Assert.Empty(ads.Fake.RewardedLoads);

        // With the tokens gone the next offer still comes, and its press goes down the video path: nothing to show yet.
        Run(20.1f);
        Assert.True(controller.ShowingButton);
        ads.ClearLines();
        controller.ShowAd();
        // No log line and the button still up: a press without a token or a video changes nothing,
        // so the player can try again.
        Assert.Empty(ads.Lines);
        Assert.True(controller.ShowingButton);
    }

    [Fact]
    public void The_rotation_goes_on_across_a_scene_load_and_with_one_button_is_always_that_one()
    {
        ads.Economy.StoreBalance(0, skipits: 5);
        StartRewards();
        Run(10.1f);
        Assert.IsType<RewardedVideoGrenades>(controller.ActiveButton);

        // A new scene brings a new controller, yet the offer moves on from grenades to rotation.
        // The first button was never pressed, so being offered is what advances the rotation.
        StartRewards();
        Run(10.1f);
        Assert.IsType<RewardedVideoRotate>(controller.ActiveButton);

        StartRewards(grenades: false, rotate: false);
        for (var i = 0; i < 3; i++)
        {
            // The first offer comes 10 s into the scene, later ones 20 s after a reward. The three
            // presses use three of the five tokens.
            Run(i == 0 ? 10.1f : 20.1f);
            Assert.IsType<RewardVideoShake>(controller.ActiveButton);
            controller.ShowAd();
        }
    }

    [Fact]
    public void Failed_loads_are_asked_again_next_frame_and_a_failed_show_keeps_the_button_and_asks_for_a_new_video()
    {
        StartRewards();
        ads.Fake.CompleteInit();
        Run(10.1f);
        ads.Fake.AnswerRewarded("No fill");
        Run(0.02f);
        Assert.Contains("rewarded ad failed to load: No fill", ads.Lines);
        Run(0.02f);
        Assert.Equal(2, ads.Fake.RewardedLoads.Count);

        var video = ads.Fake.AnswerRewarded();
        Run(0.02f);
        controller.ShowAd();
        video.Fail("Video broken");
        // Two frames, time for the failure to be heard and a new video asked for. The three loads
        // are the failed one, its retry and this replacement.
        Run(0.04f);
        Assert.Contains("rewarded ad failed to show: Video broken", ads.Lines);
        Assert.True(controller.ShowingButton);
        Assert.Equal(3, ads.Fake.RewardedLoads.Count);
    }

    [Fact]
    public void With_adverts_off_from_the_start_no_video_is_ever_loaded()
    {
        // Written straight into the store because adSkip has to be set; with no tokens either,
        // nothing else could bring the button up.
        ads.Economy.Store.SetString(VirtualGoodsManager.InventoryKey, "{\"currency\":0,\"skipits\":0,\"adSkip\":true,\"virtualGoods\":[7,6,8,0]}");
        StartRewards();
        // Runs well past the ten-second mark, where a button or a load would otherwise have come.
        Run(15f);
        Assert.Equal(0, ads.Fake.Calls);
        Assert.False(controller.ShowingButton);
    }

    /// <summary>
    /// A button left out is passed to the controller as null, which must then skip it in the
    /// rotation.
    /// </summary>
    private void StartRewards(bool grenades = true, bool rotate = true)
    {
        ads.StartScene(w =>
        {
            new SceneObject(w, "Adverts").AddComponent<AdManager>();
            new SceneObject(w, "torso").AddComponent<RigidBody>();
            var effects = new SceneObject(w, "Effects");
            rain = effects.AddComponent<RewardedVideoGrenadesLogic>();
            new SceneObject(w, "Main Camera").AddComponent<Camera>();
            var grenade = new SceneObject(w, "Grenade");
            grenade.AddComponent<RigidBody>();
            rain.grenadePrefab = grenade;
            effects.AddComponent<RewardedVideoRotateLogic>();
            effects.AddComponent<RewardedVideoEarthquakeLogic>();
            badge = new SceneObject(w, "Skipits");
            // Created in the opposite order to the one in which they are offered, so the rotation
            // cannot be following the order of creation.
            var shake = Button<RewardVideoShake>(w);
            var spin = rotate ? Button<RewardedVideoRotate>(w) : null;
            var rainButton = grenades ? Button<RewardedVideoGrenades>(w) : null;
            controller = new SceneObject(w, "Rewards").AddComponent<RewardedVideoController>();
            controller.Skipits = badge;
            controller.RewardGrenadesButton = rainButton;
            controller.RewardRotateButton = spin;
            controller.RewardVideoShake = shake;
        });
    }

    private static T Button<T>(World w)
        where T : Component, new()
    {
        var o = new SceneObject(w, typeof(T).Name);
        o.AddComponent<Image>();
        return o.AddComponent<T>();
    }

    private void Run(float seconds)
    {
        // Steps whole frames of 0.02 s, with a margin against rounding in the sum: 0.12 s gives
        // six frames.
        for (var t = 0f; t < seconds - 1e-4f; t += 0.02f)
        {
            ads.World.RunFrame(0.02f);
        }
    }
}
