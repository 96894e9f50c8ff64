using System.Numerics;

namespace Shatterdoll.Engine;

/// <summary>Everything a device needs to start one voice, and what a recording device keeps of it.</summary>
/// <param name="Clip">The sound.</param>
/// <param name="Volume">Effective gain 0..1 (source, group, distance and master volume applied).</param>
/// <param name="Pitch">Playback speed factor (1 normal).</param>
/// <param name="Pan">Stereo position, -1 left .. 1 right.</param>
/// <param name="Loop">Start again at the end until stopped.</param>
/// <param name="StartTime">Seconds into the clip to start at.</param>
/// <param name="Position">World position of the source when it started.</param>
/// <param name="GameTime">Game clock seconds when it started.</param>
/// <param name="OneShot">Started by PlayOneShot (overlapping) rather than Play.</param>
/// <param name="SourceName">Name of the source's object, for logs and tests.</param>
public readonly record struct AudioVoiceStart(
    AudioClip Clip,
    float Volume,
    float Pitch,
    float Pan,
    bool Loop,
    float StartTime,
    Vector3 Position,
    float GameTime,
    bool OneShot,
    string SourceName);
