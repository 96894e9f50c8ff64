namespace Shatterdoll.Engine;

/// <summary>
/// A named output bus: every source routed to it is scaled by its volume (music, effects).
/// Shared by reference, like any asset.
/// </summary>
public sealed class AudioMixerGroup
{
    private float volume = 1f;

    public AudioMixerGroup(string name, float volume = 1f)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        Volume = volume;
    }

    public string Name { get; }

    /// <summary>Gain applied to every source of the group, 0..1. Default 1.</summary>
    public float Volume
    {
        get => volume;
        set => volume = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Silences the group without losing its volume. Default false.</summary>
    public bool Mute { get; set; }

    /// <summary>The gain the group applies now (0 when muted).</summary>
    public float EffectiveVolume => Mute ? 0f : volume;

    public override string ToString() => $"AudioMixerGroup({Name})";
}
