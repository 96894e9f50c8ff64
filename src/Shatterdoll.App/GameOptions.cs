/*
 * Turns command-line words into an AppOptions. Each option carries its own parser, which runs
 * while the line is parsed and puts bad words on the parse result as errors. CommandLine adds the
 * options of All to the root command, hooks in Validate for combinations, and calls Bind on the
 * finished result. Bind looks values up by option object, so it must run on the same instance
 * whose options were added to that command.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Shatterdoll;

namespace Shatterdoll.App;

/// <summary>
/// The game's options: one definition each, from which parsing, the errors and --help come.
/// A new option is a property here, a line in <see cref="All"/>, one in <see cref="Bind"/>, a
/// property of <see cref="AppOptions"/> and a row in README's table.
/// </summary>
internal sealed class GameOptions
{
    public GameOptions(SceneChoice scenes)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        Scenes = scenes;
        // Built in the constructor because its parser needs the scenes argument, which a property
        // initialiser cannot reach.
        Scene = new Option<int>("--scene")
        {
            HelpName = "SCENE",
            Description = "start in this scene, by build index or name (default 0; the scenes are listed below)",
            CustomParser = r =>
            {
                // A failed lookup still has to return an int. The 0 given then is no choice of
                // scene, because the added error keeps the game from starting.
                var (index, error) = scenes.Resolve(Word(r) ?? "");
                return error is null ? index : Fail(r, error, 0);
            },
        };
    }

    public SceneChoice Scenes { get; }

    public Option<bool> Headless { get; } = Flag("--headless", "no window, no sound: the null backend (for tests and scripts)");

    public Option<int?> Frames { get; } = new("--frames")
    {
        HelpName = "N",
        Description = "quit after N frames",
        CustomParser = r => Whole(r, 1, "a whole number of at least 1"),
    };

    public Option<float?> FixedDeltaTime { get; } = new("--fixed-dt")
    {
        HelpName = "S",
        Description = "every frame advances the clock by S seconds, and job results land at fixed frames (repeatable runs)",
        CustomParser = Seconds,
    };

    public Option<string?> Screenshot { get; } = Path("--screenshot", "FILE", "write a PNG of the last frame (needs the window)");

    public Option<int> Scene { get; }

    public Option<int?> Seed { get; } = new("--seed")
    {
        HelpName = "S",
        Description = "seed the random numbers with the whole number S",
        CustomParser = r => Whole(r, int.MinValue, "a whole number"),
    };

    public Option<string?> Profile { get; } = Path("--profile", "DIR", "keep the settings file in DIR (also SHATTERDOLL_PROFILE)");

    public Option<bool> Dev { get; } = Flag("--dev", "development mode: progress log, frame-rate overlay, Ctrl + left click hits what is under the mouse");

    public Option<string?> Record { get; } = Path("--record", "FILE", "write every mouse and key event with its frame number to FILE (the replay format)");

    public Option<string?> Replay { get; } = Path("--replay", "FILE", "play the events of FILE back instead of the real mouse and keyboard");

    public Option<string?> Report { get; } = Path("--report", "FILE", "write the run report (JSON) to FILE when the run ends");

    public Option<Engine.GraphicsQuality?> Graphics { get; } = new("--graphics")
    {
        HelpName = "Q",
        Description = "draw at quality low, medium or high for this run instead of the stored choice",
        CustomParser = r =>
        {
            var word = Word(r) ?? "";
            // TryParse takes numbers as well as names. IsDefined refuses a value with no name, and
            // the digit test refuses a word such as "1" even where that value is defined.
            return Enum.TryParse<Engine.GraphicsQuality>(word, ignoreCase: true, out var q) && Enum.IsDefined(q) && !char.IsDigit(word.FirstOrDefault())
                ? q
                : Fail<Engine.GraphicsQuality?>(r, $"--graphics needs low, medium or high, not '{word}'", null);
        },
    };

    public Option<string?> Ads { get; } = new("--ads")
    {
        HelpName = "MODE",
        Description = "the local house adverts: off, or " + Engine.Ads.HouseAdsOptions.Words + "; default normal in the window, off with --headless or --replay",
        CustomParser = r =>
        {
            var word = Word(r) ?? "";
            // Tested first because "off" is not a setting of the house adverts. Any casing comes
            // back as lower-case "off".
            if (string.Equals(word, "off", StringComparison.OrdinalIgnoreCase))
            {
                return "off";
            }

            // Parsed here only for the error. The word itself is kept, and GameHost parses it
            // again when it builds the adverts.
            Engine.Ads.HouseAdsOptions.Parse(word, out var error);
            return error is null ? word : Fail<string?>(r, "--ads: " + error, null);
        },
    };

    /// <summary>Every option, in the order --help lists them.</summary>
    public Option<string[]> Spawn { get; } = new("--spawn")
    {
        HelpName = "NAME",
        Description = "place the weapon NAME (a catalogue name such as Axe or RocketLauncher) where the weapon menu would; repeatable",
        Arity = ArgumentArity.OneOrMore,
        CustomParser = Weapons,
    };

    /// <summary>
    /// Without a parser of its own, the words pass through as typed. A file that cannot be placed
    /// is reported only once the scene has loaded, and the run then ends with 1.
    /// </summary>
    public Option<string[]> SpawnVox { get; } = new("--spawn-vox")
    {
        HelpName = "FILE",
        Description = "drop the .vox file FILE into the level as a breakable prop, beside the figure; repeatable (the models stand side by side)",
        Arity = ArgumentArity.OneOrMore,
    };

    /// <summary>Every option, in the order --help lists them.</summary>
    public IEnumerable<Option> All => [Headless, Frames, FixedDeltaTime, Screenshot, Scene, Seed, Profile, Dev, Record, Replay, Report, Graphics, Spawn, SpawnVox, Ads];

    /// <summary>What a parsed command line asks for.</summary>
    public AppOptions Bind(ParseResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        // Callers come here only after checking for errors. An option left out gives null, false
        // or 0, which AppOptions reads as its default, and the two lists become empty rather than
        // null.
        return new AppOptions
        {
            Headless = result.GetValue(Headless),
            Frames = result.GetValue(Frames),
            FixedDeltaTime = result.GetValue(FixedDeltaTime),
            ScreenshotPath = result.GetValue(Screenshot),
            Scene = result.GetValue(Scene),
            Seed = result.GetValue(Seed),
            ProfileDirectory = result.GetValue(Profile),
            Dev = result.GetValue(Dev),
            RecordPath = result.GetValue(Record),
            ReplayPath = result.GetValue(Replay),
            ReportPath = result.GetValue(Report),
            Graphics = result.GetValue(Graphics),
            Spawn = result.GetValue(Spawn) is { Length: > 0 } spawn ? spawn : [],
            SpawnVox = result.GetValue(SpawnVox) is { Length: > 0 } models ? models : [],
            Ads = result.GetValue(Ads),
        };
    }

    /// <summary>Refuses combinations that cannot work, naming the options.</summary>
    public void Validate(CommandResult command)
    {
        ArgumentNullException.ThrowIfNull(command);
        if (command.GetValue(Headless) && command.GetValue(Screenshot) is not null)
        {
            command.AddError("--screenshot needs the window: leave out --headless");
        }
    }

    /// <summary>
    /// With zero arity the option's presence alone means true, and a word after it is not taken as
    /// its value.
    /// </summary>
    private static Option<bool> Flag(string name, string description) => new(name)
    {
        Description = description,
        Arity = ArgumentArity.Zero,
    };

    /// <summary>
    /// An empty or blank word is an error, so "" never reaches the file code as a path. Nothing is
    /// looked up on disk here. Inside this class the plain name Path means this method, so the
    /// System.IO class needs its full name.
    /// </summary>
    private static Option<string?> Path(string name, string helpName, string description) => new(name)
    {
        HelpName = helpName,
        Description = description,
        CustomParser = r => Word(r) is { Length: > 0 } word && !string.IsNullOrWhiteSpace(word) ? word : Fail<string?>(r, $"{NameOf(r)} needs a value", null),
    };

    private static int? Whole(ArgumentResult r, int minimum, string what)
    {
        var word = Word(r) ?? "";
        // Only digits and a leading sign pass: "1.5", "1e3" and "1,000" fail, and so does a number
        // too big for an int. With minimum 1, "0" and "-3" parse but are then refused by the
        // comparison.
        return int.TryParse(word, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) && n >= minimum
            ? n
            : Fail<int?>(r, $"{NameOf(r)} needs {what}, not '{word}'", null);
    }

    private static float? Seconds(ArgumentResult r)
    {
        var word = Word(r) ?? "";
        // The decimal separator is a dot whatever the system's language, so "0.02" works
        // everywhere. NaN fails the comparison with 0, and "1e99" overflows to infinity, which
        // IsFinite refuses.
        return float.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s > 0f && float.IsFinite(s)
            ? s
            : Fail<float?>(r, $"{NameOf(r)} needs a number of seconds above 0, not '{word}'", null);
    }

    // Catalogue names in any case, given back as the catalogue spells them.
    private static string[] Weapons(ArgumentResult r)
    {
        // One call sees the words of every --spawn on the line, so order and repeats are kept. The
        // first unknown name ends the loop with a single error and an empty list.
        var names = new List<string>();
        foreach (var token in r.Tokens)
        {
            var name = VirtualGoodsManager.WeaponNames.FirstOrDefault(n => string.Equals(n, token.Value, StringComparison.OrdinalIgnoreCase));
            if (name is null)
            {
                r.AddError($"--spawn: there is no weapon '{token.Value}'; the weapons are {string.Join(", ", VirtualGoodsManager.WeaponNames)}");
                return [];
            }

            names.Add(name);
        }

        return [.. names];
    }

    private static string? Word(ArgumentResult r) => r.Tokens.Count > 0 ? r.Tokens[^1].Value : null;

    /// <summary>
    /// The argument's parent is the option it belongs to, which lets the shared parsers name
    /// "--frames" or "--seed" in their messages.
    /// </summary>
    private static string NameOf(ArgumentResult r) => (r.Parent as OptionResult)?.Option.Name ?? r.Argument.Name;

    /// <summary>
    /// The value only satisfies the parser's return type. The added error is what counts:
    /// CommandInvocation prints it and exits with 2 before anything is bound.
    /// </summary>
    private static T Fail<T>(ArgumentResult r, string error, T value)
    {
        r.AddError(error);
        return value;
    }
}
