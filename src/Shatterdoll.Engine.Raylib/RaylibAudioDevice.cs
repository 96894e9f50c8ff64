/*
 * Turns clips into voices that callers hold only as integer ids. StartVoice picks a one-shot or a
 * streamed voice and files it under a new id, and the other calls look that id up and do nothing,
 * or return a default, when it is gone. Update has to run regularly: it feeds the streams and
 * drops the voices that have ended. Decoded sounds outlive their voices and stay cached until
 * Dispose.
 */
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Shatterdoll.Engine.Raylib;

/// <summary>
/// Voices on Raylib's audio device. A clip is decoded once into a sound; every one-shot voice
/// plays an alias of it, so the same clip can overlap itself without copying samples. Looping
/// voices stream the clip as music, which loops without a gap and keeps long clips out of memory.
/// Main thread only, like all of Raylib.
/// </summary>
internal sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    /// <summary>
    /// A null value marks a clip that failed to decode, so it is not tried again.
    /// </summary>
    private readonly Dictionary<AudioClip, Sound?> sounds = [];
    private readonly Dictionary<int, Voice> voices = [];
    private readonly List<int> finished = [];
    private readonly HashSet<AudioClip> reported = [];
    /// <summary>
    /// An id is not handed back when its voice ends, so a stale id finds nothing rather than
    /// someone else's sound.
    /// </summary>
    private int nextId = 1;

    public string Name => "raylib";

    /// <summary>Voices sounding now.</summary>
    public int VoiceCount => voices.Count;

    public int StartVoice(in AudioVoiceStart start)
    {
        ArgumentNullException.ThrowIfNull(start.Clip);
        var id = nextId++;
        // A clip that cannot be decoded gives null here. The caller still gets an id, but one that
        // is never filed, so it reads as not playing.
        var voice = start.Loop ? StartMusic(start) : StartSound(start);
        if (voice is not null)
        {
            voices[id] = voice;
        }

        return id;
    }

    public void StopVoice(int voice)
    {
        // Removing before releasing means a second stop finds nothing; SoundVoice.Release relies
        // on this, having no guard of its own.
        if (voices.Remove(voice, out var v))
        {
            v.Release();
        }
    }

    public void SetVoice(int voice, float volume, float pitch, float pan)
    {
        if (voices.TryGetValue(voice, out var v))
        {
            v.Apply(volume, pitch, pan);
        }
    }

    /// <summary>
    /// Goes by the table, not by Raylib: a voice that has just ended counts as playing until the
    /// next Update removes it.
    /// </summary>
    public bool IsVoicePlaying(int voice) => voices.ContainsKey(voice);

    public float GetVoiceTime(int voice) => voices.TryGetValue(voice, out var v) ? v.Time : 0f;

    public void SeekVoice(int voice, float seconds)
    {
        if (voices.TryGetValue(voice, out var v))
        {
            v.Seek(seconds);
        }
    }

    public void Update(float deltaTime)
    {
        foreach (var (id, v) in voices)
        {
            if (!v.Pump(deltaTime))
            {
                finished.Add(id);
            }
        }

        // Stopping removes entries from voices, so it waits until the loop over them is done.
        foreach (var id in finished)
        {
            StopVoice(id);
        }

        finished.Clear();
    }

    public void Dispose()
    {
        // Voices go first, because the aliases play the samples owned by the cached sounds
        // unloaded below.
        foreach (var v in voices.Values)
        {
            v.Release();
        }

        voices.Clear();
        foreach (var s in sounds.Values)
        {
            if (s is { } sound)
            {
                RL.UnloadSound(sound);
            }
        }

        sounds.Clear();
    }

    /// <summary>Our pan runs -1 (left) .. 1 (right); Raylib's 1 (left) .. 0 (right), 0.5 centred.</summary>
    internal static float RaylibPan(float pan) => 0.5f - (Math.Clamp(pan, -1f, 1f) * 0.5f);

    private Voice? StartSound(in AudioVoiceStart start)
    {
        if (LoadSound(start.Clip) is not { } baseSound)
        {
            return null;
        }

        var alias = RL.LoadSoundAlias(baseSound);
        var voice = new SoundVoice(alias);
        voice.Apply(start.Volume, start.Pitch, start.Pan);
        RL.PlaySound(alias);
        return voice;
    }

    private Voice? StartMusic(in AudioVoiceStart start)
    {
        var clip = start.Clip;
        // The stream decodes from this memory for as long as it plays, so it must not move.
        var length = clip.Data.Length;
        // An empty clip still gets one byte, so there is a real block to pass and free; the length
        // given to Raylib stays 0.
        var data = (byte*)NativeMemory.Alloc((nuint)Math.Max(1, length));
        clip.Data.Span.CopyTo(new Span<byte>(data, length));
        // Raylib reads the type as a C string, hence the added zero byte.
        var type = Encoding.ASCII.GetBytes(clip.FileType + "\0");
        Music music;
        fixed (byte* t = type)
        {
            music = RL.LoadMusicStreamFromMemory((sbyte*)t, data, length);
        }

        if (!RL.IsMusicValid(music))
        {
            // No voice exists yet to own the copy, so it is freed here; on success MusicVoice
            // frees it.
            NativeMemory.Free(data);
            ReportOnce(clip);
            return null;
        }

        // Music is a struct: this must be set before the voice takes its copy, which is the one
        // Pump passes to Raylib.
        music.Looping = true;
        var voice = new MusicVoice(music, data);
        voice.Apply(start.Volume, start.Pitch, start.Pan);
        RL.PlayMusicStream(music);
        if (start.StartTime > 0f)
        {
            RL.SeekMusicStream(music, start.StartTime);
        }

        return voice;
    }

    /// <summary>Decodes and loads a one-shot clip now (it is kept), so its first play does no decoding.</summary>
    public void Prepare(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        LoadSound(clip);
    }

    private Sound? LoadSound(AudioClip clip)
    {
        if (sounds.TryGetValue(clip, out var cached))
        {
            return cached;
        }

        Sound? sound = null;
        var wave = RL.LoadWaveFromMemory(clip.FileType, clip.Data.ToArray());
        if (RL.IsWaveValid(wave))
        {
            var s = RL.LoadSoundFromWave(wave);
            // The sound holds its own copy of the samples, so the wave can go even if the sound
            // proves invalid.
            RL.UnloadWave(wave);
            if (RL.IsSoundValid(s))
            {
                sound = s;
            }
        }

        if (sound is null)
        {
            ReportOnce(clip);
        }

        sounds[clip] = sound;
        return sound;
    }

    private void ReportOnce(AudioClip clip)
    {
        // Add is true only the first time. Failed streams are not cached, so without this each new
        // start would log again.
        if (reported.Add(clip))
        {
            Log.Error($"The audio device could not decode clip '{clip.Name}' ({clip.FileType}); it stays silent.");
        }
    }

    private abstract class Voice
    {
        public abstract float Time { get; }

        public abstract void Apply(float volume, float pitch, float pan);

        /// <summary>Keeps the voice going; false once it has finished.</summary>
        public abstract bool Pump(float deltaTime);

        public abstract void Seek(float seconds);

        public abstract void Release();
    }

    private sealed class SoundVoice(Sound alias) : Voice
    {
        private float time;
        /// <summary>
        /// Kept for Pump's clock: at pitch 2, a frame of 0.02 s moves the time on by 0.04 s.
        /// </summary>
        private float pitch = 1f;

        public override float Time => time;

        public override void Apply(float volume, float pitch, float pan)
        {
            this.pitch = pitch;
            RL.SetSoundVolume(alias, volume);
            RL.SetSoundPitch(alias, pitch);
            RL.SetSoundPan(alias, RaylibPan(pan));
        }

        public override bool Pump(float deltaTime)
        {
            // Raylib does not report a sound's position; the frame clock is close enough.
            time += deltaTime * pitch;
            return RL.IsSoundPlaying(alias);
        }

        public override void Seek(float seconds)
        {
            // Sounds cannot seek in Raylib; only streamed (looping) voices can.
        }

        public override void Release()
        {
            RL.StopSound(alias);
            RL.UnloadSoundAlias(alias);
        }
    }

    private sealed class MusicVoice(Music music, byte* data) : Voice
    {
        private bool released;

        public override float Time => RL.GetMusicTimePlayed(music);

        public override void Apply(float volume, float pitch, float pan)
        {
            RL.SetMusicVolume(music, volume);
            RL.SetMusicPitch(music, pitch);
            RL.SetMusicPan(music, RaylibPan(pan));
        }

        public override bool Pump(float deltaTime)
        {
            // Refills the stream's buffers; if calls come too far apart, the music runs dry and
            // stutters.
            RL.UpdateMusicStream(music);
            return RL.IsMusicStreamPlaying(music);
        }

        public override void Seek(float seconds) => RL.SeekMusicStream(music, seconds);

        public override void Release()
        {
            if (released)
            {
                return;
            }

            released = true;
            // The decoder reads from data until the stream is unloaded, so the memory is freed
            // last.
            RL.StopMusicStream(music);
            RL.UnloadMusicStream(music);
            NativeMemory.Free(data);
        }
    }
}
