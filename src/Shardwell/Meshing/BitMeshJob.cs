using System.Numerics;
using Shatterdoll.Engine;
using Shatterdoll.Engine.Jobs;

namespace Shardwell;

/// <summary>
/// One bit-row build on a worker, from the cells to the finished mesh arrays: the quads, then
/// their vertices, indices, colours, normals and bounds, written once per quad (a quad's four
/// vertices are its own, so its normal is the face's and its corners give the bounds). The main
/// thread only installs the arrays (and, for a model with a collider, the hull worked out here). The output's arrays are the job's alone until it is done.
/// </summary>
internal struct BitMeshJob : IJob, IQuadSink
{
    public NativeArray<TempBlock> blocks;
    public NativeArray<ulong> solid;
    public NativeArray<ulong> below;
    public NativeArray<ulong> above;
    public NativeList<MeshQuad> quads;
    public Vector3Int size;
    public BitMeshPool.Output output;
    public bool withHull;

    public void Execute()
    {
        var sink = this;
        var cells = size.X * size.Y * size.Z;
        BitColumnMesher.Mesh(ref sink, blocks.AsReadOnlySpan()[..cells], size, solid.AsSpan(), below.AsSpan(), above.AsSpan());
        Expand();
        // The collider's hull and mass properties, here rather than on the main thread at install.
        output.Hull = withHull ? ConvexHull.Of(output.Vertices) : null;
    }

    public readonly void AddToMesh(Vector3 bottomLeft, Vector3 topLeft, Vector3 topRight, Vector3 bottomRight, TempBlock mask) =>
        quads.Add(new MeshQuad(bottomLeft, topLeft, topRight, bottomRight, mask));

    private readonly void Expand()
    {
        var list = quads.AsReadOnlySpan();
        output.Size(list.Length);
        var vertices = output.Vertices;
        var normals = output.Normals;
        var colors = output.Colors;
        var triangles = output.Triangles;
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        for (var k = 0; k < list.Length; k++)
        {
            ref readonly var q = ref list[k];
            var l = 4 * k;
            var n = q.mask.normal;
            var t = 6 * k;
            triangles[t] = l;
            triangles[t + 1] = l - n + 2;
            triangles[t + 2] = l + n + 2;
            triangles[t + 3] = l + 3;
            triangles[t + 4] = l + n + 1;
            triangles[t + 5] = l - n + 1;
            vertices[l] = q.bottomLeft;
            vertices[l + 1] = q.bottomRight;
            vertices[l + 2] = q.topLeft;
            vertices[l + 3] = q.topRight;
            colors[l] = colors[l + 1] = colors[l + 2] = colors[l + 3] = q.mask.color;
            // A face with normal -1 belongs to the cell below its plane and looks up the axis.
            var face = Vector3.Cross(q.topLeft - q.bottomLeft, q.bottomRight - q.bottomLeft);
            var normal = n < 0 ? Axis(face) : -Axis(face);
            normals[l] = normals[l + 1] = normals[l + 2] = normals[l + 3] = normal;
            min = Vector3.Min(min, q.bottomLeft);
            max = Vector3.Max(max, q.topRight);
        }

        output.Bounds = list.Length == 0 ? default : Bounds.FromMinMax(min, max);
    }

    // The unit axis a face's cross product lies along (its sign dropped).
    private static Vector3 Axis(Vector3 face) =>
        face.X != 0f ? Vector3.UnitX : face.Y != 0f ? Vector3.UnitY : Vector3.UnitZ;
}
