/*
 * Lets boxes fall asleep, disturbs them or what holds them up, and checks who wakes, where they
 * end up and whether they sleep again. Pile builds the usual starting point and returns only once
 * its boxes are asleep, so its callers can record poses and disturb them straight away. IsSleeping
 * tells the state of one body, while SteppingCount shows whether the steps still visit anything.
 * The constructor makes the world repeatable before a test adds its first body.
 */
using System.Numerics;
using Shatterdoll.Engine;

namespace Shatterdoll.Engine.Tests.Physics;

/// <summary>
/// Sleeping bodies are left out of the steps until something touches them: whatever moves one
/// (code, a push, a drag, another body) must still wake it, and node and body must agree after.
/// </summary>
public sealed class SleepingBodyTests : IDisposable
{
    private readonly World world = new();

    // One solver order in every process, so the tumbles these cases set off come out the same each run.
    public SleepingBodyTests() => Physics.Repeatable = true;

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Within this class the name Physics means this world's system, and hides the static
    /// Engine.Physics that the other tests query.
    /// </summary>
    private PhysicsWorld Physics => world.RequireSystem<PhysicsWorld>();

    [Fact]
    public void ASettledPileStaysAsleepAndTheStepsVisitNoneOfIt()
    {
        var pile = Pile();
        var poses = pile.Select(b => (b.Node.Position, b.Node.Rotation)).ToArray();
        // Taken after the pile has settled. The count must hold through the sleep: bodies left out
        // of the steps still keep their contact pairs.
        var pairs = Physics.ContactPairCount;

        world.RunFor(5f, Scene.Step);

        Assert.All(pile, b => Assert.True(b.IsSleeping, b.Name));
        Assert.Equal(0, Physics.SteppingCount);
        Assert.Equal(pairs, Physics.ContactPairCount);
        for (var i = 0; i < pile.Count; i++)
        {
            // Compared exactly, so even the smallest drift while asleep fails.
            Assert.Equal(poses[i], (pile[i].Node.Position, pile[i].Node.Rotation));
        }
    }

    public static TheoryData<string, bool> Disturbances()
    {
        var data = new TheoryData<string, bool>();
        foreach (var alone in (ReadOnlySpan<bool>)[false, true])
        {
            // These names must match the case labels of the test below. One without a label falls
            // to default and runs as the ball case, as "hit by a ball" does. Eleven ways, each
            // with alone off and on, make 22 cases.
            foreach (var how in (ReadOnlySpan<string>)[
                "node moved", "parent node moved", "body teleported", "impulse", "force", "velocity", "dragged", "hit by a ball",
                "support disabled", "support destroyed", "pushed by a sleeping kinematic body"])
            {
                data.Add(how, alone);
            }
        }

        return data;
    }

    // alone: every box of the pile sleeps alone (held fixed once at rest).
    [Theory]
    [MemberData(nameof(Disturbances))]
    public void ASleepingBodyMovedByAnyMeansWakesAndMoves(string how, bool alone)
    {
        var parent = new SceneObject("holder");
        var pile = Pile(parent.Node, alone);
        var box = pile[^1]; // on top of the middle stack
        var rest = box.Node.Position;
        Assert.True(box.IsSleeping);
        // Ends a disturbance that would otherwise last, so the pile can settle for the second half
        // of the test. It stays null where the disturbance is over by itself.
        Action? letGo = null;

        switch (how)
        {
            case "node moved":
                box.Node.Position = rest + new Vector3(3f, 1f, 0f);
                break;
            case "parent node moved":
                // The floor is not under the holder, so the whole pile is lifted 2 units clear of
                // it and has to fall back.
                parent.Node.Position += new Vector3(0f, 2f, 0f);
                break;
            case "body teleported":
                box.Position = rest + new Vector3(3f, 1f, 0f);
                break;
            case "impulse":
                // At mass 1 this changes the speed by (4, 2, 0), the same as the velocity case
                // sets directly.
                box.AddForce(new Vector3(4f, 2f, 0f), ForceMode.Impulse);
                break;
            case "force":
                box.AddForce(new Vector3(300f, 150f, 0f));
                break;
            case "velocity":
                box.Velocity = new Vector3(4f, 2f, 0f);
                break;
            case "dragged":
                var anchor = new SceneObject("anchor");
                anchor.Node.Position = rest;
                anchor.AddComponent<RigidBody>().IsKinematic = true;
                var spring = anchor.AddComponent<SpringJoint>();
                letGo = () => spring.ConnectedBody = null;
                // Joined while the anchor sits exactly where the box is, so the spring starts
                // unstretched. The anchor moves only after a frame has run, and that later move
                // has to wake the box.
                spring.ConnectedBody = box;
                spring.Spring = 200f;
                world.RunFrame(Scene.Step);
                anchor.Node.Position = rest + new Vector3(0f, 2f, 0f);
                break;
            case "support disabled":
                // Collider and body are switched off separately; the last check of the test
                // accepts this box as no longer active.
                pile[^2].GetComponent<BoxCollider>()!.Enabled = false;
                pile[^2].Enabled = false;
                break;
            case "support destroyed":
                world.Destroy(pile[^2].SceneObject);
                break;
            case "pushed by a sleeping kinematic body":
                // Both boxes are 1 wide and their centres 1.2 apart, which leaves a gap of 0.2.
                // Twenty steps of 0.05 move the pusher 1 unit, so it shoves the box about 0.8,
                // well past the 0.4 asked for below.
                var pusher = Scene.Box("pusher", rest + new Vector3(-1.2f, 0f, 0f));
                pusher.IsKinematic = true;
                world.RunFor(2f, Scene.Step);
                Assert.True(pusher.IsSleeping && box.IsSleeping);
                pusher.SceneObject.AddComponent<Sweep>().Steps = 20;
                letGo = () => world.Destroy(pusher.SceneObject);
                break;
            default:
                // The left stack's top box spans x -2..-1 at this height and stands in the ball's
                // way, so the blow must reach the middle box through it.
                var ball = Scene.Ball("ball", rest + new Vector3(-3f, 0f, 0f), radius: 0.2f, mass: 2f);
                ball.UseGravity = false;
                ball.Velocity = new Vector3(8f, 0f, 0f);
                break;
        }

        world.RunFor(0.5f, Scene.Step);

        Assert.True(Vector3.Distance(box.Node.Position, rest) > 0.4f, $"{how}: the box stayed at {box.Node.Position}");
        Assert.Equal(box.Position, box.Node.Position);

        // Whatever woke settles again, and the steps leave it alone once more.
        letGo?.Invoke();
        world.RunFor(6f, Scene.Step);
        // A removed support cannot sleep, and a box below y = -5 has gone over the floor's edge
        // and keeps falling, so both are let off.
        Assert.All(pile, b => Assert.True(b.IsSleeping || !b.IsActiveAndEnabled || b.IsDestroyed || b.Node.Position.Y < -5f, $"{how}: {b.Name} is awake at {b.Node.Position}"));
    }

    [Fact]
    public void ASleepingBodyWhoseFloorGoesFallsAndHearsTheContactEnd()
    {
        var floor = Scene.Floor();
        var box = Scene.Box("box", new Vector3(0f, 0.5f, 0f));
        var log = box.SceneObject.AddComponent<ContactLog>();
        world.RunFor(3f, Scene.Step);
        Assert.True(box.IsSleeping);
        // The whole list is compared, so three seconds of resting must give one enter event and no
        // repeats.
        Assert.Equal(["enter floor"], log.Events);

        floor.Enabled = false;
        world.RunFor(1f, Scene.Step);

        Assert.Equal(["enter floor", "exit floor"], log.Events);
        Assert.True(box.Node.Position.Y < -1f, $"{box.Node.Position}");
    }

    [Fact]
    public void ANewMeshWithTheSameOutlineLeavesWhatRestsOnItAsleepAndASmallerOneWakesIt()
    {
        var block = new SceneObject("block");
        var collider = block.AddComponent<MeshCollider>();
        collider.SharedMesh = Scene.LatticeCube(4, 2f);
        // The lattice cube has its minimum corner at the origin and spans 0..2, so the box starts
        // resting on its top, over the middle.
        var box = Scene.Box("box", new Vector3(1f, 2.5f, 1f));
        world.RunFor(3f, Scene.Step);
        Assert.True(box.IsSleeping);

        // Voxels gone inside the outline: the same hull, so the same shape.
        collider.SharedMesh = Scene.LatticeCube(3, 2f);
        world.RunFrames(3, Scene.Step);
        Assert.True(box.IsSleeping);

        // The outline shrinks to 1.5, still under the box's centre, so the box drops and rests at
        // 1.5 + 0.5 = 2.
        collider.SharedMesh = Scene.LatticeCube(3, 1.5f);
        world.RunFor(1f, Scene.Step);
        Assert.Equal(2f, box.Node.Position.Y, 1);
    }

    /// <summary>Moves its kinematic body 0.05 units along x per physics step, for a number of steps.</summary>
    private sealed class Sweep : Component
    {
        public int Steps;

        protected internal override void FixedUpdate()
        {
            // Steps counts down before the body is looked up, so a step without a body is used up
            // too. At zero or below nothing moves.
            if (Steps-- > 0 && GetComponent<RigidBody>() is { } rb)
            {
                rb.MovePosition(rb.Position + new Vector3(0.05f, 0f, 0f));
            }
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ABoxLandingOnARowWakesTheWholeRowUnlessItsBoxesSleepAlone(bool alone)
    {
        // Eight boxes side by side, touching: one island while they sleep together.
        Scene.Floor();
        var row = new List<RigidBody>();
        for (var i = 0; i < 8; i++)
        {
            // Spacing of 0.999 overlaps boxes 1 wide by 0.001, so neighbours really touch.
            var box = Scene.Box($"box {i}", new Vector3(i * 0.999f, 0.5f, 0f));
            box.SleepsAlone = alone;
            row.Add(box);
        }

        world.RunFor(3f, Scene.Step);
        Assert.All(row, b => Assert.True(b.IsSleeping, b.Name));
        // The dropped box lands at x = 0. These start at x = 2.997, out of its reach, so they can
        // wake only through their neighbours.
        var far = row.Skip(3).ToList();
        var poses = far.Select(b => (b.Node.Position, b.Node.Rotation)).ToArray();

        var dropped = Scene.Box("dropped", new Vector3(0f, 3f, 0f));
        dropped.SleepsAlone = alone;
        var farWoke = false;
        for (var t = 0f; t < 3f; t += Scene.Step)
        {
            world.RunFrame(Scene.Step);
            // Checked after each frame because a box may wake and be asleep again before the three
            // seconds are over.
            farWoke |= far.Any(b => !b.IsSleeping);
        }

        Assert.Equal(!alone, farWoke);
        Assert.Equal(1.5f, dropped.Node.Position.Y, 1);
        Assert.All(row.Append(dropped), b => Assert.True(b.IsSleeping, b.Name));
        if (alone)
        {
            // Only boxes that never woke can be held to their exact old poses; a woken row may
            // shift a little as it settles.
            Assert.Equal(poses, far.Select(b => (b.Node.Position, b.Node.Rotation)).ToArray());
            Assert.Equal(0, Physics.SteppingCount);
        }
    }

    [Fact]
    public void ABodyAsleepOnFixedDebrisFallsWhenTheDebrisIsKnockedAway()
    {
        Scene.Floor();
        var piece = Scene.Box("piece", new Vector3(0f, 0.5f, 0f));
        piece.SleepsAlone = true;
        // The crate does not sleep alone but its support does, so waking the support must still
        // reach what lies on it.
        var crate = Scene.Box("crate", new Vector3(0f, 1.5f, 0f));
        world.RunFor(3f, Scene.Step);
        Assert.True(piece.IsSleeping && crate.IsSleeping);

        piece.AddForce(new Vector3(12f, 0f, 0f), ForceMode.Impulse);
        world.RunFor(1.5f, Scene.Step);

        // On the piece the crate's centre is at 1.5, on the floor at 0.5, so below 0.6 it has come
        // all the way down.
        Assert.True(crate.Node.Position.Y < 0.6f, $"the crate stayed up at {crate.Node.Position}");
    }

    [Fact]
    public void WithSleepingOffABodyThatSleepsAloneStaysAwake()
    {
        Scene.Floor();
        var piece = Scene.Box("piece", new Vector3(0f, 0.5f, 0f));
        piece.SleepsAlone = true;
        world.RunFor(2f, Scene.Step);
        Assert.True(piece.IsSleeping);

        // Switched off while the piece already sleeps: it must be woken, not just kept from
        // sleeping later.
        Physics.AllowSleeping = false;
        world.RunFor(2f, Scene.Step);

        Assert.False(piece.IsSleeping);
        Assert.Equal(1, Physics.SteppingCount);
    }

    // Three stacks of three boxes on a floor, left to settle; the last box tops the middle stack.
    private List<RigidBody> Pile(Node? parent = null, bool alone = false)
    {
        Scene.Floor();
        var pile = new List<RigidBody>();
        // The middle stack comes last, so pile[^1] is its top box at (0, 2.5, 0) and pile[^2] the
        // box under it; the tests depend on this order. Gaps of 0.5 keep the stacks from touching.
        foreach (var x in (ReadOnlySpan<float>)[-1.5f, 1.5f, 0f])
        {
            for (var y = 0; y < 3; y++)
            {
                var box = Scene.Box($"box {x} {y}", new Vector3(x, 0.5f + y, 0f));
                box.SleepsAlone = alone;
                if (parent is not null)
                {
                    box.Node.SetParent(parent);
                }

                pile.Add(box);
            }
        }

        world.RunFor(4f, Scene.Step);
        // Fails here if the pile has not settled, before a test can mistake a box that was already
        // awake for one it woke.
        Assert.All(pile, b => Assert.True(b.IsSleeping, b.Name));
        return pile;
    }
}
