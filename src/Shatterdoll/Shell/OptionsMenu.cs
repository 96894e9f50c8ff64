using Shatterdoll.Engine;

namespace Shatterdoll;

/// <summary>
/// The options screen: shows the stored blood and music choices on its two toggles when it
/// starts, and stores each change the player makes (the toggles' change events are bound to
/// <see cref="BloodChanged"/> and <see cref="MusicChanged"/> in the screen's template).
/// </summary>
public sealed class OptionsMenu : Component
{
    /// <summary>The blood on/off toggle. Default none (set in the template).</summary>
    public Toggle? BloodToggle;

    /// <summary>The music on/off toggle. Default none (set in the template).</summary>
    public Toggle? MusicToggle;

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
    }
}
