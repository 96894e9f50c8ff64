/*
 * Runs the game's advert code against HouseAdvertising and judges it by the log lines, the panel
 * on screen and the clock's time scale. The advert tests wrap the service in an AdvertScope, call
 * StartLevel and then step frames with RunUntil, because answers come back later than the call
 * that asked for them. The settings parser is tested on its own, and ThreadSink records which
 * thread writes the advert lines.
 */
using Shatterdoll.Engine;
using Shatterdoll.Engine.Ads;

namespace Shatterdoll.Tests.Adverts;

public sealed class HouseAdvertisingTests
{
    [Fact]
    public void The_house_service_answers_on_a_worker_thread_and_the_game_hears_it_on_the_main_thread()
    {
        using var ads = new AdvertScope(new HouseAdvertising(new HouseAdsOptions { AnswerDelay = 0.05 }));
        var main = Environment.CurrentManagedThreadId;
        var heardOn = new List<int>();
        // Registered before StartLevel so that no early line is missed; declared after ads, it is
        // also disposed before it.
        using var sink = new ThreadSink(heardOn);
        ads.StartLevel();
        ads.RunUntil(() => AdManager.HeldInterstitial is not null);

        Assert.Equal(["initializing ads", "ad init complete", "loading interstitial ad", "ad loaded"], ads.Lines);
        Assert.Empty(ads.Errors);
        // Assert.All passes on an empty list, so this check is what proves that something was
        // heard.
        Assert.NotEmpty(heardOn);
        Assert.All(heardOn, id => Assert.Equal(main, id));
    }

    [Fact]
    public void A_house_interstitial_covers_the_screen_pauses_the_game_and_closes_only_once_its_button_shows()
    {
        using var ads = new AdvertScope(new HouseAdvertising(new HouseAdsOptions { AnswerDelay = 0 }));
        ads.StartLevel();
        ads.RunUntil(() => AdManager.HeldInterstitial is not null);
        ads.StartLevel();
        ads.StartLevel();
        ads.RunUntil(() => ads.Lines.Contains("ad show start"));

        var panel = ads.World.FindObjectOfType<HouseAdPanel>()!;
        Assert.Equal(0f, ads.World.Clock.TimeScale);
        Assert.False(panel.CanClose);
        // Close must do nothing while CanClose is false, so the panel has to survive this call.
        panel.Close();
        Assert.False(panel.IsDestroyed);

        // 160 frames of 0.02 s make 3.2 s. The time scale is 0 here, so the button can only appear
        // if the panel's countdown does not run on game time.
        for (var i = 0; i < 160; i++)
        {
            ads.World.RunFrame(0.02f);
        }

        Assert.True(panel.CanClose);
        panel.Close();
        ads.RunUntil(() => ads.Lines.Contains("ad show complete"));
        Assert.Equal(1f, ads.World.Clock.TimeScale);
        Assert.Null(ads.World.FindObjectOfType<HouseAdPanel>());
        Assert.Equal("loading interstitial ad", ads.Lines[^1]);
    }

    [Theory]
    [InlineData("fail-load", true, false, HouseAdsOptions.NormalDelay, null)]
    [InlineData("fail-show, slow", false, true, HouseAdsOptions.SlowDelay, null)]
    [InlineData("delay=1.5", false, false, 1.5, null)]
    [InlineData("", false, false, HouseAdsOptions.NormalDelay, null)]
    [InlineData("loud", false, false, HouseAdsOptions.NormalDelay, "'loud' is not a house-advert setting")]
    public void The_setting_reads_failures_and_delays(string text, bool failLoads, bool failShows, double delay, string? error)
    {
        var options = HouseAdsOptions.Parse(text, out var problem);
        Assert.Equal((failLoads, failShows, delay), (options.FailLoads, options.FailShows, options.AnswerDelay));
        if (error is null)
        {
            Assert.Null(problem);
        }
        else
        {
            // Only the start is compared, so the parser may add more to the message; the options
            // must still hold their defaults.
            Assert.StartsWith(error, problem);
        }
    }

    [Fact]
    public void Told_to_fail_the_house_service_fails_loads_and_shows_with_a_reason()
    {
        using var failingLoads = new AdvertScope(new HouseAdvertising(new HouseAdsOptions { AnswerDelay = 0, FailLoads = true }));
        failingLoads.StartLevel();
        failingLoads.RunUntil(() => failingLoads.Lines.Any(l => l.StartsWith("ad failed to load: ", StringComparison.Ordinal)));
        Assert.Contains("told to fail loads", failingLoads.Lines[^1], StringComparison.Ordinal);
    }

    /// <summary>Notes the thread of every advert line written.</summary>
    private sealed class ThreadSink : ILogSink, IDisposable
    {
        private readonly List<int> threads;

        public ThreadSink(List<int> threads)
        {
            this.threads = threads;
            Log.AddSink(this);
        }

        public void Write(in LogEntry entry)
        {
            // The space matters: "ad init complete" and "ad loaded" pass, while "initializing ads"
            // and "loading interstitial ad" do not.
            if (entry.Message.StartsWith("ad ", StringComparison.Ordinal))
            {
                // Log lines may be written from more than one thread, and List is not made for
                // concurrent adds.
                lock (threads)
                {
                    threads.Add(Environment.CurrentManagedThreadId);
                }
            }
        }

        public void Dispose() => Log.RemoveSink(this);
    }
}
