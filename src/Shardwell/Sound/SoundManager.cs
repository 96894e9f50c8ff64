using System.Numerics;
using Shatterdoll.Engine;

namespace Shardwell;

/// <summary>
/// The destruction sound pool: named sounds configured on the scene object, each request played
/// through a short-lived audio source object below the pool that is removed 0.1 s after its clip
/// ends (looping ones live until stopped). One pool serves the whole run; it survives scene
/// changes and any later pool destroys itself. Main thread only.
/// </summary>
public sealed class SoundManager : Component
{
    /// <summary>Seconds a finished source object lingers, so a sound still counts as playing just past its end.</summary>
    private const float RemovalDelay = 0.1f;

    /// <summary>The single pool; null until one is created, and again once it is destroyed.</summary>
    public static SoundManager? instance;

    /// <summary>The named sounds; the first of a name wins. Default none.</summary>
    public Sound[] sounds = [];

    /// <summary>Plays the sound from the pool's own position, whether or not it is already playing.</summary>
    public void Play(string name, string auth)
    {
        if (Find(name) is { } sound)
        {
            Purge(sound);
            StartSource(sound, auth, position: null, randomPitch: false, volumeScale: 1f);
        }
    }

    /// <summary>As <see cref="Play(string, string)"/>; with ignoreExisting false, nothing plays while a source of the sound is alive.</summary>
    public void Play(string name, string auth, bool ignoreExisting)
    {
        if (Find(name) is { } sound)
        {
            Purge(sound);
            if (ignoreExisting || sound.source.Count == 0)
            {
                StartSource(sound, auth, position: null, randomPitch: false, volumeScale: 1f);
            }
        }
    }

    /// <summary>
    /// Plays the sound at world position pos at its volume × volumescale; with pitchRandomize the
    /// pitch is drawn from the sound's pitch ± its <see cref="Sound.pitchRandomize"/>, and a sound
    /// with <see cref="Sound.use3Daudio"/> is heard fully spatially.
    /// </summary>
    public void Play(string name, string auth, bool ignoreExisting, Vector3 pos, bool pitchRandomize, float volumescale)
    {
        if (Find(name) is { } sound)
        {
            Purge(sound);
            if (ignoreExisting || sound.source.Count == 0)
            {
                StartSource(sound, auth, pos, pitchRandomize, volumescale);
            }
        }
    }

    /// <summary>Stops every source of the sound and removes their objects.</summary>
    public void Stop(string name)
    {
        if (Find(name) is { } sound)
        {
            StopSources(sound);
        }
    }

    /// <summary>As <see cref="Stop(string)"/>, but only when the sound's last play request carried this tag.</summary>
    public void Stop(string name, string auth)
    {
        if (Find(name) is { } sound && sound.auth == auth)
        {
            StopSources(sound);
        }
    }

    /// <summary>True while a source object of the sound is alive (for a one-shot clip, until 0.1 s past its end).</summary>
    public bool IsPlaying(string name)
    {
        if (Find(name) is not { } sound)
        {
            return false;
        }

        Purge(sound);
        return sound.source.Count > 0;
    }

    /// <summary>
    /// True when any of the names is playing, asked in order; a name that matches no sound ends
    /// the question with false (and its warning), whatever the later names would say.
    /// </summary>
    public bool IsPlayingArray(string[] names)
    {
        ArgumentNullException.ThrowIfNull(names);
        foreach (var name in names)
        {
            if (Find(name) is not { } sound)
            {
                return false;
            }

            Purge(sound);
            if (sound.source.Count > 0)
            {
                return true;
            }
        }

        return false;
    }

    protected override void Awake()
    {
        if (instance is not null && instance != this && !instance.IsDestroyed)
        {
            // The pool of an earlier scene keeps serving; this one goes. Keeping it would also
            // keep whatever it sits under.
            Destroy(SceneObject);
            return;
        }

        instance = this;

        // Only whole top-level objects survive a scene change: a pool nested in a level object
        // moves to the top so that it alone is kept, not the level around it.
        if (Node.Parent is not null)
        {
            Node.SetParent(null, worldPositionStays: true);
        }

        World.KeepAcrossScenes(SceneObject);
    }

    // Decoded at load: the first hit's sound then starts as cheaply as any later one.
    protected override void Start()
    {
        if (World.GetSystem<AudioSystem>() is not { } audio)
        {
            return;
        }

        foreach (var sound in sounds ?? [])
        {
            if (sound is { clip: { } clip, loop: false })
            {
                audio.Device.Prepare(clip);
            }
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    /// <summary>The first sound of that name, or null after the warning.</summary>
    private Sound? Find(string name)
    {
        foreach (var sound in sounds ?? [])
        {
            if (sound is not null && string.Equals(sound.name, name, StringComparison.Ordinal))
            {
                // Copies of the record start without the runtime list.
                sound.source ??= [];
                return sound;
            }
        }

        Log.Warning("Sound whit name " + name + " not found!", this);
        return null;
    }

    /// <summary>Forgets the sources whose objects are gone, newest first.</summary>
    private static void Purge(Sound sound)
    {
        for (var i = sound.source.Count - 1; i >= 0; i--)
        {
            if (!IsAlive(sound.source[i]))
            {
                sound.source.RemoveAt(i);
            }
        }
    }

    private void StartSource(Sound sound, string auth, Vector3? position, bool randomPitch, float volumeScale)
    {
        if (sound.clip is null)
        {
            Log.Warning($"Sound '{sound.name}' of the sound pool '{Name}' has no clip; set its clip in the scene.", this);
            return;
        }

        var obj = new SceneObject(World, sound.name + " source");
        obj.Node.SetParent(Node, worldPositionStays: false);
        obj.Node.LocalPosition = Vector3.Zero;
        obj.Node.LocalRotation = Quaternion.Identity;
        if (position is { } pos)
        {
            obj.Node.Position = pos;
        }

        var source = obj.AddComponent<AudioSource>();
        source.playOnAwake = false;
        sound.source.Add(source);

        source.clip = sound.clip;
        source.volume = position is null ? sound.volume : sound.volume * volumeScale;
        source.pitch = randomPitch ? Rng.Range(sound.pitch - sound.pitchRandomize, sound.pitch + sound.pitchRandomize) : sound.pitch;
        source.loop = sound.loop;
        sound.auth = auth;
        source.outputAudioMixerGroup = sound.group;
        source.rolloffMode = AudioRolloffMode.Linear;
        source.maxDistance = sound.maxDis;
        if (position is not null && sound.use3Daudio)
        {
            source.spatialBlend = 1f;
        }

        source.Play();
        if (!sound.loop)
        {
            World.Destroy(obj, sound.clip.Length + RemovalDelay);
        }
    }

    private static void StopSources(Sound sound)
    {
        foreach (var source in sound.source)
        {
            if (IsAlive(source))
            {
                source.Stop();
                Destroy(source.SceneObject);
            }
        }

        sound.source.Clear();
    }
}
