using Shatterdoll.Engine;

namespace Shatterdoll;

/// <summary>
/// The options screen: shows the stored blood and music choices on its two toggles and the
/// graphics choice and debris limit on their buttons when it starts, and stores each change the
/// player makes (the toggles' change events are bound to <see cref="BloodChanged"/> and
/// <see cref="MusicChanged"/>, the buttons' clicks to <see cref="NextGraphics"/> and
/// <see cref="NextDebrisLimit"/>, in the screen's template).
/// </summary>
public sealed class OptionsMenu : Component
{
    /// <summary>The blood on/off toggle. Default none (set in the template).</summary>
    public Toggle? BloodToggle;

    /// <summary>The music on/off toggle. Default none (set in the template).</summary>
    public Toggle? MusicToggle;

    /// <summary>The label of the graphics button, which names the current choice. Default none (set in the template).</summary>
    public Label? GraphicsLabel;

    /// <summary>The label of the debris-limit button, which names the current limit. Default none (set in the template).</summary>
    public Label? DebrisLimitLabel;

    /// <summary>Text of the debris-limit label for a limit (0: off).</summary>
    public static string DebrisLimitText(int limit) =>
        "Debris limit: " + (limit == 0 ? "Off" : limit.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>Handler of the debris-limit button: off, 500, 1000, 2000 and round again; stored and applied at once.</summary>
    public void NextDebrisLimit()
    {
        var limits = Settings.DebrisLimits;
        var at = limits.IndexOf(Settings.DebrisLimit);
        Settings.DebrisLimit = limits[(at + 1) % limits.Length];
        Settings.Write();
        Settings.ApplyDebrisLimit(World);
        ShowDebrisLimit();
    }

    /// <summary>Text of the graphics label for a choice.</summary>
    public static string GraphicsText(GraphicsQuality quality) => "Graphics: " + quality switch
    {
        GraphicsQuality.Low => "Low",
        GraphicsQuality.Medium => "Medium",
        _ => "High",
    };

    /// <summary>Handler of the graphics button: low, medium, high and round again; stored and drawn at once.</summary>
    public void NextGraphics()
    {
        Settings.Graphics = Settings.Graphics switch
        {
            GraphicsQuality.Low => GraphicsQuality.Medium,
            GraphicsQuality.Medium => GraphicsQuality.High,
            _ => GraphicsQuality.Low,
        };
        Settings.Write();
        Settings.ApplyGraphics(World);
        ShowGraphics();
    }

    /// <summary>Handler of the Controls button: hides the options and shows the scene's controls screen.</summary>
    public void ShowControls()
    {
        if (World.FindObjectOfType<ControlsScreen>() is not { } controls)
        {
            Log.Warning("The options screen found no controls screen (ControlsScreen) in the scene.", this);
            return;
        }

        SceneObject.SetActive(false);
        controls.Show();
    }

    /// <summary>Handler of the blood toggle: stores the new choice.</summary>
    public void BloodChanged(bool b)
    {
        Settings.Blood = b;
        Settings.Write();
    }

    /// <summary>Handler of the music toggle: stores the new choice; music already playing goes on.</summary>
    public void MusicChanged(bool b)
    {
        Settings.Music = b;
        Settings.Write();
    }

    protected override void Start()
    {
        Settings.Load();
        if (BloodToggle is not null)
        {
            BloodToggle.isOn = Settings.Blood;
        }

        if (MusicToggle is not null)
        {
            MusicToggle.isOn = Settings.Music;
        }

        ShowGraphics();
        ShowDebrisLimit();
    }

    private void ShowDebrisLimit()
    {
        if (DebrisLimitLabel is not null)
        {
            DebrisLimitLabel.text = DebrisLimitText(Settings.DebrisLimit);
        }
    }

    private void ShowGraphics()
    {
        if (GraphicsLabel is not null)
        {
            GraphicsLabel.text = GraphicsText(Settings.Graphics);
        }
    }
}
