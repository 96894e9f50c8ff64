/*
 * Drives VoxelFragment on its own, with null passed for the last two BuildObject arguments, to
 * check what a build, an empty build and a reset leave behind. BuildObject records the position at
 * that moment as the start position, and ResetFrag later relies on it.
 */
using System.Numerics;
using Shatterdoll.Engine;

namespace Shardwell.Tests.Destruction;

public sealed class VoxelFragmentTests
{
    private static Plinthwise.Voxel At(float x, float y, float z) => new(new Vector3(x, y, z), Vector3.Zero, new Vector4(255f, 0f, 0f, 255f));

    [Fact]
    public void AOneVoxelFragmentIsBuiltHiddenInATwoCellBoxWithItsMeshOnTheFragmentLayer()
    {
        using var world = new World();
        var obj = new SceneObject(world, "Piece");
        obj.Node.Position = new Vector3(1f, 2f, 3f);
        var piece = obj.AddComponent<VoxelFragment>();
        Plinthwise.Voxel[] data = [At(4f, 5f, 6f)];

        piece.BuildObject(data, [42], null, null);

        Assert.False(obj.ActiveSelf);
        Assert.Equal(new Vector3Int(2, 2, 2), piece.length);
        // BuildObject writes to the caller's array: the voxel at (4, 5, 6) is moved to the
        // fragment's own origin, so callers must not expect the old positions afterwards.
        Assert.Equal(Vector3.Zero, data[0].Position);
        Assert.Equal([42], piece.fragment);
        Assert.Equal(new Vector3(1f, 2f, 3f), piece.startPosition);
        var child = obj.Node.Find(DebrisBox.ModelChildName)!.SceneObject;
        Assert.Equal(VoxelFragment.Layer, child.Layer);
        var mesh = child.GetComponent<MeshHolder>()!.mesh!;
        // One voxel has six faces of four vertices each, none shared between faces.
        Assert.Equal(24, mesh.VertexCount);
        Assert.Same(mesh, child.GetComponent<MeshCollider>()!.SharedMesh);
    }

    [Fact]
    public void AFragmentWithoutVoxelsIsReportedAndRemoved()
    {
        using var world = new World();
        using var log = Log.Record();
        var obj = new SceneObject(world, "Piece");

        obj.AddComponent<VoxelFragment>().BuildObject([], [], null, null);
        // The frame gives the removal time to take effect before IsDestroyed is read.
        world.RunFrame(0.02f);

        Assert.Equal(new[] { VoxelFragment.InvalidMeshError }, log.Errors);
        Assert.True(obj.IsDestroyed);
    }

    [Fact]
    public void AFragmentWhoseParentIsGoneResetsToItsStartPositionUnturned()
    {
        using var world = new World();
        var parent = new SceneObject(world, "Parent");
        var obj = new SceneObject(world, "Piece");
        obj.Node.SetParent(parent.Node, worldPositionStays: false);
        // The parent stands at the world origin, so this local offset is also the world position
        // recorded as the start.
        obj.Node.LocalPosition = new Vector3(0f, 1f, 0f);
        var piece = obj.AddComponent<VoxelFragment>();
        piece.BuildObject([At(0f, 0f, 0f), At(1f, 0f, 0f)], [0, 1], null, null);

        obj.SetActive(true);
        // Detached before the parent is destroyed, so the fragment outlives it and the reset has
        // no parent to return to.
        obj.Node.SetParent(null, worldPositionStays: true);
        obj.Node.SetPositionAndRotation(new Vector3(5f, 5f, 5f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1f));
        world.DestroyImmediate(parent);
        piece.ResetFrag();

        Assert.False(obj.ActiveSelf);
        Assert.Equal(new Vector3(0f, 1f, 0f), obj.Node.Position);
        Assert.Equal(Quaternion.Identity, obj.Node.Rotation);
    }
}
