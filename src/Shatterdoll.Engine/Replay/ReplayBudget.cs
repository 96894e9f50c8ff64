using System.Runtime.CompilerServices;

namespace Shatterdoll.Engine;

/// <summary>
/// The fixed memory of a replay recorder: how many frames (with up to eight lights each), renderer records and particle records
/// its rings hold (allocated once, up front), how many bytes of older mesh versions it may keep
/// alive, and how many seconds it looks back. When a frame would not fit, the oldest frames go
/// first, so a busy scene replays a shorter stretch instead of taking more memory.
/// </summary>
public readonly record struct ReplayBudget(int Frames, int Renderers, int Particles, long MeshBytes, float Seconds)
{
    /// <summary>Lights kept a frame (the window lights with a few at most); more are left out.</summary>
    public const int LightsPerFrame = 8;

    /// <summary>
    /// Five seconds of a level full of debris at 60 frames a second: 2,048 frames, 655,360
    /// renderers (2,184 a frame), 262,144 particles (874 a frame) and 32 MiB of older mesh
    /// versions; <see cref="TotalBytes"/> is 73 MiB (41 MiB of rings).
    /// </summary>
    public static ReplayBudget Default { get; } = new(2048, 655_360, 262_144, 32L << 20, 5f);

    /// <summary>Bytes of the rings (frames with their lights, renderers, particles), allocated when recording starts.</summary>
    public long RingBytes =>
        ((long)Frames * (Unsafe.SizeOf<DrawnFrame>() + (LightsPerFrame * Unsafe.SizeOf<DrawnLight>()))) +
        ((long)Renderers * Unsafe.SizeOf<DrawnRenderer>()) + ((long)Particles * Unsafe.SizeOf<DrawnParticle>());

    /// <summary>The most the recorder holds: its rings and the older mesh versions it may keep.</summary>
    public long TotalBytes => RingBytes + MeshBytes;
}
