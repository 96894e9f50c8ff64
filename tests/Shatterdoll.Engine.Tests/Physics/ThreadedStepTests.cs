using System.Numerics;
using Shatterdoll.Engine;

namespace Shatterdoll.Engine.Tests.Physics;

/// <summary>A repeatable world steps the same on Jitter's worker threads as on one thread.</summary>
public sealed class ThreadedStepTests
{
    [Fact]
    public void ARepeatableWorldGivesTheSamePosesAndEventsOnOneThreadAndOnMany()
    {
        var single = Run(multiThreaded: false);
        var threaded = Run(multiThreaded: true);

        Assert.True(single.Events.Count(e => e.Contains("trigger enter")) >= 40, string.Join("\n", single.Events));
        Assert.Equal(single.Events, threaded.Events);
        Assert.Equal(single.Poses, threaded.Poses);
    }

    // Forty boxes, some of them sleeping alone, rain through two trigger zones onto a floor and
    // heap up; every trigger entry and exit is written down in the order it is sent.
    private static (List<string> Events, List<(Vector3, Quaternion)> Poses) Run(bool multiThreaded)
    {
        using var world = new World();
        var physics = world.RequireSystem<PhysicsWorld>();
        physics.Repeatable = true;
        physics.MultiThreaded = multiThreaded;
        var events = new List<string>();
        Scene.Floor();
        foreach (var y in (ReadOnlySpan<float>)[3f, 6f])
        {
            var zone = Scene.StaticBox($"zone {y}", new Vector3(0f, y, 0f), new Vector3(6f, 1f, 6f));
            zone.IsTrigger = true;
            zone.SceneObject.AddComponent<TriggerLog>().Events = events;
        }

        var boxes = new List<RigidBody>();
        for (var i = 0; i < 40; i++)
        {
            var box = Scene.Box($"box {i}", new Vector3((i % 5) - 2f, 8f + (i / 5 * 1.2f), ((i / 5) % 3) - 1f + (i % 2 * 0.3f)), size: new Vector3(0.6f));
            box.SleepsAlone = i % 3 == 0;
            boxes.Add(box);
        }

        world.RunFor(4f, Scene.Step);
        return (events, boxes.Select(b => (b.Node.Position, b.Node.Rotation)).ToList());
    }

    private sealed class TriggerLog : Component
    {
        public List<string> Events = [];

        protected internal override void OnTriggerEnter(Collider other) => Events.Add($"{World.Clock.FixedElapsed:F2} {Name} trigger enter {other.Name}");

        protected internal override void OnTriggerExit(Collider other) => Events.Add($"{World.Clock.FixedElapsed:F2} {Name} trigger exit {other.Name}");
    }
}
