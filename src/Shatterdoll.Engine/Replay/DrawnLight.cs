using System.Numerics;

namespace Shatterdoll.Engine;

/// <summary>One enabled light as it lit a recorded frame (an explosion's flash fades frame by frame).</summary>
public struct DrawnLight
{
    public Vector3 Position;
    public Quaternion Rotation;

    /// <summary>As packed by <see cref="PackedColor"/>.</summary>
    public uint Color;
    public float Intensity;
    public float Range;
    public LightType Type;
    public LightShadows Shadows;
}
