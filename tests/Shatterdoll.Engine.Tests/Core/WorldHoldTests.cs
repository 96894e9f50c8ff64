/*
 * Checks World.Hold, which puts the game on hold while frames keep coming. During a hold the world
 * calls HeldFrame with the real frame time in place of updates, physics steps and routines, and
 * leaves simulated time alone. Ticker counts what the game did and Hold counts what the holder
 * received, so a test can compare the two. Setting Hold to null lets the game continue from where
 * it stood.
 */
using System.Collections;
using Shatterdoll.Engine;

namespace Shatterdoll.Engine.Tests.Core;

public sealed class WorldHoldTests : IDisposable
{
    private readonly World world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void AHeldWorldRunsOnlyTheHoldAndDrawsWhileItsGameStandsStill()
    {
        var ticker = new SceneObject("Ticker").AddComponent<Ticker>();
        // Start has run and the routine is under way after these frames, so the counters taken
        // below come from a game in full motion.
        world.RunFrames(5);
        var clock = world.Clock;
        var (updates, steps, resumes) = (ticker.Updates, ticker.Steps, ticker.Resumes);
        var (elapsed, fixedElapsed, simulated, frames) = (clock.Elapsed, clock.FixedElapsed, clock.SimulatedFrameCount, clock.FrameCount);
        var hold = new Hold();
        world.Hold = hold;

        world.RunFrames(10, 0.05f);

        Assert.Equal(10, hold.Frames);
        // Ten frames of 0.05 s add up to 0.5 s of real time, all of it passed to the hold.
        Assert.Equal(0.5f, hold.RealSeconds, 4);
        Assert.Equal((updates, steps, resumes), (ticker.Updates, ticker.Steps, ticker.Resumes));
        Assert.Equal((elapsed, fixedElapsed, simulated), (clock.Elapsed, clock.FixedElapsed, clock.SimulatedFrameCount));
        // Input still counts the frames, so scripts and recordings keep their frame numbers.
        Assert.Equal(frames + 10, clock.FrameCount);

        world.Hold = null;
        world.RunFrame(0.02f);
        // One frame brings exactly one more of each. The half second spent on hold is not caught
        // up with extra physics steps.
        Assert.Equal(updates + 1, ticker.Updates);
        Assert.Equal(steps + 1, ticker.Steps);
        Assert.Equal(resumes + 1, ticker.Resumes);
    }

    [Fact]
    public void AJobsFrameBudgetCountsOnlyTheFramesTheGameRan()
    {
        world.RunFrame(0.02f);
        var budget = new Shatterdoll.Engine.Jobs.FrameBudget(world.Clock, 2, forceAtEnd: true);
        world.Hold = new Hold();
        world.RunFrames(5);
        // Five held frames went by and none counted against the budget of two; the two frames
        // after the hold use it up.
        Assert.Equal(0, budget.FramesWaited);
        world.Hold = null;
        world.RunFrames(2);
        Assert.True(budget.Spent);
    }

    [Fact]
    public void AHoldThatFailsLetsTheWorldRunOn()
    {
        using var log = Log.Record();
        world.Hold = new Hold { Fail = true };
        world.RunFrame(0.02f);
        // A hold that throws is removed, so a broken one cannot freeze the game for good.
        Assert.Null(world.Hold);
        Assert.Contains(log.Errors, e => e.Contains("HeldFrame failed", StringComparison.Ordinal));
    }

    private sealed class Hold : IFrameHold
    {
        public int Frames { get; private set; }

        public float RealSeconds { get; private set; }

        public bool Fail { get; init; }

        public void HeldFrame(float realSeconds)
        {
            // Throws before the counters change, so a failed frame is not counted as held.
            if (Fail)
            {
                throw new InvalidOperationException("broken hold");
            }

            Frames++;
            RealSeconds += realSeconds;
        }
    }

    private sealed class Ticker : Component
    {
        public int Updates { get; private set; }

        public int Steps { get; private set; }

        public int Resumes { get; private set; }

        protected internal override void Start() => StartRoutine(Count());

        protected internal override void Update() => Updates++;

        protected internal override void FixedUpdate() => Steps++;

        private IEnumerator Count()
        {
            while (true)
            {
                // Also counts the first step, which runs inside StartRoutine; later steps come
                // once per frame that the game runs.
                Resumes++;
                yield return null;
            }
        }
    }
}
