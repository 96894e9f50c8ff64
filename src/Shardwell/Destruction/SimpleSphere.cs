using System.Numerics;

namespace Shardwell;

/// <summary>A ball in grid space; the run-time cut takes every solid cell inside one as a fragment.</summary>
internal class SimpleSphere
{
    /// <summary>Centre, in cells.</summary>
    public Vector3 centerPoint;

    /// <summary>Radius, in cells; a cell belongs when its squared distance to the centre is at most radius².</summary>
    public float radius;

    public SimpleSphere(Vector3 centerPoint, float radius)
    {
        this.centerPoint = centerPoint;
        this.radius = radius;
    }
}
