namespace Shatterdoll.Engine;

/// <summary>
/// Holds the mesh that a <see cref="MeshRenderer"/> on the same object draws (and that a mesh
/// collider may use). Copies of the object share the mesh.
/// </summary>
public sealed class MeshHolder : Component
{
    /// <summary>The mesh to draw; null draws nothing. Default null.</summary>
    public Mesh? mesh;
}
