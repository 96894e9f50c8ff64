using System.Numerics;
using Shatterdoll.Engine;

namespace Shardwell;

/// <summary>
/// The debris a voxel object drops (carved clusters, collapsed parts) and the bodies of its loose
/// pieces: mass by their share of the model's cells, drag and interpolation of the model.
/// </summary>
internal sealed class VoxelDebris(VoxelObject owner)
{
    /// <summary>
    /// A debris object for <paramref name="voxels"/> (cells of the model): at the scene root where
    /// the cells were, turned like the owner so the piece lines up with the hole it leaves, with
    /// a <see cref="VoxelStruct"/> building its mesh and a body pushed by <paramref name="impulse"/>.
    /// </summary>
    public SceneObject Create(Plinthwise.Voxel[] voxels, string suffix, Vector3 impulse)
    {
        var drawn = owner.MeshFiler!.Node;
        var debris = new SceneObject(owner.World, owner.Name + suffix);
        owner.World.RequireSystem<DebrisLimit>().Add(debris);
        debris.Node.SetPositionAndRotation(drawn.TransformPoint(VoxelObject.GetMinV3(voxels)), owner.Node.Rotation);
        debris.Node.LocalScale = new Vector3(owner.objectScale);

        var count = voxels.Length;
        var piece = debris.AddComponent<VoxelStruct>();
        piece.RevealedBy = owner.delayRecalculation ? owner : null;
        piece.BuildObject(voxels, owner.material, owner.allocator, owner.delayRecalculation, owner.isResetable ? owner : null);

        var body = debris.AddComponent<RigidBody>();
        SetBody(body, count);
        body.SleepsAlone = true;
        if (impulse != Vector3.Zero)
        {
            body.AddForce(impulse, ForceMode.Impulse);
        }

        return debris;
    }

    /// <summary>Mass by the share of the model's cells, drag and interpolation of the model.</summary>
    public void SetBody(RigidBody body, int voxelCount)
    {
        var mass = MassPerVoxel() * voxelCount;
        if (float.IsFinite(mass) && mass > 0f)
        {
            body.Mass = mass;
        }

        if (float.IsFinite(owner.drag) && owner.drag >= 0f)
        {
            body.Drag = owner.drag;
        }

        if (float.IsFinite(owner.angularDrag) && owner.angularDrag >= 0f)
        {
            body.AngularDrag = owner.angularDrag;
        }

        body.Interpolation = owner.interpolation;
    }

    /// <summary>The model's mass over its cells, solid or not.</summary>
    public float MassPerVoxel()
    {
        var length = owner.Length;
        return owner.totalMass / (length.X * length.Y * length.Z);
    }
}
