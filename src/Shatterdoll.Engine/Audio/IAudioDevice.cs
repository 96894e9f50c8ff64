namespace Shatterdoll.Engine;

/// <summary>
/// Where voices sound: the window backend's speakers, or <see cref="NullAudioDevice"/> in tests
/// and silent runs. A voice is one playing instance of a clip; its id is above zero.
/// </summary>
public interface IAudioDevice
{
    /// <summary>A short name for logs ("raylib", "null").</summary>
    string Name { get; }

    /// <summary>Starts a voice and returns its id.</summary>
    int StartVoice(in AudioVoiceStart start);

    /// <summary>Stops a voice; unknown or ended ids are ignored.</summary>
    void StopVoice(int voice);

    /// <summary>Sets a playing voice's gain (0..1), speed factor and pan (-1..1).</summary>
    void SetVoice(int voice, float volume, float pitch, float pan);

    bool IsVoicePlaying(int voice);

    /// <summary>Seconds into the clip the voice has reached (0 for an ended voice).</summary>
    float GetVoiceTime(int voice);

    /// <summary>Moves a playing voice to a point of its clip, where the device can.</summary>
    void SeekVoice(int voice, float seconds);

    /// <summary>Once per frame with the frame's game seconds: refill streams, end finished voices.</summary>
    void Update(float deltaTime);

    /// <summary>
    /// Gets a clip ready to start at once (decoded and loaded), so its first voice costs no more
    /// than a later one; a device that needs nothing for that does nothing. Default nothing.
    /// </summary>
    void Prepare(AudioClip clip)
    {
    }
}
