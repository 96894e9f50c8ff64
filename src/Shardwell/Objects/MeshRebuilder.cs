using Shatterdoll.Engine.Jobs;

namespace Shardwell;

/// <summary>
/// The mesh builder of a voxel object's build in progress, the only one it has: starts the
/// builder its generation type asks for and lets go of it when the build is taken or abandoned.
/// A build started while another still holds its builder supersedes it; the older build then
/// finds its builder disposed and ends without installing anything.
/// </summary>
internal sealed class MeshRebuilder
{
    private VoxelMeshBuilder? inUse;

    /// <summary>The builder of the build in progress; after <see cref="Dispose"/> it stays, disposed.</summary>
    public VoxelMeshBuilder? InUse => inUse;

    /// <summary>
    /// A new builder of <paramref name="kind"/> (Safe, and any value outside the enumeration, take
    /// the builder that fits every grid), started on <paramref name="data"/>.
    /// </summary>
    public VoxelMeshBuilder Start(VoxelObject.GenerationType kind, VoxelData data, Vector4Int arrayLength, Allocator allocator, bool scheduleParallel)
    {
        inUse?.Dispose();
        VoxelMeshBuilder builder = kind switch
        {
            VoxelObject.GenerationType.Normal => new MeshBuilder(),
            VoxelObject.GenerationType.Fast => new MeshBuilderParallel(),
            _ => new MeshBuilderSafe(),
        };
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

    /// <summary>Disposes a builder whose mesh was taken (or that failed) and forgets it if it is the one in use.</summary>
    public void Finish(VoxelMeshBuilder done)
    {
        done.Dispose();
        if (ReferenceEquals(inUse, done))
        {
            inUse = null;
        }
    }

    /// <summary>Disposes the builder in use, waiting for its job; safe to call again.</summary>
    public void Dispose() => inUse?.Dispose();
}
