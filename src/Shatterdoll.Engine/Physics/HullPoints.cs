using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Shatterdoll.Engine;

/// <summary>
/// Cuts a mesh's vertices down to a small set with the same convex hull, fast enough to run on
/// every mesh swap of a voxel object (a few thousand vertices, mostly on a lattice).
/// </summary>
internal static class HullPoints
{
    /// <summary>Support mapping is linear in the point count; above this the hull is sampled instead.</summary>
    internal const int MaximumPoints = 256;

    /// <summary>
    /// Points whose convex hull equals that of the input (or, for very round shapes, a close
    /// sample of it). A hull corner is an end of every axis-parallel line of points through it,
    /// so points strictly inside such a line on any axis are dropped first.
    /// </summary>
    public static JVector[] Reduce(ReadOnlySpan<Vector3> vertices)
    {
        if (vertices.IsEmpty)
        {
            return [];
        }

        var unique = new HashSet<Vector3>(Math.Min(vertices.Length, 1 << 16));
        var points = new List<Vector3>(Math.Min(vertices.Length, 1 << 16));
        foreach (var v in vertices)
        {
            if (float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z) && unique.Add(v))
            {
                points.Add(v);
            }
        }

        if (points.Count > 8)
        {
            var lineX = LineExtremes(points, 0);
            var lineY = LineExtremes(points, 1);
            var lineZ = LineExtremes(points, 2);
            var kept = new List<Vector3>(Math.Min(points.Count, 1024));
            foreach (var p in points)
            {
                if (IsEnd(lineX, p, 0) && IsEnd(lineY, p, 1) && IsEnd(lineZ, p, 2))
                {
                    kept.Add(p);
                }
            }

            points = kept;
        }

        var result = new JVector[points.Count];
        for (var i = 0; i < result.Length; i++)
        {
            result[i] = points[i];
        }

        if (result.Length > MaximumPoints)
        {
            var sampled = ShapeHelper.SampleHull(result.AsSpan(), 3);
            if (sampled.Count > MaximumPoints)
            {
                sampled = ShapeHelper.SampleHull(result.AsSpan(), 2);
            }

            result = [.. sampled];
        }

        return result;
    }

    private static Dictionary<(float, float), (float Min, float Max)> LineExtremes(List<Vector3> points, int axis)
    {
        var lines = new Dictionary<(float, float), (float Min, float Max)>(points.Count);
        foreach (var p in points)
        {
            var (key, along) = Split(p, axis);
            if (lines.TryGetValue(key, out var range))
            {
                lines[key] = (Math.Min(range.Min, along), Math.Max(range.Max, along));
            }
            else
            {
                lines[key] = (along, along);
            }
        }

        return lines;
    }

    private static bool IsEnd(Dictionary<(float, float), (float Min, float Max)> lines, Vector3 p, int axis)
    {
        var (key, along) = Split(p, axis);
        var range = lines[key];
        return along == range.Min || along == range.Max;
    }

    private static ((float, float) Key, float Along) Split(Vector3 p, int axis) => axis switch
    {
        0 => ((p.Y, p.Z), p.X),
        1 => ((p.X, p.Z), p.Y),
        _ => ((p.X, p.Y), p.Z),
    };
}
