using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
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

    [ThreadStatic]
    private static Buffers? buffers;

    /// <summary>
    /// Points whose convex hull equals that of the input (or, for very round shapes, a close
    /// sample of it). A hull corner is an end of every axis-parallel line of points through it,
    /// so a point strictly inside such a line on any axis is dropped. The axes are taken one
    /// after the other, each line measured over all the points but only the survivors of the
    /// last axis tested (on a voxel surface the first axis already keeps just the two ends of
    /// every row), which leaves the same points as testing every point on every axis.
    /// </summary>
    public static JVector[] Reduce(ReadOnlySpan<Vector3> vertices)
    {
        if (vertices.IsEmpty)
        {
            return [];
        }

        var b = buffers ??= new Buffers();
        var all = b.All;
        var points = b.Points;
        all.Clear();
        foreach (var v in vertices)
        {
            if (float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z))
            {
                all.Add(v);
            }
        }

        points.AddRange(all);
        if (points.Count > 8)
        {
            for (var axis = 0; axis < 3 && points.Count > 0; axis++)
            {
                KeepLineEnds(all, points, axis, b.Lines);
            }
        }

        var unique = b.Unique;
        var distinct = 0;
        for (var i = 0; i < points.Count; i++)
        {
            if (unique.Add(points[i]))
            {
                points[distinct++] = points[i];
            }
        }

        var result = new JVector[distinct];
        for (var i = 0; i < distinct; i++)
        {
            result[i] = points[i];
        }

        all.Clear();
        points.Clear();
        b.Lines.Clear();
        unique.Clear();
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

    /// <summary>
    /// Keeps, in order, the points that lie at either end of their line along one axis (all the
    /// points sharing the other two coordinates). Only lines through a point still kept matter.
    /// </summary>
    private static void KeepLineEnds(List<Vector3> all, List<Vector3> points, int axis, Dictionary<ulong, (float Min, float Max)> lines)
    {
        lines.Clear();
        if (points.Count == all.Count)
        {
            // Nothing dropped yet: every line counts, and one pass measures them all.
            foreach (var p in all)
            {
                var (key, along) = Split(p, axis);
                ref var range = ref CollectionsMarshal.GetValueRefOrAddDefault(lines, key, out var existed);
                range = existed ? (MathF.Min(range.Min, along), MathF.Max(range.Max, along)) : (along, along);
            }
        }
        else
        {
            foreach (var p in points)
            {
                var (key, along) = Split(p, axis);
                lines.TryAdd(key, (along, along));
            }

            foreach (var p in all)
            {
                var (key, along) = Split(p, axis);
                ref var range = ref CollectionsMarshal.GetValueRefOrNullRef(lines, key);
                if (!Unsafe.IsNullRef(ref range))
                {
                    range = (MathF.Min(range.Min, along), MathF.Max(range.Max, along));
                }
            }
        }

        var kept = 0;
        for (var i = 0; i < points.Count; i++)
        {
            var p = points[i];
            var (key, along) = Split(p, axis);
            var range = lines[key];
            if (along == range.Min || along == range.Max)
            {
                points[kept++] = p;
            }
        }

        points.RemoveRange(kept, points.Count - kept);
    }

    /// <summary>A point's line along an axis, as its other two coordinates packed in one key, and its place on that line.</summary>
    private static (ulong Key, float Along) Split(Vector3 p, int axis) => axis switch
    {
        0 => (Pack(p.Y, p.Z), p.X),
        1 => (Pack(p.X, p.Z), p.Y),
        _ => (Pack(p.X, p.Y), p.Z),
    };

    // -0 and 0 are the same coordinate.
    private static ulong Pack(float a, float b) =>
        ((ulong)(a == 0f ? 0u : BitConverter.SingleToUInt32Bits(a)) << 32) | (b == 0f ? 0u : BitConverter.SingleToUInt32Bits(b));

    /// <summary>Working lists kept per thread, so a mesh swap allocates only its result.</summary>
    private sealed class Buffers
    {
        public readonly List<Vector3> All = [];
        public readonly List<Vector3> Points = [];
        public readonly Dictionary<ulong, (float Min, float Max)> Lines = [];
        public readonly HashSet<Vector3> Unique = [];
    }
}
