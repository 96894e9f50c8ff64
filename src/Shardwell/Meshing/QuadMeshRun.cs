using Shatterdoll.Engine;
using Shatterdoll.Engine.Jobs;

namespace Shardwell;

/// <summary>
/// One build of a quad job: its buffers, its schedule and the growth step. The reserve the
/// caller asks for can be too small (a lone voxel needs 6 quads, a checkerboard nearly 3 per
/// cell plus the border); the job then only counts the quads past the end, and this run
/// re-meshes once into an array of exactly that count, so no quad is lost or written out of bounds.
/// </summary>
internal sealed class QuadMeshRun<TJob>
    where TJob : struct, IJobParallelFor, IQuadJob
{
    private NativeArray<MeshQuad>? quads;
    private NativeArray<int>? quadIndex;
    private NativeArray<TempBlock>? blocks;
    private Vector3Int size;
    private Allocator allocator;
    private int iterations;
    private int batchSize;
    private bool parallel;
    private bool grown;
    private bool released;

    public TJob Job;

    public JobHandle Handle;

    public bool Started { get; private set; }

    /// <summary>Slots in the current quad array.</summary>
    public int Capacity => quads?.Length ?? 0;

    public static int ReserveFor(Vector4Int meshIndexes)
    {
        if (meshIndexes.X < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(meshIndexes), meshIndexes, "meshIndexes.x must not be negative; pass 12 per grid cell.");
        }

        return (int)((meshIndexes.X + 3L) / 4);
    }

    public void Start(VoxelData chunk, Vector4Int meshIndexes, Allocator allocator, bool parallel, int iterations, int batchSize)
    {
        if (Started)
        {
            throw new InvalidOperationException("A mesh builder builds one grid only; make a new builder for the next build.");
        }

        MeshAssembly.CheckGrid(chunk, nameof(chunk));
        var reserve = ReserveFor(meshIndexes);
        Started = true;
        this.allocator = allocator;
        this.parallel = parallel;
        this.iterations = iterations;
        this.batchSize = batchSize;
        size = chunk.Size;
        quads = new NativeArray<MeshQuad>(reserve, allocator);
        quadIndex = new NativeArray<int>(1, allocator);
        blocks = new NativeArray<TempBlock>(chunk.Blocks.Length, allocator, NativeArrayOptions.UninitializedMemory);
        MeshAssembly.CullVoxels(chunk, blocks.AsSpan());
        Job.Bind(quads, quadIndex, blocks, size);
        Schedule();
    }

    /// <summary>True once the quads are all in; a finished run that ran out of room is rescheduled first.</summary>
    public bool IsCompleted()
    {
        if (!Handle.IsCompleted)
        {
            return false;
        }

        if (NeedsGrowth)
        {
            Grow();
            Schedule();
            return false;
        }

        return true;
    }

    /// <summary>Blocks until every quad is in, re-meshing on this thread's watch if the reserve was short.</summary>
    private void Complete()
    {
        Handle.Complete();
        if (NeedsGrowth)
        {
            Grow();
            Schedule();
            Handle.Complete();
        }
    }

    private void ReleaseBlocks() => blocks?.Dispose();

    private void ReleaseOutput()
    {
        quads?.Dispose();
        quadIndex?.Dispose();
    }

    /// <summary>Waits for every quad, frees the input cells and builds the mesh; null after logging the build error.</summary>
    public Mesh? TakeMesh(bool use32BitInt)
    {
        if (!Started)
        {
            throw new InvalidOperationException("Call StartMeshDrawing before GetVoxelObject.");
        }

        try
        {
            Complete();
        }
#pragma warning disable CA1031 // A failed build is logged and the owner keeps its previous mesh.
        catch (Exception error)
#pragma warning restore CA1031
        {
            ReleaseOutput();
            MeshAssembly.ReportFailure(error);
            return null;
        }

        ReleaseBlocks();
        return TryBuildMesh(use32BitInt);
    }

    /// <summary>The mesh from the quads in slot order; null after freeing the output and logging the build error.</summary>
    public Mesh? TryBuildMesh(bool use32BitInt)
    {
        try
        {
            return BuildMesh(use32BitInt);
        }
#pragma warning disable CA1031 // A failed build is logged and the owner keeps its previous mesh.
        catch (Exception error)
#pragma warning restore CA1031
        {
            ReleaseOutput();
            MeshAssembly.ReportFailure(error);
            return null;
        }
    }

    private Mesh BuildMesh(bool use32BitInt)
    {
        if (quads is null || quadIndex is null || !quads.IsCreated || !quadIndex.IsCreated)
        {
            throw new InvalidOperationException("The quad buffers are gone; build the mesh before disposing the builder.");
        }

        var count = quadIndex[0];
        if (count > quads.Length)
        {
            throw new InvalidOperationException($"The job emitted {count} quads into {quads.Length} slots; wait for the builder to complete first.");
        }

        return MeshAssembly.FromQuads(quads.AsReadOnlySpan()[..count], use32BitInt);
    }

    /// <summary>Waits for the job, then frees whatever is still allocated; later calls do nothing.</summary>
    public void Release()
    {
        if (released)
        {
            return;
        }

        released = true;
        try
        {
            Handle.Complete();
        }
#pragma warning disable CA1031 // The owner dropped this build; a job failure has nothing left to spoil.
        catch (Exception)
#pragma warning restore CA1031
        {
        }

        ReleaseBlocks();
        ReleaseOutput();
    }

    private bool NeedsGrowth => !grown && quads is { IsCreated: true } && quadIndex is { IsCreated: true } && quadIndex[0] > quads.Length;

    private void Grow()
    {
        grown = true;
        var needed = quadIndex![0];
        quads!.Dispose();
        quads = new NativeArray<MeshQuad>(needed, allocator);
        quadIndex[0] = 0;
        Job.Bind(quads, quadIndex, blocks!, size);
    }

    private void Schedule() =>
        Handle = parallel ? Job.Schedule(iterations, batchSize) : Job.ScheduleSequential(iterations);
}
