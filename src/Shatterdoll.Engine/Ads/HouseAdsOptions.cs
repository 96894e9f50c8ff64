using System.Globalization;

namespace Shatterdoll.Engine.Ads;

/// <summary>
/// How the local house-advert service behaves: how long it takes to answer, whether loads or
/// shows fail, and how long its panels stay up. Written as a short setting such as
/// "fail-load", "fail-show", "slow" or "delay=2.5", several joined by commas.
/// </summary>
public sealed record HouseAdsOptions
{
    /// <summary>Seconds before an answer (initialisation, load) comes back by default.</summary>
    public const double NormalDelay = 0.3;

    /// <summary>Seconds before an answer comes back when told to be slow.</summary>
    public const double SlowDelay = 4.0;

    /// <summary>Seconds between a request and its answer (on a worker thread).</summary>
    public double AnswerDelay { get; init; } = NormalDelay;

    /// <summary>Every load answers with an error.</summary>
    public bool FailLoads { get; init; }

    /// <summary>Every show answers with an error instead of covering the screen.</summary>
    public bool FailShows { get; init; }

    /// <summary>Game seconds before an interstitial's close button appears.</summary>
    public float CloseButtonDelay { get; init; } = 3f;

    /// <summary>Game seconds a rewarded video plays before the reward is earned.</summary>
    public float RewardedLength { get; init; } = 5f;

    /// <summary>The words this setting understands, for help texts.</summary>
    public const string Words = "normal, fail-load, fail-show, slow, delay=SECONDS (joined by commas)";

    /// <summary>Reads a setting; <paramref name="error"/> names the first word not understood.</summary>
    public static HouseAdsOptions Parse(string? text, out string? error)
    {
        error = null;
        var options = new HouseAdsOptions();
        if (string.IsNullOrWhiteSpace(text))
        {
            return options;
        }

        foreach (var raw in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var word = raw.ToLowerInvariant();
            if (word == "normal")
            {
                continue;
            }

            if (word == "fail-load")
            {
                options = options with { FailLoads = true };
            }
            else if (word == "fail-show")
            {
                options = options with { FailShows = true };
            }
            else if (word == "slow")
            {
                options = options with { AnswerDelay = SlowDelay };
            }
            else if (word.StartsWith("delay=", StringComparison.Ordinal)
                     && double.TryParse(word.AsSpan(6), NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds)
                     && seconds >= 0 && seconds <= 600)
            {
                options = options with { AnswerDelay = seconds };
            }
            else
            {
                error = $"'{raw}' is not a house-advert setting (use {Words})";
                return new HouseAdsOptions();
            }
        }

        return options;
    }
}
