using System.Collections;
using System.Numerics;
using Shatterdoll.Engine;
using Shatterdoll.Engine.Jobs;

namespace Shardwell;

/// <summary>
/// One pre-cut fragment of a voxel model, built hidden when the model is built so that a hit only
/// has to show it, clear its cells from the model and push it. Its mesh sits on the child
/// "VoxelModel 1" on <see cref="Layer"/>. A released fragment is never destroyed, only hidden
/// again, so a reset of the model can put it back.
/// </summary>
internal sealed class VoxelFragment : Component
{
    /// <summary>Physics layer of a fragment's drawn child, and of fragments released without the timer.</summary>
    public const int Layer = 14;

    /// <summary>Logged (with the fragment as context) when a fragment's mesh comes out empty; the fragment is removed.</summary>
    public const string InvalidMeshError = "Meshbuilder returned invalid fragment Mesh!";

    /// <summary>Shortest wait, in seconds, before a released fragment starts to shrink.</summary>
    public const float MinWait = 0.5f;

    /// <summary>Longest wait, in seconds, before a released fragment starts to shrink.</summary>
    public const float MaxWait = 1.5f;

    /// <summary>Seconds a released fragment takes to shrink to nothing.</summary>
    public const float ShrinkSeconds = 0.25f;

    /// <summary>Size of the fragment's own cell box. Default (0, 0, 0) until built.</summary>
    public Vector3Int length;

    /// <summary>World position of the fragment's node when it was built. Default (0, 0, 0) until built.</summary>
    public Vector3 startPosition;

    /// <summary>The meshing job while the mesh is built; none otherwise. Default none.</summary>
    [NotCopied]
    public MeshBuilderSafe? builder;

    /// <summary>The voxel object the fragment belongs to. Default none until built.</summary>
    public VoxelObject? voxOrigin;

    /// <summary>Flat indices, in the owner's grid, of the fragment's voxels; releasing it clears exactly these. Default empty.</summary>
    public int[] fragment = [];

    // Where the fragment sat under its fragment parent when it was built, so a reset puts it back
    // there even after the model has moved, turned or had its pivot applied.
    private Node? home;
    private Vector3 homePosition;
    private Quaternion homeRotation = Quaternion.Identity;
    private Vector3 homeScale = Vector3.One;

    /// <summary>True once <see cref="BuildObject"/> has given the fragment a mesh; false for one that failed and is being removed.</summary>
    internal bool Built { get; private set; }

    /// <summary>
    /// Builds the mesh and collider at once from <paramref name="data"/> (cell positions in the
    /// owner's grid, colours 0 to 255; rewritten in place relative to their minimum), keeps
    /// <paramref name="_frag"/> as <see cref="fragment"/> and hides the fragment. A fragment whose
    /// mesh comes out empty logs <see cref="InvalidMeshError"/> and is destroyed.
    /// </summary>
    public void BuildObject(Plinthwise.Voxel[] data, int[] _frag, Material? material, VoxelObject? origin)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(_frag);
        fragment = _frag;
        if (data.Length == 0)
        {
            Fail();
            return;
        }

        var cells = DebrisBox.Cells(data, out length, this);
        Mesh? mesh;
        builder = new MeshBuilderSafe();
        try
        {
            builder.StartMeshDrawing(new VoxelData(length, cells), Allocator.Persistent);
            var holder = DebrisBox.CreateModelChild(Node, material, Layer);
            mesh = builder.GetVoxelObject(false);
            if (mesh is not null && mesh.VertexCount > 0 && mesh.IndexCount > 0)
            {
                DebrisBox.Install(holder, mesh);
                // The collider's hull and mass properties are worked out now, with the mesh, so
                // a hit that releases the fragment only places them.
                _ = mesh.ConvexHull;
            }
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or OverflowException)
        {
            Log.Warning($"Fragment '{Name}' could not build its mesh: {e.Message}", this);
            mesh = null;
        }
        finally
        {
            builder.Dispose();
            builder = null;
        }

        if (mesh is null || mesh.VertexCount == 0 || mesh.IndexCount == 0)
        {
            Fail();
            return;
        }

        Built = true;
        Record(origin);
        SceneObject.SetActive(false);
    }

    /// <summary>Starts <see cref="DestroyFragment"/> on this component.</summary>
    public void InvokeDestroyFragment() => StartRoutine(DestroyFragment());

    /// <summary>
    /// Waits <see cref="MinWait"/> to <see cref="MaxWait"/> seconds, shrinks the fragment to nothing
    /// over <see cref="ShrinkSeconds"/> and hides it; it is not destroyed.
    /// </summary>
    public IEnumerator DestroyFragment()
    {
        yield return Wait.Seconds(Rng.Range(MinWait, MaxWait));
        var initialScale = Node.LocalScale;
        var elapsed = 0f;
        while (elapsed < ShrinkSeconds)
        {
            Node.LocalScale = initialScale * (1f - MathF.Min(1f, elapsed / ShrinkSeconds));
            elapsed += Time.DeltaTime;
            yield return null;
        }

        SceneObject.SetActive(false);
    }

    /// <summary>
    /// Puts the fragment back where it was built, hidden: under its fragment parent with the pose
    /// and size it had there, or, when that parent is gone, at <see cref="startPosition"/>.
    /// </summary>
    public void ResetFrag()
    {
        StopAllRoutines();
        if (home is not null && !home.SceneObject.IsDestroyed)
        {
            Node.SetParent(home, worldPositionStays: false);
            Node.LocalPosition = homePosition;
            Node.LocalRotation = homeRotation;
            Node.LocalScale = homeScale;
        }
        else
        {
            Node.SetPositionAndRotation(startPosition, Quaternion.Identity);
        }

        if (GetComponent<RigidBody>() is { } body)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }

        SceneObject.SetActive(false);
    }

    /// <summary>Component-wise minimum of the voxels' positions; the array must not be empty.</summary>
    public static Vector3 GetMinV3(Plinthwise.Voxel[] data) => VoxelData.GetMinV3(data);

    /// <summary>Per axis the largest position truncated to an integer, but at least 1.</summary>
    public static Vector3Int GetLength(Plinthwise.Voxel[] data) => DebrisBox.GetLength(data);

    /// <summary>The flat index of cell <paramref name="p"/> in this fragment's box.</summary>
    public int To1D(Vector3Int p) => VoxelData.Index(p.X, p.Y, p.Z, length);

    /// <summary>
    /// Makes <paramref name="origin"/> the owner and the current place the start pose: at the
    /// build, and for the fragments an object copies with a cached model.
    /// </summary>
    internal void Record(VoxelObject? origin)
    {
        voxOrigin = origin;
        startPosition = Node.Position;
        home = Node.Parent;
        homePosition = Node.LocalPosition;
        homeRotation = Node.LocalRotation;
        homeScale = Node.LocalScale;
    }

    protected override void OnApplicationQuit() => builder?.Dispose();

    private void Fail()
    {
        Log.Error(InvalidMeshError, this);
        World.Destroy(SceneObject);
    }
}
