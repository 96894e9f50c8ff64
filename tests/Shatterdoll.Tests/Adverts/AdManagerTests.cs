/*
 * Checks when the interstitial scheduler initialises the service, loads, shows and reloads an
 * advert across scene starts. Each StartLevel builds a scene with a new AdManager and runs one
 * frame, while the start counter and the held advert live in static state that AdvertScope resets.
 * FakeAdvertising answers from a worker thread, so a frame must follow each answer before its
 * effect can be checked.
 */
using Shatterdoll.Engine;
using Shatterdoll.Engine.Ads;

namespace Shatterdoll.Tests.Adverts;

public sealed class AdManagerTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each gets its own scope, and
    /// Dispose ends it.
    /// </summary>
    private readonly AdvertScope ads = new();

    public void Dispose() => ads.Dispose();

    [Fact]
    public void The_first_start_initialises_and_loads_the_second_waits_the_third_shows_and_the_rhythm_starts_again()
    {
        ads.StartLevel();
        Assert.Equal(["initializing ads"], ads.Lines);

        ads.Fake.CompleteInit();
        Assert.Equal(["initializing ads"], ads.Lines); // nothing reaches the game before a frame
        ads.World.RunFrame(0.02f);
        Assert.True(AdManager.GetInitialized());
        // The load is requested in the frame that delivers the initialisation result; answering
        // before that frame would find no load to answer.
        var first = ads.Fake.AnswerInterstitial();
        ads.World.RunFrame(0.02f);
        Assert.Equal(["initializing ads", "ad init complete", "loading interstitial ad", "ad loaded"], ads.Lines);
        Assert.Equal(AdManager.InterstitialAdUnitId, ads.Fake.InterstitialLoads[0].Unit);

        ads.ClearLines();
        ads.StartLevel();
        Assert.Empty(ads.Lines);
        Assert.Equal(0, first.Shown);

        ads.StartLevel();
        Assert.Equal(["calling show ad"], ads.Lines);
        Assert.Equal(1, first.Shown);
        first.Open();
        ads.World.RunFrame(0.02f);
        // Opening the advert resets the counter, not the call to show it.
        Assert.Equal(0, AdManager.Counter);
        first.Close();
        ads.World.RunFrame(0.02f);
        Assert.Equal(["calling show ad", "ad show start", "ad show complete", "loading interstitial ad"], ads.Lines);
        Assert.True(first.Destroyed);

        // Starts 1 and 2 after the advert opened never show, even with one loaded; start 3 does.
        var second = ads.Fake.AnswerInterstitial();
        ads.World.RunFrame(0.02f);
        ads.StartLevel();
        ads.StartLevel();
        Assert.Equal(0, second.Shown);
        ads.StartLevel();
        Assert.Equal(1, second.Shown);
        // One initialisation and two loads: the second advert has not closed, so no third load has
        // been requested.
        Assert.Equal(3, ads.Fake.Inits.Count + ads.Fake.InterstitialLoads.Count);
    }

    [Fact]
    public void An_advert_that_cannot_show_at_the_third_start_is_tried_again_at_the_fourth_without_a_new_load()
    {
        var ad = Initialised();
        ads.StartLevel();
        ad.Showable = false;
        ads.StartLevel();
        Assert.Equal(0, ad.Shown);
        // The advert that could not show stays held, so the next start can use it without asking
        // the service again.
        Assert.Single(ads.Fake.InterstitialLoads);

        ad.Showable = true;
        ads.StartLevel();
        Assert.Equal(1, ad.Shown);
        // The advert was never opened, so the count runs on past 3.
        Assert.Equal(4, AdManager.Counter);
    }

    [Fact]
    public void Failures_are_logged_with_the_services_text_a_failed_show_loads_again_and_keeps_the_count()
    {
        ads.StartLevel();
        ads.Fake.CompleteInit();
        ads.World.RunFrame(0.02f);
        ads.Fake.AnswerInterstitial("No fill");
        ads.World.RunFrame(0.02f);
        Assert.Equal("ad failed to load: No fill", ads.Lines[^1]);
        Assert.Null(AdManager.HeldInterstitial);

        ads.StartLevel(); // below 3: asks again
        Assert.Equal("loading interstitial ad", ads.Lines[^1]);
        var ad = ads.Fake.AnswerInterstitial();
        ads.World.RunFrame(0.02f);
        ads.StartLevel();
        // Failing without opening leaves the counter at 3, so the next start may show again at
        // once.
        ad.Fail("Screen busy");
        ads.World.RunFrame(0.02f);
        Assert.Equal(["calling show ad", "ad failed to show: Screen busy", "loading interstitial ad"], ads.Lines[^3..]);
        Assert.Equal(3, AdManager.Counter);

        var next = ads.Fake.AnswerInterstitial();
        ads.World.RunFrame(0.02f);
        // A failure is handled even without a show call. With no error object the text after the
        // colon is empty, and the reload it triggers is the last line, hence the index from the
        // end.
        next.Fail(null);
        ads.World.RunFrame(0.02f);
        Assert.Equal("ad failed to show: ", ads.Lines[^2]);
    }

    [Fact]
    public void With_adverts_turned_off_a_start_only_sets_the_frame_rate()
    {
        ads.Economy.Store.SetString(VirtualGoodsManager.InventoryKey, "{\"currency\":0,\"skipits\":0,\"adSkip\":true,\"virtualGoods\":[7,6,8,0]}");
        // Any value other than 60 will do; it proves that the start itself sets the rate.
        Time.TargetFrameRate = 30;
        ads.StartLevel();
        ads.StartLevel();
        ads.StartLevel();

        Assert.Equal(60, ads.World.Clock.TargetFrameRate);
        Assert.Empty(ads.Lines);
        Assert.Equal(0, ads.Fake.Calls);
        // The starts are not even counted while adverts are off.
        Assert.Equal(0, AdManager.Counter);
        Assert.False(AdManager.GetInitialized());
    }

    /// <summary>
    /// Uses up start 1 and returns the advert now held, not yet shown; the caller's next StartLevel
    /// is start 2.
    /// </summary>
    private FakeAdvertising.FakeAd Initialised()
    {
        ads.StartLevel();
        ads.Fake.CompleteInit();
        ads.World.RunFrame(0.02f);
        var ad = ads.Fake.AnswerInterstitial();
        ads.World.RunFrame(0.02f);
        return ad;
    }
}
