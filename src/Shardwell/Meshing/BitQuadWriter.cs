using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Shatterdoll.Engine;

namespace Shardwell;

/// <summary>
/// Writes quads into a mesh's arrays: four vertices of their own per quad (bottomLeft,
/// bottomRight, topLeft, topRight), six indices wound clockwise seen from outside the solid
/// cell, one colour, one normal (the face's axis, towards the empty side) and the usual four uvs.
/// Quads go to a range given by their first place, so several writers can fill one mesh at once.
/// </summary>
internal static class BitQuadWriter
{
    /// <summary>
    /// Writes <paramref name="quads"/> as quads <paramref name="first"/> onwards of arrays sized
    /// for at least that many; uvs only when <paramref name="withUv"/> (they never change for a
    /// given array). Gives the box of the written vertices.
    /// </summary>
    public static void Write(ReadOnlySpan<BitQuad> quads, int first, ReadOnlySpan<Color> palette, BitMeshPool.Output output, bool withUv, out Vector3 min, out Vector3 max)
    {
        min = new Vector3(float.PositiveInfinity);
        max = new Vector3(float.NegativeInfinity);
        if (quads.IsEmpty)
        {
            return;
        }

        // The caller sized the arrays from the same quads: the checks are made once, here.
        if ((long)(first + quads.Length) * 4 > output.Vertices.Length || (long)(first + quads.Length) * 6 > output.Triangles.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(first), first, "The quads do not fit the mesh arrays.");
        }

        ref var vertex = ref MemoryMarshal.GetArrayDataReference(output.Vertices);
        ref var normal = ref MemoryMarshal.GetArrayDataReference(output.Normals);
        ref var colour = ref MemoryMarshal.GetArrayDataReference(output.Colors);
        ref var uv = ref MemoryMarshal.GetArrayDataReference(output.Uv);
        ref var index = ref MemoryMarshal.GetArrayDataReference(output.Triangles);
        ref readonly var colours = ref MemoryMarshal.GetReference(palette);
        var axis = quads[0].Axis;
        var unitU = BitQuad.Unit((axis + 1) % 3);
        var unitV = BitQuad.Unit((axis + 2) % 3);
        var unitD = BitQuad.Unit(axis);
        var half = new Vector3(0.5f);
        var l = first * 4;
        var t = first * 6;
        for (var k = 0; k < quads.Length; k++, l += 4, t += 6)
        {
            ref readonly var q = ref quads[k];
            if (q.Axis != axis)
            {
                axis = q.Axis;
                unitU = BitQuad.Unit((axis + 1) % 3);
                unitV = BitQuad.Unit((axis + 2) % 3);
                unitD = BitQuad.Unit(axis);
            }

            // The sweep's corners, bit for bit (all values are halves of small integers).
            var bottomLeft = (unitD * q.Plane) - half + (unitU * q.A) + (unitV * q.B);
            var alongU = unitU * q.W;
            var alongV = unitV * q.H;
            Unsafe.Add(ref vertex, l) = bottomLeft;
            Unsafe.Add(ref vertex, l + 1) = bottomLeft + alongV;
            Unsafe.Add(ref vertex, l + 2) = bottomLeft + alongU;
            var topRight = bottomLeft + alongU + alongV;
            Unsafe.Add(ref vertex, l + 3) = topRight;
            min = Vector3.Min(min, bottomLeft);
            max = Vector3.Max(max, topRight);

            // A face of the cell below its plane looks up the axis.
            var n = q.Down ? unitD : -unitD;
            Unsafe.Add(ref normal, l) = n;
            Unsafe.Add(ref normal, l + 1) = n;
            Unsafe.Add(ref normal, l + 2) = n;
            Unsafe.Add(ref normal, l + 3) = n;

            var c = Unsafe.Add(ref Unsafe.AsRef(in colours), q.Colour);
            Unsafe.Add(ref colour, l) = c;
            Unsafe.Add(ref colour, l + 1) = c;
            Unsafe.Add(ref colour, l + 2) = c;
            Unsafe.Add(ref colour, l + 3) = c;

            // Normal -1 in the sweep's terms (down) and +1 wind opposite ways.
            if (q.Down)
            {
                Unsafe.Add(ref index, t) = l;
                Unsafe.Add(ref index, t + 1) = l + 3;
                Unsafe.Add(ref index, t + 2) = l + 1;
                Unsafe.Add(ref index, t + 3) = l + 3;
                Unsafe.Add(ref index, t + 4) = l;
                Unsafe.Add(ref index, t + 5) = l + 2;
            }
            else
            {
                Unsafe.Add(ref index, t) = l;
                Unsafe.Add(ref index, t + 1) = l + 1;
                Unsafe.Add(ref index, t + 2) = l + 3;
                Unsafe.Add(ref index, t + 3) = l + 3;
                Unsafe.Add(ref index, t + 4) = l + 2;
                Unsafe.Add(ref index, t + 5) = l;
            }

            if (withUv)
            {
                Unsafe.Add(ref uv, l) = new Vector2(0f, 0f);
                Unsafe.Add(ref uv, l + 1) = new Vector2(0f, 1f);
                Unsafe.Add(ref uv, l + 2) = new Vector2(1f, 0f);
                Unsafe.Add(ref uv, l + 3) = new Vector2(1f, 1f);
            }
        }
    }
}
