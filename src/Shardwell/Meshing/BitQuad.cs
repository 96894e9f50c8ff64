using System.Numerics;

namespace Shardwell;

/// <summary>
/// One merged face rectangle as the bit-row mesher finds it, small enough to keep by the
/// hundred thousand: its plane (axis and place along it), the face side, its first cell's
/// place (a along u, b along v) and size, and the number of its first cell's colour.
/// </summary>
internal readonly struct BitQuad
{
    private readonly int place;

    public BitQuad(int axis, int plane, bool down, int a, int b, int w, int h, int colour)
    {
        place = (plane << 3) | (axis << 1) | (down ? 1 : 0);
        A = a;
        B = b;
        W = w;
        H = h;
        Colour = colour;
    }

    public int A { get; }

    public int B { get; }

    public int W { get; }

    public int H { get; }

    /// <summary>The palette number of the rectangle's first cell's colour.</summary>
    public int Colour { get; }

    /// <summary>The axis the face looks along: 0, 1 or 2 (its plane's u and v are the next two).</summary>
    public int Axis => (place >> 1) & 3;

    /// <summary>The plane between cell layers Plane - 1 and Plane of the axis.</summary>
    public int Plane => place >> 3;

    /// <summary>True for a face of the cell below its plane (it looks up the axis; normal -1 in the sweep's mask).</summary>
    public bool Down => (place & 1) != 0;

    /// <summary>The sweep's corners: bottomLeft, then one step along u (topLeft), both (topRight) and along v (bottomRight).</summary>
    public void Corners(out Vector3 bottomLeft, out Vector3 topLeft, out Vector3 topRight, out Vector3 bottomRight)
    {
        var axis = Axis;
        var unitU = Unit((axis + 1) % 3);
        var unitV = Unit((axis + 2) % 3);
        bottomLeft = (Unit(axis) * Plane) - new Vector3(0.5f) + (unitU * A) + (unitV * B);
        topLeft = bottomLeft + (unitU * W);
        topRight = topLeft + (unitV * H);
        bottomRight = bottomLeft + (unitV * H);
    }

    public static Vector3 Unit(int axis) => axis switch
    {
        0 => Vector3.UnitX,
        1 => Vector3.UnitY,
        _ => Vector3.UnitZ,
    };
}
