using Shatterdoll.Engine;

namespace Shatterdoll;

/// <summary>
/// The player's hold on game time: P or Pause stops the simulation (frame updates still run, so
/// the camera and the menus work), T cycles slow motion through 1x, 0.5x and 0.25x, and the period
/// key advances one physics step while paused. The <see cref="status"/> label says what time does.
/// Leaving the level gives the next scene normal time.
/// </summary>
public sealed class TimeControls : Component
{
    /// <summary>The factors T cycles through, in order.</summary>
    public static readonly float[] Scales = [1f, 0.5f, 0.25f];

    /// <summary>The HUD line that shows the pause and the factor. Default none.</summary>
    public Label? status;

    private bool shownPaused;
    private float shownScale = 1f;
    private bool shownOnce;

    /// <summary>True while the game is paused.</summary>
    public bool IsPaused => World.Clock.Paused;

    /// <summary>Game seconds per real second while not paused.</summary>
    public float Scale => World.Clock.TimeScale;

    /// <summary>Pauses the game if it runs, resumes it otherwise.</summary>
    public void TogglePause() => World.Clock.Paused = !World.Clock.Paused;

    /// <summary>The next slow-motion factor after the current one (back to 1x after the slowest).</summary>
    public void CycleScale()
    {
        var now = World.Clock.TimeScale;
        var at = Array.FindIndex(Scales, s => MathF.Abs(s - now) < 1e-4f);
        World.Clock.TimeScale = Scales[(at + 1) % Scales.Length];
    }

    /// <summary>One physics step on the next frame, while paused.</summary>
    public void Step() => World.Clock.StepOnce();

    /// <summary>The HUD text for a pause state and factor: empty at full speed.</summary>
    public static string StatusText(bool paused, float scale)
    {
        var factor = $"{scale:0.##}x";
        if (paused)
        {
            return $"Paused  {factor}  (P resumes, . steps)";
        }

        return MathF.Abs(scale - 1f) < 1e-4f ? string.Empty : $"Slow motion {factor}";
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.P) || Input.GetKeyDown(Key.Pause))
        {
            TogglePause();
        }

        if (Input.GetKeyDown(Key.T))
        {
            CycleScale();
        }

        if (Input.GetKeyDown(Key.Period))
        {
            Step();
        }

        ShowStatus();
    }

    protected override void OnDestroy()
    {
        // A scene without these controls (the title, another level's restart) starts in normal time.
        if (World.Clock is { } clock)
        {
            clock.Paused = false;
            clock.TimeScale = 1f;
        }
    }

    private void ShowStatus()
    {
        if (status is null || status.IsDestroyed)
        {
            return;
        }

        // Only a change of state builds a new string.
        if (shownOnce && shownPaused == IsPaused && shownScale == Scale)
        {
            return;
        }

        shownOnce = true;
        shownPaused = IsPaused;
        shownScale = Scale;
        status.text = StatusText(shownPaused, shownScale);
    }
}
