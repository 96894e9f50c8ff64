using System.Numerics;

namespace Shatterdoll.Engine.Raylib;

/// <summary>The frame's main light and ambient term as the lit shaders take them, and how many other lights there are.</summary>
internal struct LightState
{
    public Vector3 Ambient;
    public Vector3 SunDirection;
    public Vector3 SunColor;
    public int Count;
}
