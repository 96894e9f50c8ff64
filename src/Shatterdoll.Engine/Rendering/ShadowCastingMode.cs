namespace Shatterdoll.Engine;

/// <summary>Whether and how a renderer casts shadows.</summary>
public enum ShadowCastingMode
{
    /// <summary>Casts no shadow.</summary>
    Off,

    /// <summary>Casts shadows from its front faces only.</summary>
    On,

    /// <summary>Casts shadows from both sides of every face (open or thin meshes, voxel models).</summary>
    TwoSided,

    /// <summary>Casts shadows but is not drawn itself.</summary>
    ShadowsOnly,
}
