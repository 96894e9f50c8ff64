namespace Shatterdoll.Engine;

/// <summary>
/// Preparation hints of a mesh collider, kept for content. The convex hull is always built the
/// same fast way, so none of them changes the result.
/// </summary>
[Flags]
public enum MeshColliderCookingOptions
{
    None = 0,
    CookForFasterSimulation = 2,
    EnableMeshCleaning = 4,
    WeldColocatedVertices = 8,
    UseFastMidphase = 16,
}
