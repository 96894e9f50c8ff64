using System.Numerics;

namespace Shatterdoll;

/// <summary>The earthquake's clip: ground and figure shake about their place, then settle back where they stood.</summary>
public sealed class EarthquakeClip : RewardClip
{
    // The shipped earthquake's shake (see the scene's settings), so the clip shows what comes.
    private const float Magnitude = 0.3f;
    private const float Frequency = 25f;

    // The last share of the clip glides back to rest.
    private const float SettleShare = 0.2f;

    public EarthquakeClip(ClipModels models)
        : base(models)
    {
    }

    public override string Title => "Earthquake!";

    /// <summary>The set's offset from rest at <paramref name="seconds"/> into a clip of <paramref name="length"/> seconds.</summary>
    public static Vector3 OffsetAt(float seconds, float length)
    {
        var shake = length * (1f - SettleShare);
        var t = Math.Clamp(seconds, 0f, length);
        var fade = t <= shake ? 1f : 1f - ((t - shake) / Math.Max(length - shake, 1e-3f));
        return Magnitude * fade * new Vector3(MathF.Sin(t * Frequency), MathF.Sin(t * Frequency * 0.7f), MathF.Sin(t * Frequency * 1.3f));
    }

    public override void Pose(float seconds, float length)
    {
        var offset = OffsetAt(seconds, length);
        Figure?.LocalPosition = offset;
        Ground?.LocalPosition = GroundRest + offset;
    }
}
