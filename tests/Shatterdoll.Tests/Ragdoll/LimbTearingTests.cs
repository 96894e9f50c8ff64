/*
 * Checks when damage tears a limb from the torso and at which point the distance to its joint is
 * measured. Most tests first fill the struck limb's store with a hit of 50 and then strike again,
 * since it is the hit passing 50 that breaks voxels and can tear. A hit on a limb is measured
 * against its own joint, a hit on the torso against its neighbours' joints. A torn limb is dead,
 * has no joint, plays LimbRemoval and leaves ten diamonds at its position.
 */
using System.Numerics;
using Shatterdoll.Engine;

namespace Shatterdoll.Tests.Ragdoll;

public sealed class LimbTearingTests
{
    [Fact]
    public void A_torso_hit_near_two_joints_tears_off_both_neighbours_and_spares_the_far_one()
    {
        // Joints at x = ±0.2 beside the hit, the leg's 0.9 below it.
        using var scene = new FigureScene([
            new FigurePart("torso", Vector3.Zero, Model: "models/Figure/torso.vox"),
            FigurePart.Bare("arm_a", new Vector3(0.6f, 0f, 0f), new Vector3(-0.4f, 0f, 0f)),
            FigurePart.Bare("arm_b", new Vector3(-0.6f, 0f, 0f), new Vector3(0.4f, 0f, 0f)),
            FigurePart.Bare("leg", new Vector3(0f, -1.5f, 0f), new Vector3(0f, 0.6f, 0f)),
        ]);
        // The arms' joints are √(0.2² + 0.15²) = 0.25 from this point, inside the limit of 0.5,
        // and the leg's is about 0.91 away.
        var hit = new Vector3(0f, 0f, -0.15f);
        var armA = scene["arm_a"].Node.Position;
        var armB = scene["arm_b"].Node.Position;
        // The joints are kept here because a torn limb clears its joint field. The joint objects
        // themselves are checked as destroyed only after a further frame.
        var joints = new[] { scene["arm_a"].joint!, scene["arm_b"].joint! };
        scene["torso"].Damage(50, hit, -Vector3.UnitZ, false);

        // The store goes from 50 to 55, so this small hit takes the step and tears both arms at
        // once.
        scene["torso"].Damage(5, hit, -Vector3.UnitZ, false);

        Assert.True(scene["arm_a"].IsDead());
        Assert.True(scene["arm_b"].IsDead());
        Assert.False(scene["leg"].IsDead());
        Assert.Equal(2, scene.Log.Infos.Count(m => m == "remove sibling"));
        Assert.Equal(2, scene.Plays("LimbRemoval").Count);
        var at = scene.Diamonds.LiveParticles.ToArray().Select(p => p.Position).ToList();
        Assert.Equal(10, at.Count(p => p == armA));
        Assert.Equal(10, at.Count(p => p == armB));
        // These few diamonds belong to the destruction step and appear at the hit, apart from the
        // ten that each torn arm leaves at its own position.
        Assert.InRange(at.Count(p => p == hit), 2, 4);
        scene.World.RunFrame(FigureScene.Step);
        Assert.All(joints, j => Assert.True(j.IsDestroyed));
        Assert.Null(scene["arm_a"].joint);
        Assert.NotNull(scene["leg"].joint);
    }

    [Theory]
    [InlineData(0.3f, true)]
    [InlineData(0.49f, true)]
    [InlineData(0.5f, false)]
    [InlineData(0.7f, false)]
    public void A_limb_hit_closer_than_half_a_unit_to_its_joint_is_torn_off(float distance, bool torn)
    {
        using var scene = new FigureScene([
            FigurePart.Bare("torso", new Vector3(0f, 1f, 0f)),
            new FigurePart("arm", Vector3.Zero, new Vector3(0f, 0.35f, 0f)),
        ]);
        var arm = scene["arm"];
        // The arm is at the origin with its joint at y = 0.35, and the hit lies straight below
        // that. A distance of 0.49 puts it at y = -0.14 and tears; 0.5 puts it at y = -0.15 and
        // does not, so the limit itself is excluded.
        var hit = new Vector3(0f, 0.35f - distance, 0f);
        arm.Damage(50, hit, Vector3.UnitX, false);

        arm.Damage(10, hit, Vector3.UnitX, false);

        Assert.Equal(torn, arm.IsDead());
        Assert.Equal(torn ? 1 : 0, scene.Plays("LimbRemoval").Count);
        Assert.Equal(torn ? 10 : 0, scene.Diamonds.LiveParticles.ToArray().Count(p => p.Position == arm.Node.Position));
        Assert.Equal(!torn, arm.joint is not null);
    }

    [Fact]
    public void A_torn_limb_still_breaks_and_bleeds_but_is_torn_only_once()
    {
        using var scene = new FigureScene([
            FigurePart.Bare("torso", new Vector3(0f, 1f, 0f)),
            new FigurePart("arm", Vector3.Zero, new Vector3(0f, 0.35f, 0f)),
        ]);
        var arm = scene["arm"];
        var anchor = new Vector3(0f, 0.3f, 0f);
        arm.Damage(50, anchor, Vector3.UnitX, false);
        arm.Damage(10, anchor, Vector3.UnitX, false);
        // A second hit in the same frame finds the joint already let go.
        arm.Damage(50, anchor, Vector3.UnitX, false);
        scene.Settle();
        var blood = scene.Blood.ParticleCount;

        arm.Damage(50, anchor, Vector3.UnitX, false);
        scene.Settle();

        Assert.True(arm.IsDead());
        Assert.Single(scene.Plays("LimbRemoval"));
        // The store runs 50, then 60 less 50, and from then on each hit of 50 makes 60 again and
        // leaves 10. The last three of the four hits therefore each take a step, though just the
        // first of them tears.
        Assert.Equal(3, scene.Destructions.Count);
        Assert.True(scene.Blood.ParticleCount > blood);
    }

    // The figure lies on its side and is twice the size: the arm's joint is where the turned and
    // scaled anchor puts it, not at the node's position plus the anchor as written.
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void On_a_turned_and_scaled_figure_a_limb_tears_at_its_joints_true_place(bool atTrueAnchor, bool torn)
    {
        using var scene = new FigureScene(
            [FigurePart.Bare("torso", new Vector3(0f, 1f, 0f)), new FigurePart("arm", Vector3.Zero, new Vector3(0f, 0.3f, 0f))],
            rootPosition: new Vector3(2f, 1f, 0f),
            rootRotation: Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f),
            rootScale: 2f);
        var arm = scene["arm"];
        var trueAnchor = arm.Node.TransformPoint(new Vector3(0f, 0.3f, 0f));
        var writtenAnchor = arm.Node.Position + new Vector3(0f, 0.3f, 0f);
        // The anchor's 0.3 is doubled to 0.6 and turned from +y to -x, so from the root at (2, 1,
        // 0) it lands on (1.4, 1, 0). The anchor as written gives (2, 1.3, 0), about 0.67 away and
        // out of reach.
        Assert.True(Vector3.Distance(trueAnchor, new Vector3(1.4f, 1f, 0f)) < 1e-4f, trueAnchor.ToString());
        var hit = atTrueAnchor ? trueAnchor : writtenAnchor;
        arm.Damage(50, hit, Vector3.UnitX, false);

        arm.Damage(10, hit, Vector3.UnitX, false);

        Assert.Equal(torn, arm.IsDead());
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void On_an_upside_down_figure_a_torso_hit_tears_the_neighbour_whose_joint_is_really_near(bool nearTrueAnchor, bool torn)
    {
        // Upside down the leg's hip (0.4 below the torso's centre as built) is 0.4 above it.
        using var scene = new FigureScene(
            [new FigurePart("torso", Vector3.Zero, Model: "models/Figure/torso.vox"), FigurePart.Bare("leg", new Vector3(0f, -1f, 0f), new Vector3(0f, 0.6f, 0f))],
            rootRotation: Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI));
        var leg = scene["leg"];
        // The first point is 0.05 from the joint's true place at y = 0.4. The second is 0.9 from
        // it but only 0.1 from where the joint would be if the turn were ignored, so a check that
        // left out the rotation would fail both rows.
        var hit = nearTrueAnchor ? new Vector3(0f, 0.35f, 0f) : new Vector3(0f, -0.5f, 0f);
        Assert.True(Vector3.Distance(leg.Node.TransformPoint(new Vector3(0f, 0.6f, 0f)), new Vector3(0f, 0.4f, 0f)) < 1e-4f);
        scene["torso"].Damage(50, hit, Vector3.UnitY, false);

        scene["torso"].Damage(10, hit, Vector3.UnitY, false);

        Assert.Equal(torn, leg.IsDead());
    }
}
