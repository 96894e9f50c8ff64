using Shatterdoll.Engine.Jobs;

namespace Shardwell;

/// <summary>
/// The mesh builder of a voxel object's build in progress, the only one it has: starts the
/// builder and lets go of it when the build is taken or abandoned. Every generation type builds
/// with the bit-row builder: the sweep builders' mesh, quad for quad, in a fraction of the time,
/// with the mesh arrays written on the worker, over buffers kept here from one build to the next.
/// A build started while another still holds its builder supersedes it; the older build then
/// finds its builder disposed and ends without installing anything. A builder handed back
/// through <see cref="Finish"/> (its build's last step) is kept for the next build, so a rebuild
/// allocates no builder either.
/// </summary>
internal sealed class MeshRebuilder
{
    private readonly BitMeshPool pool = new();
    private VoxelMeshBuilder? inUse;
    private BitMeshBuilder? spare;

    /// <summary>Builds also work out the mesh's convex hull on the worker, for the model's mesh collider. Default false.</summary>
    public bool WithHull
    {
        get => pool.WithHull;
        set => pool.WithHull = value;
    }

    /// <summary>The builder of the build in progress; after <see cref="Dispose"/> it stays, disposed.</summary>
    public VoxelMeshBuilder? InUse => inUse;

    /// <summary>
    /// A new builder for <paramref name="kind"/>, started on <paramref name="data"/>. The kinds
    /// (and the reserve, allocator and spread they would take) all give the same mesh, so all
    /// build it the fastest way.
    /// </summary>
    public VoxelMeshBuilder Start(VoxelObject.GenerationType kind, VoxelData data, Vector4Int arrayLength, Allocator allocator, bool scheduleParallel)
    {
        inUse?.Dispose();
        var builder = spare ?? new BitMeshBuilder(pool);
        spare = null;
        builder.Reuse();
        inUse = builder;
        try
        {
            builder.Start(data, arrayLength, allocator, scheduleParallel);
        }
        catch
        {
            Finish(builder);
            throw;
        }

        return builder;
    }

    /// <summary>
    /// Disposes a builder whose mesh was taken (or that failed or was superseded) and forgets it
    /// if it is the one in use; the caller lets go of it, so it is kept for the next build.
    /// </summary>
    public void Finish(VoxelMeshBuilder done)
    {
        done.Dispose();
        if (ReferenceEquals(inUse, done))
        {
            inUse = null;
        }

        if (done is BitMeshBuilder kept && !ReferenceEquals(kept, inUse))
        {
            spare = kept;
        }
    }

    /// <summary>Disposes the builder in use, waiting for its job; safe to call again.</summary>
    public void Dispose() => inUse?.Dispose();

    /// <summary>Disposes the builder in use and frees the kept buffers (the object is going away); a later build makes new ones.</summary>
    public void ReleaseBuffers()
    {
        Dispose();
        spare = null;
        pool.Dispose();
    }
}
