namespace Shatterdoll.Engine;

/// <summary>
/// Plays clips from its object's position. <see cref="Play"/> runs the source's own clip (one at a
/// time, restarting it); <see cref="PlayOneShot"/> adds overlapping sounds that end by
/// themselves. Volume, pitch, pan and distance fade are applied every frame to everything the
/// source is playing, one-shots included.
/// </summary>
public sealed partial class AudioSource : Component
{
    /// <summary>The clip <see cref="Play"/> starts. Default none.</summary>
    public AudioClip? clip;

    /// <summary>Gain 0..1. Default 1.</summary>
    public float volume = 1f;

    /// <summary>Playback speed factor; 2 is an octave up and twice as short. Default 1.</summary>
    public float pitch = 1f;

    /// <summary><see cref="Play"/> repeats the clip until stopped. Default false.</summary>
    public bool loop;

    /// <summary>Silences the source without stopping it. Default false.</summary>
    public bool mute;

    /// <summary>Start the clip whenever the source becomes enabled. Default true.</summary>
    public bool playOnAwake = true;

    /// <summary>Group whose volume also scales this source. Default none (straight to the master).</summary>
    public AudioMixerGroup? outputAudioMixerGroup;

    /// <summary>How the sound fades with distance (spatial part only). Default logarithmic.</summary>
    public AudioRolloffMode rolloffMode = AudioRolloffMode.Logarithmic;

    /// <summary>World units within which the sound is at full volume. Default 1.</summary>
    public float minDistance = 1f;

    /// <summary>World units beyond which the sound fades no further (silent, for linear roll-off). Default 500.</summary>
    public float maxDistance = 500f;

    /// <summary>0 = heard the same everywhere (2D), 1 = fully faded and panned by position (3D). Default 0.</summary>
    public float spatialBlend;

    /// <summary>Stereo position of the 2D part, -1 left .. 1 right. Default 0.</summary>
    public float panStereo;

    private readonly List<OneShot> oneShots = [];
    private AudioSystem? system;
    private int mainVoice;
    private AudioClip? mainClip;
    private bool mainLoop;
    private float startOffset;

    /// <summary>True while the clip or any one-shot of this source is sounding.</summary>
    [NotCopied]
    public bool IsPlaying => mainVoice != 0 || oneShots.Count > 0;

    /// <summary>
    /// Seconds into the clip that <see cref="Play"/> started. Setting it while playing seeks (where
    /// the device can); before playing, it is where the next <see cref="Play"/> begins.
    /// </summary>
    [NotCopied]
    public float time
    {
        get => mainVoice != 0 && system is not null ? system.Device.GetVoiceTime(mainVoice) : startOffset;
        set
        {
            var t = Math.Max(0f, value);
            if (mainVoice != 0 && system is not null)
            {
                system.Device.SeekVoice(mainVoice, t);
            }
            else
            {
                startOffset = t;
            }
        }
    }

    /// <summary>Starts <see cref="clip"/> from <see cref="time"/>, stopping the clip if it was already playing (one-shots go on).</summary>
    public void Play()
    {
        if (!CanPlay(clip, nameof(Play)))
        {
            return;
        }

        var sys = Audio();
        if (mainVoice != 0)
        {
            sys.Device.StopVoice(mainVoice);
        }

        (mainClip, mainLoop) = (clip, loop);
        mainVoice = sys.StartVoice(this, clip!, 1f, loop, oneShot: false, Math.Min(startOffset, clip!.Length));
        startOffset = 0f;
        sys.Track(this);
    }

    /// <summary>Plays clip once over whatever this source is playing, at volumeScale × <see cref="volume"/>.</summary>
    public void PlayOneShot(AudioClip? oneShotClip, float volumeScale = 1f)
    {
        if (!CanPlay(oneShotClip, nameof(PlayOneShot)))
        {
            return;
        }

        var sys = Audio();
        var scale = Math.Max(0f, volumeScale);
        oneShots.Add(new OneShot(sys.StartVoice(this, oneShotClip!, scale, loop: false, oneShot: true, 0f), scale));
        sys.Track(this);
    }

    /// <summary>Stops the clip and every one-shot of this source.</summary>
    public void Stop()
    {
        if (system is not null)
        {
            if (mainVoice != 0)
            {
                system.Device.StopVoice(mainVoice);
            }

            foreach (var o in oneShots)
            {
                system.Device.StopVoice(o.Voice);
            }
        }

        mainVoice = 0;
        oneShots.Clear();
    }

    protected internal override void OnEnable()
    {
        if (playOnAwake && clip is not null)
        {
            Play();
        }
    }

    protected internal override void OnDisable() => Stop();

    private bool CanPlay(AudioClip? c, string what)
    {
        if (c is null)
        {
            Log.Warning($"AudioSource.{what} on '{Name}' has no clip to play.", this);
            return false;
        }

        if (!IsActiveAndEnabled)
        {
            Log.Warning($"AudioSource.{what} on '{Name}': the source is disabled or its object inactive, so it cannot play.", this);
            return false;
        }

        return true;
    }

    private AudioSystem Audio() => system ??= World.RequireSystem<AudioSystem>();

    private readonly record struct OneShot(int Voice, float VolumeScale);
}
