using System.Globalization;

namespace Shatterdoll.App;

/// <summary>Reads the game's options (not the verbs, which parse their own words).</summary>
internal static class CommandLine
{
    public const string Usage = """
        usage: Shatterdoll [options]
               Shatterdoll vox ...          (model file tools; "vox" alone for its usage)
               Shatterdoll fragments ...    (pre-cut fragment files; "fragments" alone for its usage)

        options:
          --headless         run without a window
          --frames N         quit after N frames
          --fixed-dt S       advance every frame by S seconds instead of the measured time
          --screenshot FILE  write the last frame as a PNG file (needs the window)
          --scene N          load the scene with build index N first (default 0)
          --seed S           seed the game's random numbers with the integer S
          --profile DIR      keep the settings file in DIR
          --dev              development mode: progress log and frame-rate overlay
          --help             show this text
        """;

    /// <summary>The options, or the reason the words are not a valid command line.</summary>
    public static (AppOptions? Options, string? Error) Parse(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var options = new AppOptions();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Count; i++)
        {
            var word = args[i];
            string name;
            string? inline = null;
            var eq = word.IndexOf('=', StringComparison.Ordinal);
            if (word.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = word[..eq];
                inline = word[(eq + 1)..];
            }
            else
            {
                name = word == "-h" ? "--help" : word;
            }

            if (!seen.Add(name))
            {
                return Fail($"option {name} is given twice");
            }

            switch (name)
            {
                case "--headless":
                case "--dev":
                case "--help":
                    if (inline is not null)
                    {
                        return Fail($"option {name} takes no value");
                    }

                    options = name switch
                    {
                        "--headless" => options with { Headless = true },
                        "--dev" => options with { Dev = true },
                        _ => options with { Help = true },
                    };
                    break;

                case "--frames":
                case "--fixed-dt":
                case "--screenshot":
                case "--scene":
                case "--seed":
                case "--profile":
                    var value = inline ?? (i + 1 < args.Count && !IsOption(args[i + 1]) ? args[++i] : null);
                    if (string.IsNullOrWhiteSpace(value))
                    {
                        return Fail($"option {name} needs a value");
                    }

                    var (next, error) = Apply(options, name, value);
                    if (error is not null)
                    {
                        return Fail(error);
                    }

                    options = next;
                    break;

                default:
                    return Fail(word.StartsWith('-') ? $"unknown option {name}" : $"unexpected word '{word}'");
            }
        }

        if (options.Headless && options.ScreenshotPath is not null && !options.Help)
        {
            return Fail("--screenshot needs the window: leave out --headless");
        }

        return (options, null);
    }

    private static (AppOptions Options, string? Error) Apply(AppOptions o, string name, string value)
    {
        const NumberStyles integer = NumberStyles.AllowLeadingSign;
        var culture = CultureInfo.InvariantCulture;
        switch (name)
        {
            case "--frames":
                return int.TryParse(value, integer, culture, out var frames) && frames >= 1
                    ? (o with { Frames = frames }, null)
                    : (o, $"--frames needs a whole number of at least 1, not '{value}'");
            case "--fixed-dt":
                return float.TryParse(value, NumberStyles.Float, culture, out var dt) && dt > 0f && float.IsFinite(dt)
                    ? (o with { FixedDeltaTime = dt }, null)
                    : (o, $"--fixed-dt needs a number of seconds above 0, not '{value}'");
            case "--scene":
                return int.TryParse(value, integer, culture, out var scene) && scene >= 0
                    ? (o with { Scene = scene }, null)
                    : (o, $"--scene needs a build index of 0 or more, not '{value}'");
            case "--seed":
                return int.TryParse(value, integer, culture, out var seed)
                    ? (o with { Seed = seed }, null)
                    : (o, $"--seed needs a whole number, not '{value}'");
            case "--screenshot":
                return (o with { ScreenshotPath = value }, null);
            default:
                return (o with { ProfileDirectory = value }, null);
        }
    }

    // A negative number is a value ("--seed -5"), not an option.
    private static bool IsOption(string word) =>
        word.StartsWith("--", StringComparison.Ordinal) || (word.StartsWith('-') && word.Length > 1 && !char.IsDigit(word[1]));

    private static (AppOptions? Options, string? Error) Fail(string error) => (null, error);
}
