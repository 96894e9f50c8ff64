/*
 * Checks how pausing, single steps and time scale act on physics, routines and component hooks. A
 * falling ball shows whether physics moved, and Counter records updates, fixed updates and the end
 * of a timed wait. Frames are run with Scene.Step as their length, so that one unscaled frame
 * matches one physics step. Pausing freezes simulated time but not the frames themselves, so
 * Update goes on while FixedUpdate stands still.
 */
using System.Collections;
using System.Numerics;
using Shatterdoll.Engine;
using Shatterdoll.Engine.Tests.Physics;

namespace Shatterdoll.Engine.Tests.Core;

public sealed class TimeScaleTests : IDisposable
{
    private readonly World world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void APauseStopsPhysicsAndTimedRoutinesButNotFrameUpdatesAndAStepAdvancesExactlyOnePhysicsStep()
    {
        var ball = Scene.Ball("ball", new Vector3(0f, 10f, 0f));
        var host = new SceneObject("host").AddComponent<Counter>();
        host.StartRoutine(WaitThenMark(host, 0.1f));
        // Gets the ball falling before the pause while the timed wait is still open, so both have
        // something to freeze.
        world.RunFrames(2, Scene.Step);
        var y = ball.Position.Y;
        var simulated = world.Clock.Elapsed;

        world.Clock.Paused = true;
        var updates = host.Updates;
        world.RunFrames(30, Scene.Step);
        Assert.Equal(y, ball.Position.Y);
        Assert.Equal(simulated, world.Clock.Elapsed);
        Assert.Equal(updates + 30, host.Updates); // menus and the camera still get their frames
        Assert.False(host.Marked);
        // The scaled frame time is zero while paused, but the unscaled one still reports the real
        // length of the frame.
        Assert.Equal(0f, world.Clock.FrameDeltaTime);
        Assert.Equal(Scene.Step, world.Clock.UnscaledFrameDeltaTime);

        var fixedBefore = host.FixedUpdates;
        // Only requests the step; the next RunFrame carries it out, with the world still paused.
        world.Clock.StepOnce();
        world.RunFrame(Scene.Step);
        Assert.Equal(fixedBefore + 1, host.FixedUpdates);
        Assert.True(ball.Position.Y < y, "the step moved the falling ball");
        Assert.Equal(simulated + Scene.Step, world.Clock.Elapsed, 5);
        var stepped = ball.Position.Y;
        world.RunFrames(5, Scene.Step);
        // The request is used up by one frame: five more paused frames leave the ball where the
        // step put it.
        Assert.Equal(stepped, ball.Position.Y);

        world.Clock.Paused = false;
        world.RunFrames(5, Scene.Step);
        Assert.True(ball.Position.Y < stepped);
        // The timed wait survived the pause and finishes once the clock moves again.
        Assert.True(host.Marked);
    }

    [Fact]
    public void AStepAskedForWhileRunningIsNotKeptForALaterPause()
    {
        var host = new SceneObject("host").AddComponent<Counter>();
        // The world is running here, so the request has nothing to do and must lapse; kept, it
        // would add one FixedUpdate after the pause below.
        world.Clock.StepOnce();
        world.RunFrame(Scene.Step);
        world.Clock.Paused = true;
        var fixedBefore = host.FixedUpdates;
        world.RunFrames(3, Scene.Step);
        Assert.Equal(fixedBefore, host.FixedUpdates);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(0.25f)]
    public void SlowMotionStretchesAFallByItsFactor(float scale)
    {
        var normal = FramesToFall(1f);
        var slow = FramesToFall(scale);
        // At half speed a fall should take about twice as many frames. Movement happens in whole
        // frames, hence the margin of three either way.
        Assert.InRange(slow, (normal / scale) - 3, (normal / scale) + 3);
    }

    private int FramesToFall(float scale)
    {
        // Each fall gets its own world, so the two runs share no objects and no clock. The floor
        // and ball below go into this one and not into the field's world, since running w is what
        // moves the ball.
        using var w = new World();
        Scene.Floor();
        var ball = Scene.Ball("ball", new Vector3(0f, 5f, 0f));
        w.Clock.TimeScale = scale;
        var frames = 0;
        // The limit of 2000 frames ends the loop if the ball never drops below 1.
        while (ball.Position.Y > 1f && frames < 2000)
        {
            w.RunFrame(Scene.Step);
            frames++;
        }

        return frames;
    }

    private static IEnumerator WaitThenMark(Counter host, float seconds)
    {
        yield return Wait.Seconds(seconds);
        host.Marked = true;
    }

    private sealed class Counter : Component
    {
        public int Updates { get; private set; }

        public int FixedUpdates { get; private set; }

        public bool Marked { get; set; }

        protected internal override void Update() => Updates++;

        protected internal override void FixedUpdate() => FixedUpdates++;
    }
}
