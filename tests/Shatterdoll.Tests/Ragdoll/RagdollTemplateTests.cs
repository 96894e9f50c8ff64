/*
 * Places the Figures/Ragdoll template in a game and checks how it is built, which part a blow to
 * the chest tears off, and whether it stays upright on a floor. The names in Parts serve both as
 * node names under the figure and as model file names, so the template, the models and this list
 * have to agree. The standing test runs with and without VoxelRagdollController, to show that the
 * controller is what keeps the figure up.
 */
using System.Numerics;
using Shardwell;
using Shatterdoll.Engine;
using Shatterdoll.Tests.Shell;

namespace Shatterdoll.Tests.Ragdoll;

public sealed class RagdollTemplateTests
{
    private static readonly string[] Parts = ["torso", "head", "arm_left", "arm_right", "leg_left", "leg_right"];

    [Fact]
    public void The_figure_is_six_voxel_parts_jointed_to_the_torso_with_the_torso_heaviest()
    {
        using var game = new GameContent();
        var figure = game.Place("Figures/Ragdoll");

        var torso = figure.Node.Find("torso")!.SceneObject;
        var torsoBody = torso.GetComponent<RigidBody>()!;
        Assert.True(torso.GetComponent<Limb>()!.IsTorso());
        Assert.NotNull(figure.GetComponent<VoxelRagdollController>());
        foreach (var name in Parts)
        {
            var part = figure.Node.Find(name)!.SceneObject;
            var voxels = part.GetComponentInChildren<VoxelObject>()!;
            Assert.Equal(($"models/Figure/{name}.vox", 0.15f, true, VoxelObject.DestructionType.PreCalculatedFragments), (voxels.path, voxels.objectScale, voxels.destructible, voxels.destructionType));
            Assert.True(PackedFiles.Exists(voxels.path!));
            // Each part breaks along the fragments shipped beside its model.
            Assert.True(PackedFiles.Exists(FragmentFile.PathFor(voxels.path!, 0)), name);
            // The torso is the body that the others hang from, so the joint checks below apply to
            // the other five parts alone.
            if (name == "torso")
            {
                continue;
            }

            var joint = part.GetComponent<RagdollJoint>()!;
            // The joint must hold the very body of this figure's torso, hence a check for the same
            // object and not for an equal one.
            Assert.Same(torsoBody, joint.ConnectedBody);
            Assert.True(part.GetComponent<RigidBody>()!.Mass < torsoBody.Mass, name);
            // The two ends of each joint start on the same point, so nothing jumps at the first step.
            var own = part.Node.TransformPoint(joint.Anchor);
            var other = torso.Node.TransformPoint(joint.ConnectedAnchor);
            Assert.True(Vector3.Distance(own, other) < 1e-4f, $"{name}: {own} vs {other}");
        }
    }

    // Points on the front of the chest, in the torso's frame (the front face lies 0.45 before its centre).
    [Theory]
    [InlineData(0f, 0.2f, "")]
    [InlineData(0f, -0.4f, "")]
    [InlineData(-0.75f, 0.8f, "arm_left")]
    [InlineData(0.75f, 0.8f, "arm_right")]
    [InlineData(-0.5f, -0.85f, "leg_left")]
    [InlineData(0f, 0.9f, "head")]
    public void A_blow_mid_chest_tears_nothing_and_one_on_a_shoulder_hip_or_the_neck_tears_that_part(float x, float y, string torn)
    {
        using var game = new GameContent();
        using var log = Log.Record();
        var figure = game.Place("Figures/Ragdoll");
        game.World.RunFrame(0.02f);
        var torso = figure.Node.Find("torso")!.SceneObject.GetComponent<Limb>()!;

        // With the limit overridden, 51 passes the store's 50 in a single blow, so no earlier hit
        // is needed to fill it.
        torso.Damage(51, torso.Node.Position + new Vector3(x, y, -0.45f), -Vector3.UnitZ, true);

        // Dead parts are joined in the order of Parts, so a second torn part would show up in the
        // text and fail the row. An empty text means that nothing came off.
        var dead = string.Join(",", Parts.Where(p => figure.Node.Find(p)!.SceneObject.GetComponent<Limb>()!.IsDead()));
        Assert.Equal(torn, dead);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_whole_figure_stands_on_its_own_only_while_the_controller_holds_it(bool held)
    {
        using var game = new GameContent();
        var floor = new SceneObject(game.World, "Floor");
        // A box 1 high and centred at -0.5 has its top at y = 0, the ground the figure stands on.
        floor.Node.LocalPosition = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(20f, 1f, 20f);
        var figure = game.Place("Figures/Ragdoll");
        if (!held)
        {
            // The controller is removed before the first frame, so it cannot steady the figure
            // even once.
            game.World.DestroyImmediate(figure.GetComponent<VoxelRagdollController>()!);
        }

        var torso = figure.Node.Find("torso")!.SceneObject.GetComponent<RigidBody>()!;
        // 250 frames of 0.02 s make 5 s, time enough for an unheld figure to come down.
        for (var i = 0; i < 250; i++)
        {
            game.World.RunFrame(0.02f);
        }

        var up = Vector3.Transform(Vector3.UnitY, torso.Rotation);
        if (held)
        {
            Assert.True(up.Y > MathF.Cos(3f * MathF.PI / 180f), up.ToString());
            Assert.InRange(torso.Position.Y, 3.6f, 3.9f);
        }
        else
        {
            // This is at least 1.2 below the lowest height allowed for the held torso, so a mere
            // sag does not count as a fall.
            Assert.True(torso.Position.Y < 2.4f, torso.Position.ToString());
        }
    }
}
