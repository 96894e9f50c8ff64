using System.Numerics;
using Shatterdoll.Engine;
using Shatterdoll.Engine.Jobs;

namespace Shardwell;

/// <summary>
/// Greedy meshing in one iteration (axes 0, 1, 2 in order) straight into growable vertex,
/// triangle, uv and colour lists: no quad reserve, so it never runs out of room.
/// </summary>
internal struct VoxelRenderJobSafe : IJob, IQuadSink
{
    public NativeList<Vector3> vertices;
    public NativeList<int> triangles;
    public NativeList<Vector2> uvs;
    public NativeList<Color> colors;

    /// <summary>Input cells by the grid's index rule; read-only.</summary>
    public NativeArray<TempBlock> blocks;

    /// <summary>Grid extent X, Y, Z.</summary>
    public Vector3Int modelSize;

    public void Execute()
    {
        var cells = blocks.AsReadOnlySpan();
        for (var axis = 0; axis < 3; axis++)
        {
            using var mask = new NativeArray<TempBlock>(GreedyMesher.MaskLength(modelSize, axis), Allocator.Temporary);
            var maskSpan = mask.AsSpan();
            for (var s = -1; s < modelSize[axis]; s++)
            {
                GreedyMesher.Sweep(ref this, cells, modelSize, axis, s, maskSpan);
            }
        }
    }

    /// <summary>The input cell at <paramref name="pos"/>.</summary>
    public readonly TempBlock GetBlock(Vector3Int pos) => blocks[VoxelData.Index(pos.X, pos.Y, pos.Z, modelSize)];

    public readonly void AddToMesh(Vector3 bottomLeft, Vector3 topLeft, Vector3 topRight, Vector3 bottomRight, TempBlock mask)
    {
        Span<Vector3> v = stackalloc Vector3[4];
        Span<int> t = stackalloc int[6];
        Span<Color> c = stackalloc Color[4];
        Span<Vector2> uv = stackalloc Vector2[4];
        MeshAssembly.WriteQuad(new MeshQuad(bottomLeft, topLeft, topRight, bottomRight, mask), vertices.Length, v, t, c, uv);
        triangles.AddRange(t);
        vertices.AddRange(v);
        colors.AddRange(c);
        uvs.AddRange(uv);
    }
}
