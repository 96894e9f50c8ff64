/*
 * Checks where a built model ends up relative to its voxel object for each pivot type. The world
 * bounds of the drawn mesh are compared with numbers worked out from a 4 x 6 x 8 box, whose file
 * axes are turned so that its height of 8 points up. Offset, scale, a build from the cache and a
 * rebuild after a hit must all leave that placement consistent.
 */
using System.Numerics;
using Shatterdoll.Engine;

namespace Shardwell.Tests.Objects;

public sealed class VoxelObjectPivotTests
{
    private const float Tolerance = 1e-4f;

    // The 4 x 6 x 8 model (file z up) in the voxel object's node: x across, height from the file's
    // z, depth from the file's -y.
    [Theory]
    [InlineData(VoxelObject.PivotType.Standard, -1f, 0f, -5f, 3f, 8f, 1f)]
    [InlineData(VoxelObject.PivotType.Center, -2f, -4f, -3f, 2f, 4f, 3f)]
    [InlineData(VoxelObject.PivotType.Min, 0f, 0f, -6f, 4f, 8f, 0f)]
    public void PivotPlacesTheModel(VoxelObject.PivotType pivot, float minX, float minY, float minZ, float maxX, float maxY, float maxZ)
    {
        using var w = new VoxelWorld();
        var path = w.Write("pivot.vox", VoxelModels.File(VoxelModels.Box(4, 6, 8)));
        // Twice: the drawn object and one built from the cache place alike.
        foreach (var offset in new[] { Vector3.Zero, new Vector3(10f, -2f, 3f) })
        {
            var voxels = w.Built(path, v => v.pivotType = pivot, offset);
            var bounds = voxels.MeshFiler!.GetComponent<MeshRenderer>()!.WorldBounds;
            AssertNear(new Vector3(minX, minY, minZ) + offset, bounds.Min);
            AssertNear(new Vector3(maxX, maxY, maxZ) + offset, bounds.Max);
            Assert.True(voxels.PivotSet);
        }
    }

    [Fact]
    public void FileUpAxisIsSceneUpAndCellsSitOnWholeNumbers()
    {
        using var w = new VoxelWorld();
        var path = w.Write("axes.vox", VoxelModels.File(VoxelModels.Box(4, 6, 8)));
        var voxels = w.Built(path);
        var drawn = voxels.MeshFiler!.Node;
        // Mesh coordinates refer to cell centres, so the half steps put cell faces on whole
        // numbers: the first cell spans -1 to 0 across, and 0 to 1 in height and depth.
        Assert.Equal(new Vector3(-0.5f, 0.5f, 0.5f), drawn.LocalPosition);
        AssertNear(new Vector3(-0.5f, 0.5f, 0.5f), drawn.TransformPoint(Vector3.Zero));
        // The file point (2, 1, 3) moves 2 across, 3 up and 1 back, giving (1.5, 3.5, -0.5).
        AssertNear(new Vector3(2f - 0.5f, 3f + 0.5f, 0.5f - 1f), drawn.TransformPoint(new Vector3(2, 1, 3)));
    }

    [Fact]
    public void PivotIsAppliedOnceAndScalesWithTheObject()
    {
        using var w = new VoxelWorld();
        var path = w.Write("once.vox", VoxelModels.File(VoxelModels.Box(4, 6, 8)));
        var voxels = w.Built(path, v =>
        {
            v.pivotType = VoxelObject.PivotType.Center;
            v.objectScale = 0.5f;
            v.destructible = true;
            v.destructionType = VoxelObject.DestructionType.PassiveVoxelRemoval;
        });
        var before = voxels.MeshFiler!.Node.LocalPosition;
        var bounds = voxels.MeshFiler.GetComponent<MeshRenderer>()!.WorldBounds;
        // Half of the Center row above: the corner (-2, -4, -3) times 0.5.
        AssertNear(new Vector3(-1f, -2f, -1.5f), bounds.Min);
        AssertNear(new Vector3(1f, 2f, 1.5f), bounds.Max);

        // A rebuild after a hit on a corner leaves the model where it was.
        voxels.AddDestruction(1f, VoxelWorld.CellPoint(voxels, 0, 0, 0), Vector3.UnitY);
        w.Settle(voxels);
        // The hit takes 30 of the 192 cells. Checking the count first proves that something was
        // removed; otherwise the unchanged position would prove nothing.
        Assert.Equal(8 * 6 * 4 - 30, voxels.GetVoxelCount());
        Assert.Equal(before, voxels.MeshFiler.Node.LocalPosition);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < Tolerance, $"expected {expected}, got {actual}");
}
