namespace Shatterdoll.App;

/// <summary>What the command line asked for; <see cref="GameOptions"/> defines each option.</summary>
public sealed record AppOptions
{
    /// <summary>Run without a window (the null backend). Default false.</summary>
    public bool Headless { get; init; }

    /// <summary>Quit after this many frames; null runs until the window closes or the game quits.</summary>
    public int? Frames { get; init; }

    /// <summary>Seconds every frame advances by, instead of the measured frame time; null measures.</summary>
    public float? FixedDeltaTime { get; init; }

    /// <summary>PNG file the last frame is written to; null for none.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Build index of the scene to load first. Default 0.</summary>
    public int Scene { get; init; }

    /// <summary>Seed of the game's random numbers; null leaves them unseeded.</summary>
    public int? Seed { get; init; }

    /// <summary>Directory of the settings file; null picks the user's default.</summary>
    public string? ProfileDirectory { get; init; }

    /// <summary>Drawing quality for this run instead of the stored choice; null uses the stored one.</summary>
    public Engine.GraphicsQuality? Graphics { get; init; }

    /// <summary>The house adverts' behaviour (--ads): "off", or a setting of the local service; null picks normal in the window, off otherwise.</summary>
    public string? Ads { get; init; }

    /// <summary>Development mode: progress messages on the console and the frame-rate overlay. Default false.</summary>
    public bool Dev { get; init; }

    /// <summary>File the input events are recorded to (--record); null records nothing.</summary>
    public string? RecordPath { get; init; }

    /// <summary>Recording played back instead of the real devices (--replay); null reads the devices.</summary>
    public string? ReplayPath { get; init; }

    /// <summary>File the run report is written to when the run ends (--report); null writes none.</summary>
    public string? ReportPath { get; init; }

    /// <summary>Weapons placed into the starting scene (--spawn), by catalogue display name, in order. Default none.</summary>
    public IReadOnlyList<string> Spawn { get; init; } = [];

    /// <summary>Players' own .vox files dropped into the starting scene (--spawn-vox), in order. Default none.</summary>
    public IReadOnlyList<string> SpawnVox { get; init; } = [];
}
