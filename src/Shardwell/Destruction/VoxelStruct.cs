using System.Collections;
using System.Numerics;
using Shatterdoll.Engine;
using Shatterdoll.Engine.Jobs;

namespace Shardwell;

/// <summary>
/// A loose piece of a voxel model (a carved cluster or a collapsed part) as an object of its own:
/// builds its mesh and convex collider from the voxels it was cut from on the child
/// "VoxelModel 1". It stays on the debris only while it has something to do: when the owner can be
/// reset it keeps <see cref="voxOrigin"/> so the reset can find it; otherwise it removes itself
/// once the mesh is in.
/// </summary>
internal sealed class VoxelStruct : Component
{
    /// <summary>Size of the debris's own cell box. Default (0, 0, 0) until built.</summary>
    public Vector3Int length;

    /// <summary>The meshing job in progress; none before and after the build. Default none.</summary>
    [NotCopied]
    public MeshBuilder? builder;

    /// <summary>The owner the debris came from, kept only when that owner can be reset. Default none.</summary>
    public VoxelObject? voxOrigin;

    private MeshHolder? holder;

    /// <summary>
    /// The voxel object whose next rebuild shows this debris; the delayed build hides it only while
    /// that reveal is still to come, so a rebuild that finishes first never leaves it hidden.
    /// </summary>
    internal VoxelObject? RevealedBy { get; set; }

    /// <summary>
    /// Builds the mesh and collider from <paramref name="data"/> (cell positions in the owner's grid,
    /// colours 0 to 255; rewritten in place to positions relative to their minimum). With
    /// <paramref name="useDelay"/> the meshing job gets a frame and the debris is hidden after it
    /// until its owner's rebuild shows it. <paramref name="origin"/> (may be none) is kept as
    /// <see cref="voxOrigin"/>; without it this component removes itself when done.
    /// </summary>
    public void BuildObject(Plinthwise.Voxel[] data, Material? material, Allocator fragAllocator, bool useDelay, VoxelObject? origin)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (useDelay)
        {
            StartRoutine(BuildModel(data, material, fragAllocator, origin));
            return;
        }

        if (Begin(data, material, fragAllocator) && Finish())
        {
            Keep(origin);
        }
    }

    /// <summary>The two-frame form of <see cref="BuildObject"/>: meshing gets one frame, then the debris hides until revealed.</summary>
    public IEnumerator BuildModel(Plinthwise.Voxel[] data, Material? material, Allocator fragAllocator, VoxelObject? origin)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (!Begin(data, material, fragAllocator))
        {
            yield break;
        }

        yield return null;
        if (!Finish())
        {
            yield break;
        }

        if (RevealedBy is not { } owner || owner.IsDestroyed || owner.AwaitsReveal(SceneObject))
        {
            Node.Root.SceneObject.SetActive(false);
        }

        Keep(origin);
    }

    /// <summary>Component-wise minimum of the voxels' positions; the array must not be empty.</summary>
    public static Vector3 GetMinV3(Plinthwise.Voxel[] data) => VoxelData.GetMinV3(data);

    /// <summary>Per axis the largest position truncated to an integer, but at least 1.</summary>
    public static Vector3Int GetLength(Plinthwise.Voxel[] data) => DebrisBox.GetLength(data);

    /// <summary>The flat index of cell <paramref name="p"/> in this debris's box.</summary>
    public int To1D(Vector3Int p) => VoxelData.Index(p.X, p.Y, p.Z, length);

    protected override void OnApplicationQuit() => builder?.Dispose();

    protected override void OnDestroy() => builder?.Dispose();

    // Steps up to the running meshing job and the drawn child; false when nothing could start.
    private bool Begin(Plinthwise.Voxel[] data, Material? material, Allocator fragAllocator)
    {
        if (data.Length == 0)
        {
            World.Destroy(SceneObject);
            return false;
        }

        var cells = DebrisBox.Cells(data, out length, this);
        var n = cells.Length;
        builder = new MeshBuilder();
        try
        {
            builder.StartMeshDrawing(new VoxelData(length, cells), new Vector4Int(12 * n, 6 * n, 12 * n, 12 * n), fragAllocator, false);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or OverflowException)
        {
            Log.Error($"Debris '{Name}' could not start its mesh: {e.Message}", this);
            DropBuilder();
            World.Destroy(SceneObject);
            return false;
        }

        holder = DebrisBox.CreateModelChild(Node, material, null);
        return true;
    }

    // Takes the mesh; false (and the debris gone) when there is nothing to show.
    private bool Finish()
    {
        Mesh? mesh;
        try
        {
            mesh = builder?.GetVoxelObject(false);
        }
        catch (ObjectDisposedException)
        {
            mesh = null;
        }
        finally
        {
            DropBuilder();
        }

        if (mesh is null || mesh.VertexCount == 0 || mesh.IndexCount == 0 || holder is null || holder.IsDestroyed)
        {
            World.Destroy(SceneObject);
            return false;
        }

        DebrisBox.Install(holder, mesh);
        return true;
    }

    private void Keep(VoxelObject? origin)
    {
        RevealedBy = null;
        if (origin is not null)
        {
            voxOrigin = origin;
        }
        else
        {
            World.Destroy(this);
        }
    }

    private void DropBuilder()
    {
        builder?.Dispose();
        builder = null;
    }
}
