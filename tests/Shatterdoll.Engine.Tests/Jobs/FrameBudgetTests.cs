using Shatterdoll.Engine;
using Shatterdoll.Engine.Jobs;

namespace Shatterdoll.Engine.Tests.Jobs;

public sealed class FrameBudgetTests
{
    // frame-bound, force at end, budget, frames waited, job done -> due
    [Theory]
    [InlineData(false, true, 2, 0, true, true)]    // free-running: a finished job is taken at once
    [InlineData(false, true, 2, 1, false, false)]
    [InlineData(false, true, 2, 2, false, true)]   // forced at the end of the budget
    [InlineData(false, false, 2, 9, false, false)] // an owner that never waits keeps polling
    [InlineData(true, false, 2, 0, true, false)]   // frame-bound: done early is not taken early
    [InlineData(true, false, 2, 1, true, false)]
    [InlineData(true, false, 2, 2, false, true)]   // and late is waited for at its frame
    [InlineData(true, true, 0, 0, false, true)]    // a budget of 0 takes it in the frame it started
    public void ResultsAreDueByTheClockMode(bool frameBound, bool forceAtEnd, int budget, int waited, bool done, bool due)
    {
        using var world = new World();
        world.Clock.FrameBoundJobs = frameBound;
        var budgetAtStart = new FrameBudget(world.Clock, budget, forceAtEnd);
        world.RunFrames(waited, 0.02f);

        Assert.Equal(waited, budgetAtStart.FramesWaited);
        Assert.Equal(due, budgetAtStart.IsDue(done));
    }
}
