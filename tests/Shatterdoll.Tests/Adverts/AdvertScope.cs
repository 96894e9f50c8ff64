using Shatterdoll.Engine;
using Shatterdoll.Engine.Ads;
using Shatterdoll.Tests.Economy;

namespace Shatterdoll.Tests.Adverts;

/// <summary>
/// A fresh process for the adverts: economy and advert state forgotten, a world whose advertising
/// service is a <see cref="FakeAdvertising"/>, and the advert log lines recorded.
/// </summary>
internal sealed class AdvertScope : IDisposable
{
    private static readonly string[] AdLinePrefixes =
    [
        "initializing ads", "ad ", "loading interstitial ad", "calling show ad",
        "CheckAndUpdateInit", "loading rewarded ad", "rewarded ad",
    ];

    private readonly LogRecorder log = Log.Record();

    public AdvertScope(IAdvertisingPlatform? platform = null)
    {
        AdManager.ResetForTests();
        RewardedVideoController.ResetForTests();
        World.AddSystem(new Advertising()).Platform = platform ?? Fake;
    }

    public EconomyScope Economy { get; } = new();

    public FakeAdvertising Fake { get; } = new();

    public World World { get; } = new();

    /// <summary>The advert lines logged so far, in order (other lines left out).</summary>
    public List<string> Lines => log.Infos.Where(m => AdLinePrefixes.Any(p => m.StartsWith(p, StringComparison.Ordinal))).ToList();

    public void ClearLines() => log.Clear();

    public IEnumerable<string> Errors => log.Errors.Concat(log.Warnings);

    /// <summary>A scene start: a scene with the economy and whatever populate adds; one frame run.</summary>
    public void StartScene(Action<World>? populate = null)
    {
        EconomyScope.StartScene(World, populate: populate);
        World.RunFrame(0.02f);
    }

    /// <summary>A scene start with the interstitial scheduler.</summary>
    public void StartLevel() => StartScene(w => new SceneObject(w, "Adverts").AddComponent<AdManager>());

    /// <summary>Runs frames until the condition holds, for answers that come from worker threads.</summary>
    public void RunUntil(Func<bool> done, float dt = 0.02f, double realSeconds = 10)
    {
        var until = DateTime.UtcNow.AddSeconds(realSeconds);
        while (!done())
        {
            if (DateTime.UtcNow > until)
            {
                throw new TimeoutException("The condition did not come true in time.");
            }

            World.RunFrame(dt);
            Thread.Sleep(1);
        }
    }

    public void Dispose()
    {
        World.Dispose();
        Economy.Dispose();
        log.Dispose();
        AdManager.ResetForTests();
        RewardedVideoController.ResetForTests();
    }
}
