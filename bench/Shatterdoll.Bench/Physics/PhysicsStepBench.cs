/*
 * Builds four worlds with the same floor and ragdoll but 0, 50, 200 or 500 loose cubes, and times
 * one RunFrame on each. Build assembles a world and runs it while the cubes drop; BuildRagdoll
 * makes the bodies through Part and ties them to the torso through Link. A benchmark call moves
 * its world on by one step and nothing resets it, so the next call starts from the state the last
 * one left.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Shatterdoll.Engine;

namespace Shatterdoll.Bench.Physics;

/// <summary>
/// One physics step of a six-part ragdoll on a floor, alone and with piles of small boxes. Sleep
/// is off so every resting contact is solved each step: the worst case right after a blast.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBench
{
    private const float Step = 0.02f;
    private World ragdollOnly = null!;
    private World with50 = null!;
    private World with200 = null!;
    private World with500 = null!;

    /// <summary>
    /// BenchmarkDotNet runs this outside the timed calls, so the settling in Build stays out of the
    /// figures.
    /// </summary>
    [GlobalSetup]
    public void Setup()
    {
        ragdollOnly = Build(0);
        with50 = Build(50);
        with200 = Build(200);
        with500 = Build(500);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        ragdollOnly.Dispose();
        with50.Dispose();
        with200.Dispose();
        with500.Dispose();
    }

    [Benchmark(Baseline = true, Description = "6 jointed bodies")]
    public void SixJointedBodies() => ragdollOnly.RunFrame(Step);

    [Benchmark(Description = "6 jointed + 50 boxes")]
    public void With50Boxes() => with50.RunFrame(Step);

    [Benchmark(Description = "6 jointed + 200 boxes")]
    public void With200Boxes() => with200.RunFrame(Step);

    [Benchmark(Description = "6 jointed + 500 boxes")]
    public void With500Boxes() => with500.RunFrame(Step);

    private static World Build(int boxes)
    {
        var world = new World();
        var physics = world.RequireSystem<PhysicsWorld>();
        physics.AllowSleeping = false;

        var floor = new SceneObject("floor");
        // The box is 1 high and centred at -0.5, which puts its top face at y = 0.
        floor.Node.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f);

        BuildRagdoll(new Vector3(0f, 1.5f, -3f));

        // Small debris cubes in layers of 100, dropped a little apart so they settle into piles.
        for (var i = 0; i < boxes; i++)
        {
            // Cube 237 is in layer 2, column 7, row 3, so it starts at (0.75, 0.65, -0.45).
            // Spacing of 0.3 across and 0.25 up exceeds the 0.2 edge, so no two cubes overlap at
            // the start.
            var layer = i / 100;
            var x = (i % 10) - 4.5f;
            var z = ((i / 10) % 10) - 4.5f;
            var cube = new SceneObject($"cube{i}");
            cube.Node.Position = new Vector3(x * 0.3f, 0.15f + (layer * 0.25f), z * 0.3f);
            cube.AddComponent<BoxCollider>().Size = new Vector3(0.2f);
            cube.AddComponent<RigidBody>().Mass = 0.05f;
        }

        // 150 frames of 0.02 give the bodies 3 simulated seconds to fall before timing.
        world.RunFrames(150, Step);
        return world;
    }

    private static void BuildRagdoll(Vector3 at)
    {
        var torso = Part("torso", at, new Vector3(0.6f, 0.8f, 0.3f), 4f);
        var head = Part("head", at + new Vector3(0f, 0.65f, 0f), new Vector3(0.35f), 1f);
        Link(head, torso, new Vector3(0f, -0.2f, 0f));
        foreach (var side in new[] { -1f, 1f })
        {
            var arm = Part("arm", at + new Vector3(side * 0.55f, 0.1f, 0f), new Vector3(0.4f, 0.2f, 0.2f), 1f);
            // The sign turns the anchor towards the torso: for side 1 the arm's centre is 0.55 out
            // and the anchor 0.22 back, at 0.33, between the torso's edge at 0.3 and the arm's at
            // 0.35.
            Link(arm, torso, new Vector3(-side * 0.22f, 0f, 0f));
            var leg = Part("leg", at + new Vector3(side * 0.17f, -0.85f, 0f), new Vector3(0.22f, 0.8f, 0.22f), 2f);
            Link(leg, torso, new Vector3(0f, 0.42f, 0f));
        }
    }

    private static RigidBody Part(string name, Vector3 position, Vector3 size, float mass)
    {
        var obj = new SceneObject(name);
        obj.Node.Position = position;
        obj.AddComponent<BoxCollider>().Size = size;
        var rb = obj.AddComponent<RigidBody>();
        rb.Mass = mass;
        return rb;
    }

    private static void Link(RigidBody part, RigidBody to, Vector3 anchor)
    {
        var joint = part.SceneObject.AddComponent<RagdollJoint>();
        joint.ConnectedBody = to;
        joint.Anchor = anchor;
        joint.Swing1Limit = 30f;
        joint.Swing2Limit = 30f;
    }
}
