/*
 * Checks which collision and trigger events reach the components of a scene object, how often, and
 * with what contact data. ContactLog is added to the objects of interest and turns the callbacks
 * into short strings, which a test compares as a whole list, so a missing, doubled or misplaced
 * event fails. The world's frames produce the events; a test only places bodies, runs time and
 * reads the logs. The last test uses Thrower to show that one failing hook does not silence the
 * others.
 */
using System.Numerics;
using Shatterdoll.Engine;

namespace Shatterdoll.Engine.Tests.Physics;

/// <summary>Writes down the physics events its object receives.</summary>
public sealed class ContactLog : Component
{
    /// <summary>
    /// Entries name the other party, as in "enter floor" or "trigger exit ball", in the order the
    /// callbacks came.
    /// </summary>
    public readonly List<string> Events = [];
    /// <summary>
    /// This list and the two after it grow together, one entry for each collision enter, so index 0
    /// in all three describes the same impact.
    /// </summary>
    public readonly List<Vector3> EnterVelocities = [];
    public readonly List<Vector3> EnterNormals = [];
    public readonly List<Vector3> EnterPoints = [];
    /// <summary>
    /// Only counted, because stays repeat while a contact lasts and would swamp the list of events.
    /// </summary>
    public int Stays;

    protected internal override void OnCollisionEnter(Collision collision)
    {
        Events.Add("enter " + collision.SceneObject.Name);
        EnterVelocities.Add(collision.RelativeVelocity);
        // Takes the first contact point alone, though a flat face may touch at several.
        EnterNormals.Add(collision.GetContact(0).Normal);
        EnterPoints.Add(collision.GetContact(0).Point);
    }

    protected internal override void OnCollisionStay(Collision collision) => Stays++;

    protected internal override void OnCollisionExit(Collision collision) => Events.Add("exit " + collision.SceneObject.Name);

    protected internal override void OnTriggerEnter(Collider other) => Events.Add("trigger enter " + other.Name);

    protected internal override void OnTriggerExit(Collider other) => Events.Add("trigger exit " + other.Name);
}

public sealed class ContactEventTests : IDisposable
{
    private readonly World world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void AFallingBoxEntersStaysAndExitsWithImpactVelocityAndContactPoints()
    {
        var floor = Scene.Floor();
        var floorLog = floor.SceneObject.AddComponent<ContactLog>();
        var box = Scene.Box("box", new Vector3(0f, 2f, 0f));
        var boxLog = box.SceneObject.AddComponent<ContactLog>();

        // Falling 1.5 m takes about 0.55 s; the impact speed is about sqrt(2 g h) = 5.4 m/s.
        world.RunFor(1f, Scene.Step);
        Assert.Equal(["enter floor"], boxLog.Events);
        Assert.Equal(["enter box"], floorLog.Events);
        // The velocity is the other object's as seen from the receiver. The box moves down, so the
        // floor seems to come up at it with positive y, and the floor's log must hold the exact
        // opposite.
        var seenByBox = boxLog.EnterVelocities[0];
        Assert.InRange(seenByBox.Y, 4.5f, 6f); // the floor comes up at the box
        Assert.True(MathF.Abs(seenByBox.X) < 0.1f && MathF.Abs(seenByBox.Z) < 0.1f, $"{seenByBox}");
        QueryTests.AssertNear(-seenByBox, floorLog.EnterVelocities[0], 1e-3f);
        QueryTests.AssertNear(Vector3.UnitY, boxLog.EnterNormals[0], 1e-3f); // away from the floor, towards the box
        QueryTests.AssertNear(-Vector3.UnitY, floorLog.EnterNormals[0], 1e-3f);
        var point = boxLog.EnterPoints[0];
        Assert.InRange(point.Y, -0.1f, 0.1f);
        // The box is 1 wide, so a contact lies at most 0.5 from its middle; the extra 0.01 is
        // slack.
        Assert.InRange(MathF.Abs(point.X), 0f, 0.51f);
        // Landing after about 0.55 s leaves some 0.45 s, or about 22 steps of resting contact.
        Assert.True(boxLog.Stays > 10, $"stays: {boxLog.Stays}");

        // Lifting the box away ends the contact.
        box.Position = new Vector3(0f, 5f, 0f);
        box.Velocity = Vector3.Zero;
        world.RunFrame(Scene.Step);
        Assert.Equal(["enter floor", "exit floor"], boxLog.Events);
        Assert.Equal(["enter box", "exit box"], floorLog.Events);
    }

    [Fact]
    public void EventsReachTheBodyObjectAndTheColliderObjectOfACompound()
    {
        Scene.Floor();
        var body = new SceneObject("body");
        body.Node.Position = new Vector3(0f, 1f, 0f);
        var bodyLog = body.AddComponent<ContactLog>();
        var part = new SceneObject("part");
        part.Node.SetParent(body.Node, worldPositionStays: false);
        part.AddComponent<BoxCollider>();
        // The collider is on the child and the body on the parent. Both objects get the event, and
        // each gets it once.
        var partLog = part.AddComponent<ContactLog>();
        body.AddComponent<RigidBody>();

        world.RunFor(1f, Scene.Step);
        Assert.Equal(["enter floor"], bodyLog.Events);
        Assert.Equal(["enter floor"], partLog.Events);
    }

    [Fact]
    public void TriggersReportEntryAndExitAndDoNotPush()
    {
        var zone = Scene.StaticBox("zone", new Vector3(0f, 5f, 0f), new Vector3(4f, 2f, 4f));
        zone.IsTrigger = true;
        var zoneLog = zone.SceneObject.AddComponent<ContactLog>();
        var ball = Scene.Ball("ball", new Vector3(0f, 8f, 0f), radius: 0.25f);
        var ballLog = ball.SceneObject.AddComponent<ContactLog>();

        // -1 means not seen yet, which works because the heights noted here are all positive.
        var entered = -1f;
        var left = -1f;
        // Ends as soon as the ball has left, or after 100 frames if it never does, so that a
        // missing event fails the asserts instead of hanging the test.
        for (var i = 0; i < 100 && left < 0f; i++)
        {
            world.RunFrame(Scene.Step);
            if (entered < 0f && zoneLog.Events.Count > 0)
            {
                entered = ball.Position.Y;
            }

            if (zoneLog.Events.Count > 1)
            {
                left = ball.Position.Y;
            }
        }

        Assert.Equal(["trigger enter ball", "trigger exit ball"], zoneLog.Events);
        Assert.Equal(["trigger enter zone", "trigger exit zone"], ballLog.Events);
        // The zone spans y from 4 to 6 and the ball's radius is 0.25, so it should enter with its
        // centre at 6.25 and leave at 3.75. The ranges allow for a ball that covers 0.1 to 0.2 per
        // step by then.
        Assert.InRange(entered, 5.5f, 6.5f);
        Assert.InRange(left, 3.2f, 4.0f);
        // A free fall from 8 to 3.75 reaches about 9 m/s; a ball that had been held up by the zone
        // would be slower.
        Assert.True(ball.Velocity.Y < -7f, "the trigger did not slow the ball");
    }

    [Fact]
    public void ABodyAsleepInsideATriggerStaysInsideUntilItsColliderGoes()
    {
        Scene.Floor();
        var zone = Scene.StaticBox("zone", new Vector3(0f, 1f, 0f), new Vector3(4f, 2f, 4f));
        zone.IsTrigger = true;
        var log = zone.SceneObject.AddComponent<ContactLog>();
        var box = Scene.Box("box", new Vector3(0f, 0.5f, 0f));
        // Long enough for the box to come to rest and fall asleep. Going to sleep must not be
        // taken for leaving the zone.
        world.RunFor(4f, Scene.Step);
        Assert.True(box.IsSleeping);
        Assert.Equal(["trigger enter box"], log.Events);

        box.GetComponent<BoxCollider>()!.Enabled = false;
        world.RunFrame(Scene.Step);
        Assert.Equal(["trigger enter box", "trigger exit box"], log.Events);
    }

    [Fact]
    public void AResolvedContactSurvivesAShapeRebuildWithoutNewEvents()
    {
        Scene.Floor();
        var obj = new SceneObject("crate");
        obj.Node.Position = new Vector3(0f, 0.6f, 0f);
        var mesh = Scene.LatticeCube(4, 1f);
        var collider = obj.AddComponent<MeshCollider>();
        collider.SharedMesh = mesh;
        var log = obj.AddComponent<ContactLog>();
        obj.AddComponent<RigidBody>();
        world.RunFor(1f, Scene.Step);
        Assert.Equal(["enter floor"], log.Events);

        // Swaps the shape under a resting contact. The log must still hold its single entry
        // afterwards: neither an exit nor a second enter.
        collider.SharedMesh = Scene.LatticeCube(3, 1f);
        world.RunFrames(5, Scene.Step);
        Assert.Equal(["enter floor"], log.Events);
    }

    [Fact]
    public void ThrowingHooksAreLoggedAndOthersStillRun()
    {
        Scene.Floor();
        var box = Scene.Box("box", new Vector3(0f, 0.6f, 0f));
        // Added to the same object before the log, so both components receive the same collision.
        box.SceneObject.AddComponent<Thrower>();
        var log = box.SceneObject.AddComponent<ContactLog>();
        using var rec = Log.Record();
        world.RunFrames(20, Scene.Step);
        Assert.Equal(["enter floor"], log.Events);
        // The exception does not escape from RunFrames; it turns up in the recorded errors with
        // the component type and the hook's name.
        Assert.Contains(rec.Errors, e => e.Contains("Thrower.OnCollisionEnter", StringComparison.Ordinal));
    }

    private sealed class Thrower : Component
    {
        protected internal override void OnCollisionEnter(Collision collision) => throw new InvalidOperationException("boom");
    }
}
