/*
 * Turns a voxel grid into a mesh through one scheduled job. Start copies the cells into a native
 * array and schedules a greedy mesher that appends to four lists; once the job is complete,
 * BuildMesh copies those lists into a mesh. Input and output are released separately, because the
 * mesh needs only the lists.
 */
using System.Numerics;
using Shatterdoll.Engine;
using Shatterdoll.Engine.Jobs;

namespace Shardwell;

/// <summary>One build of the safe job: the input cells and the four growable output lists.</summary>
internal sealed class SafeMeshRun : MeshBuild
{
    public VoxelRenderJobSafe Job;

    public void Start(VoxelData chunk, Allocator allocator)
    {
        CheckNotStarted();
        MeshAssembly.CheckGrid(chunk, nameof(chunk));
        Started = true;
        // Uninitialized memory will do because CullVoxels writes one block per cell, empty cells
        // included, before the job is scheduled.
        var blocks = new NativeArray<TempBlock>(chunk.Blocks.Length, allocator, NativeArrayOptions.UninitializedMemory);
        MeshAssembly.CullVoxels(chunk, blocks.AsSpan());
        Job = new VoxelRenderJobSafe
        {
            vertices = new NativeList<Vector3>(allocator),
            triangles = new NativeList<int>(allocator),
            uvs = new NativeList<Vector2>(allocator),
            colors = new NativeList<Color>(allocator),
            blocks = blocks,
            modelSize = chunk.Size,
        };
        Handle = Job.Schedule();
    }

    public override bool IsCompleted() => Handle.IsCompleted;

    protected override void Complete() => Handle.Complete();

    protected override Mesh BuildMesh(bool use32BitInt)
    {
        // Matches both a null list, as before Start, and a disposed one.
        if (Job.vertices is not { IsCreated: true })
        {
            throw new InvalidOperationException("The output lists are gone; build the mesh before disposing the builder.");
        }

        return MeshAssembly.Create(Job.vertices.ToArray(), Job.triangles.ToArray(), Job.colors.ToArray(), Job.uvs.ToArray(), use32BitInt);
    }

    protected override void ReleaseInput() => Job.blocks?.Dispose();

    protected override void ReleaseOutput()
    {
        // The null-conditional calls let a run that never started be released.
        Job.vertices?.Dispose();
        Job.triangles?.Dispose();
        Job.uvs?.Dispose();
        Job.colors?.Dispose();
    }
}
