namespace Shatterdoll.Engine;

/// <summary>
/// Runs the sound of a world: starts voices for <see cref="AudioSource"/>s on its
/// <see cref="IAudioDevice"/>, ends them when the device is done, and every frame fades and pans
/// each voice by the source's settings and its place relative to the <see cref="AudioListener"/>.
/// Without a device of its own it plays on a recording <see cref="NullAudioDevice"/>.
/// </summary>
public sealed partial class AudioSystem : WorldSystem
{
    private readonly List<AudioSource> playing = [];
    private readonly List<AudioListener> listeners = [];
    private float masterVolume = 1f;
    private bool warnedNoListener;

    public AudioSystem()
        : this(new NullAudioDevice())
    {
    }

    public AudioSystem(IAudioDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        Device = device;
    }

    public IAudioDevice Device { get; private set; }

    /// <summary>Gain applied to everything, 0..1. Default 1.</summary>
    public float MasterVolume
    {
        get => masterVolume;
        set => masterVolume = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The listener that hears the world: the first enabled one, or null.</summary>
    public AudioListener? Listener => listeners.Count > 0 ? listeners[0] : null;

    /// <summary>Sources with at least one voice sounding.</summary>
    public int PlayingSourceCount => playing.Count;

    /// <summary>
    /// Moves playback to another device (the window backend's, once it has opened one, which is
    /// after the first scene woke). Clips started with Play carry on from where they were on the
    /// new device; one-shots, being short, end with the old one.
    /// </summary>
    public void UseDevice(IAudioDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        if (ReferenceEquals(device, Device))
        {
            return;
        }

        var old = Device;
        Device = device;
        for (var i = playing.Count - 1; i >= 0; i--)
        {
            if (!playing[i].MoveVoices(old, this))
            {
                playing.RemoveAt(i);
            }
        }
    }

    /// <summary>Stops every voice of every source.</summary>
    public void StopAll()
    {
        foreach (var s in playing)
        {
            s.Stop();
            s.ForgetVoices();
        }

        playing.Clear();
    }

    protected internal override void BeginFrame()
    {
        // Voices play in real time at their pitch, which carries the game's time scale (GamePitch).
        Device.Update(World.Clock.UnscaledFrameDeltaTime);
        for (var i = playing.Count - 1; i >= 0; i--)
        {
            var s = playing[i];
            if (s.IsDestroyed || !s.ReapVoices(Device))
            {
                playing.RemoveAt(i);
            }
        }
    }

    // Held frames (an instant replay): the device plays on in real time, so music streams do not
    // run dry; the game's sources are left as they are until it runs again.
    protected internal override void BeginHeldFrame() => Device.Update(World.Clock.UnscaledFrameDeltaTime);

    protected internal override void EndFrame()
    {
        foreach (var s in playing)
        {
            s.PushVoices(this);
        }
    }

    protected internal override void Shutdown() => StopAll();

    internal int StartVoice(AudioSource source, AudioClip clip, float volumeScale, bool loop, bool oneShot, float startTime)
    {
        var (volume, pan) = Mix(source, volumeScale);
        var start = new AudioVoiceStart(clip, volume, GamePitch(source.pitch), pan, loop, startTime, source.Node.Position,
            World.Clock.Elapsed, oneShot, source.Name);
        return Device.StartVoice(start);
    }

    internal void Track(AudioSource source)
    {
        if (!playing.Contains(source))
        {
            playing.Add(source);
        }
    }

    internal void AddListener(AudioListener listener)
    {
        if (!listeners.Contains(listener))
        {
            listeners.Add(listener);
        }
    }

    internal void RemoveListener(AudioListener listener) => listeners.Remove(listener);

    /// <summary>A source's pitch as the device plays it: slow motion lowers it, a pause all but stops it.</summary>
    internal float GamePitch(float pitch) => DevicePitch(pitch * World.Clock.EffectiveTimeScale);

    /// <summary>Devices cannot play backwards or stand still; keep the speed factor playable.</summary>
    internal static float DevicePitch(float pitch) => Math.Clamp(pitch, 0.01f, 3f);

    internal void WarnNoListenerOnce()
    {
        if (!warnedNoListener)
        {
            warnedNoListener = true;
            Log.Warning("No audio listener in the scene: spatial sounds play as if heard from where they are.");
        }
    }
}
