using System.Numerics;

namespace Shatterdoll.Engine;

/// <summary>
/// One renderer as it was drawn in a recorded frame: its world placement, the mesh version and
/// material it drew with (slots of the recorder's tables) and its shadow settings. A single-colour
/// copy of a shared mesh (a debris cube) keeps the shared mesh and its colour instead.
/// </summary>
public struct DrawnRenderer
{
    public Vector3 Position;
    public Quaternion Rotation;
    public Vector3 Scale;

    /// <summary>Slot of the mesh version in the recorder's mesh table.</summary>
    public int Mesh;

    /// <summary>Slot of the material in the recorder's material table (0: none).</summary>
    public ushort Material;

    public DrawnFlags Flags;

    /// <summary>Colour of a shared-mesh copy, as packed by <see cref="PackedColor"/>.</summary>
    public uint Color;

    /// <summary>Which renderer this is, the same in every frame it was drawn in.</summary>
    public int Id;
}

/// <summary>The shadow settings and kind of a <see cref="DrawnRenderer"/>.</summary>
[Flags]
public enum DrawnFlags : byte
{
    None = 0,

    /// <summary>The two low bits: the <see cref="ShadowCastingMode"/>.</summary>
    ShadowMask = 3,

    ReceiveShadows = 4,

    /// <summary>A single-colour copy of the shared mesh in <see cref="DrawnRenderer.Mesh"/>.</summary>
    SharedShape = 8,
}
