using System.Numerics;
using Shatterdoll.Engine;

namespace Shatterdoll;

/// <summary>The spin's clip: the figure turns like a wheel about its middle, speeding up, at full speed, slowing down.</summary>
public sealed class SpinClip : RewardClip
{
    // Speeding up and slowing down each take this share of the clip; full speed fills the rest.
    private const float RampShare = 0.2f;

    // Turns in the whole clip: enough to read as a spin in a few seconds.
    private const float Turns = 2f;

    public SpinClip(ClipModels models)
        : base(models)
    {
    }

    public override string Title => "Spin the figure!";

    /// <summary>Degrees turned by <paramref name="seconds"/> into a clip of <paramref name="length"/> seconds.</summary>
    public static float AngleAt(float seconds, float length)
    {
        // Speed ramps up over the first share, holds, and ramps down over the last: the angle is
        // its integral, scaled so the whole clip turns Turns times.
        var u = Math.Clamp(seconds / Math.Max(length, 1e-3f), 0f, 1f);
        var r = RampShare;
        float area;
        if (u < r)
        {
            area = u * u / (2f * r);
        }
        else if (u < 1f - r)
        {
            area = (r / 2f) + (u - r);
        }
        else
        {
            var d = 1f - u;
            area = (1f - r) - (d * d / (2f * r));
        }

        return 360f * Turns * area / (1f - r);
    }

    public override void Pose(float seconds, float length)
    {
        if (Figure is null)
        {
            return;
        }

        // About the forward axis through the figure's middle, as the spin turns the torso.
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, AngleAt(seconds, length) * MathF.PI / 180f);
        var middle = new Vector3(0f, FigureMiddle, 0f);
        Figure.LocalRotation = turn;
        Figure.LocalPosition = middle - Vector3.Transform(middle, turn);
    }
}
