using Shatterdoll.Engine;

namespace Shardwell;

/// <summary>One build of the bit-row job over the buffers of its pool; made ready again for the next build by <see cref="Reuse"/>.</summary>
internal sealed class BitMeshRun(BitMeshPool pool) : MeshBuild
{
    private BitMeshPool.Output? output;

    public void Start(VoxelData chunk)
    {
        CheckNotStarted();
        MeshAssembly.CheckGrid(chunk, nameof(chunk));
        Started = true;
        pool.Load(chunk);
        output = pool.NextOutput();
        Handle = pool.Builds.Schedule(new BitMeshJob { pool = pool, output = output });
    }

    /// <summary>Forgets the last build (taken or released) so this run can start another.</summary>
    public void Reuse()
    {
        Reopen();
        output = null;
    }

    public override bool IsCompleted() => Handle.IsCompleted;

    protected override void Complete() => Handle.Complete();

    protected override Mesh BuildMesh(bool use32BitInt)
    {
        var o = output ?? throw new InvalidOperationException("Call StartMeshDrawing before GetVoxelObject.");
        if (!use32BitInt && o.Vertices.Length > ushort.MaxValue)
        {
            throw new InvalidOperationException(
                $"The mesh needs {o.Vertices.Length} vertices, more than 16-bit indices can address ({ushort.MaxValue}); build it with 32-bit indices.");
        }

        o.Mesh.SetGeometry(o.Vertices, o.Normals, o.Colors, o.Uv, o.Triangles, o.Bounds, use32BitInt ? IndexFormat.UInt32 : IndexFormat.UInt16);
        if (o.Hull is { } hull)
        {
            o.Mesh.SetConvexHull(hull);
        }
        pool.Taken(o);
        return o.Mesh;
    }

    // The buffers belong to the pool, which outlives its builds.
    protected override void ReleaseInput()
    {
    }

    protected override void ReleaseOutput()
    {
    }
}
