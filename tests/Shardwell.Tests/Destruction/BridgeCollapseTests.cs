/*
 * Runs a real content model through the whole chain of hit, collapse search and falling part in a
 * VoxelWorld, stepping frames until the collapsed object appears.
 */
using System.Numerics;
using Shardwell.Tests.Objects;
using Shatterdoll.Engine;

namespace Shardwell.Tests.Destruction;

public sealed class BridgeCollapseTests
{
    [Fact]
    public void AHitOnTheDeckOfTheShippedBridgeDropsItsShorterSide()
    {
        using var w = new VoxelWorld();
        var voxels = w.Built(w.Write("bridge.vox", File.ReadAllBytes(Path.Combine(RepositoryFolders.Content, "models", "Props", "bridge.vox"))), v =>
        {
            v.destructible = true;
            v.collapse = true;
            v.destructionType = VoxelObject.DestructionType.PassiveVoxelRemoval;
            v.destructionSS.collisionClip = [];
        });
        var before = voxels.GetVoxelCount();

        // On the deck's edge, off the middle of the span, where a ray from its front would meet it.
        voxels.AddDestruction(1f, VoxelWorld.CellPoint(voxels, 26, 1.5f, 18f), Vector3.UnitY);
        // The search starts only after the hit has ended, so frames are stepped until the part
        // exists; the assertion fails if it never appears.
        Assert.True(w.FramesWhile(() => !w.World.Objects.Any(o => o.Name == "Voxels" + VoxelObject.CollapsedSuffix)));
        w.Frames(5);

        var fallen = Assert.Single(w.World.Objects, o => o.Name == "Voxels" + VoxelObject.CollapsedSuffix);
        var left = voxels.GetVoxelCount();
        // A strength of 1 removes up to 30 voxels at the default factor, so more than half of the
        // rest must stay. With 1000 before, that means over 485.
        Assert.True(left > (before - 30) / 2, $"{left} of {before} voxels stayed");
        Assert.True(fallen.ActiveSelf);
    }
}
