using System.Runtime.CompilerServices;

namespace Shatterdoll.Engine;

/// <summary>
/// The fixed memory of a replay recorder: how many frames, renderer records and particle records
/// its rings hold (allocated once, up front), how many bytes of older mesh versions it may keep
/// alive, and how many seconds it looks back. When a frame would not fit, the oldest frames go
/// first, so a busy scene replays a shorter stretch instead of taking more memory.
/// </summary>
public readonly record struct ReplayBudget(int Frames, int Renderers, int Particles, long MeshBytes, float Seconds)
{
    /// <summary>
    /// Five seconds of a level full of debris at 60 frames a second: 2,048 frames, 655,360
    /// renderers (2,184 a frame), 262,144 particles (874 a frame) and 32 MiB of older mesh
    /// versions; <see cref="TotalBytes"/> is about 71 MiB.
    /// </summary>
    public static ReplayBudget Default { get; } = new(2048, 655_360, 262_144, 32L << 20, 5f);

    /// <summary>Bytes of the three rings, allocated when recording starts.</summary>
    public long RingBytes =>
        ((long)Frames * Unsafe.SizeOf<DrawnFrame>()) + ((long)Renderers * Unsafe.SizeOf<DrawnRenderer>()) + ((long)Particles * Unsafe.SizeOf<DrawnParticle>());

    /// <summary>The most the recorder holds: its rings and the older mesh versions it may keep.</summary>
    public long TotalBytes => RingBytes + MeshBytes;
}
