/*
 * Checks how routines and timed invocations advance with the world's frames and clock. The
 * iterator methods at the end write to the steps list as they progress, so its contents show how
 * far each routine got after a given frame. Host is the component that owns the routines, and its
 * counters record the methods invoked by name. The test framework makes a new instance for each
 * test, so steps starts empty.
 */
using System.Collections;
using Shatterdoll.Engine;

namespace Shatterdoll.Engine.Tests.Core;

public sealed class RoutineTests : IDisposable
{
    private readonly World world = new();
    private readonly List<string> steps = [];

    public void Dispose() => world.Dispose();

    [Fact]
    public void FirstStepRunsInsideStartAndLaterStepsOncePerFrame()
    {
        var host = new SceneObject("h").AddComponent<Host>();
        var r = host.StartRoutine(Frames());
        Assert.Equal(["0"], steps);
        world.RunFrame(0.02f);
        Assert.Equal(["0", "1"], steps);
        world.RunFrame(0.02f);
        Assert.Equal(["0", "1", "2"], steps);
        // The frame that adds "2" also runs off the end of the iterator, so the routine is done
        // without needing another frame.
        Assert.True(r.IsDone);
    }

    [Fact]
    public void WaitSecondsResumesOnceTheClockHasMovedOn()
    {
        var host = new SceneObject("h").AddComponent<Host>();
        host.StartRoutine(Timed());
        // The clock stands at 0.4 s after four frames, still short of the 0.5 s wait; the fifth
        // frame reaches it.
        world.RunFrames(4, 0.1f);
        Assert.Equal(["before"], steps);
        world.RunFrame(0.1f);
        Assert.Equal(["before", "after"], steps);
    }

    [Fact]
    public void WaitingForAnotherRoutineAndNestedSteps()
    {
        var host = new SceneObject("h").AddComponent<Host>();
        host.StartRoutine(Outer(host));
        // The inner routine's first step runs inside its StartRoutine call, which is itself inside
        // the outer's first step, so both entries exist before a frame has run.
        Assert.Equal(["outer", "inner0"], steps);
        world.RunFrames(3);
        // Outer goes on only after Inner has finished. Nested is yielded as a bare iterator and
        // never passed to StartRoutine, yet its steps run in place before Outer continues.
        Assert.Equal(["outer", "inner0", "inner1", "nested", "outer-end"], steps);
    }

    [Fact]
    public void StopOneStopAllAndDeactivationEndRoutines()
    {
        var host = new SceneObject("h").AddComponent<Host>();
        var a = host.StartRoutine(Forever("a"));
        host.StartRoutine(Forever("b"));
        host.StopRoutine(a);
        world.RunFrame(0.02f);
        // Each routine wrote once when started. Only b is left for the frame, which adds the
        // second "b".
        Assert.Equal(["a", "b", "b"], steps);
        host.StopAllRoutines();
        world.RunFrame(0.02f);
        Assert.Equal(3, steps.Count);

        host.StartRoutine(Forever("c"));
        // Deactivation ends the routine for good: activating the object again does not resume it,
        // so "c" is written only by its first step.
        host.SceneObject.SetActive(false);
        host.SceneObject.SetActive(true);
        world.RunFrame(0.02f);
        Assert.Equal(["a", "b", "b", "c"], steps);
    }

    [Fact]
    public void RepeatingInvocationKeepsItsRateAndCanBeCancelled()
    {
        var host = new SceneObject("h").AddComponent<Host>();
        host.InvokeRepeating(nameof(Host.Tick), 0.5f, 0.25f);
        host.Invoke(nameof(Host.Once), 0.3f);
        world.RunFor(0.4f, 0.1f);
        // At 0.4 s the call due at 0.3 s has happened, and the first repeat, due at 0.5 s, has
        // not.
        Assert.Equal(0, host.ticks);
        Assert.Equal(1, host.once);
        world.RunFor(0.6f, 0.1f); // t = 1.0: ticks at 0.5, 0.75, 1.0
        Assert.Equal(3, host.ticks);
        Assert.True(host.IsInvoking(nameof(Host.Tick)));
        host.CancelInvoke(nameof(Host.Tick));
        // Another second at a rate of 0.25 s would bring four more ticks if the cancellation had
        // not worked.
        world.RunFor(1f, 0.1f);
        Assert.Equal(3, host.ticks);
        Assert.Equal(1, host.once);
    }

    [Fact]
    public void InvokingAMissingMethodLogsAnError()
    {
        using var log = Log.Record();
        var host = new SceneObject("h").AddComponent<Host>();
        host.Invoke("Nope", 0f);
        // An unknown name is reported in the log and does not throw at the caller.
        Assert.Single(log.Errors);
    }

    private IEnumerator Frames()
    {
        steps.Add("0");
        yield return null;
        steps.Add("1");
        yield return null;
        steps.Add("2");
    }

    private IEnumerator Timed()
    {
        steps.Add("before");
        yield return Wait.Seconds(0.5f);
        steps.Add("after");
    }

    private IEnumerator Inner()
    {
        steps.Add("inner0");
        yield return null;
        steps.Add("inner1");
    }

    private IEnumerator Nested()
    {
        steps.Add("nested");
        // Makes the method an iterator that ends after its one step, without waiting for a frame.
        yield break;
    }

    private IEnumerator Outer(Host host)
    {
        steps.Add("outer");
        yield return host.StartRoutine(Inner());
        yield return Nested();
        steps.Add("outer-end");
    }

    private IEnumerator Forever(string name)
    {
        // Never ends by itself, so it stops only when its host stops it or is deactivated.
        while (true)
        {
            steps.Add(name);
            yield return null;
        }
    }

    private sealed class Host : Component
    {
        public int ticks;
        public int once;

        public void Tick() => ticks++;

        public void Once() => once++;
    }
}
