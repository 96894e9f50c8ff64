/*
 * Checks the queue that carries callbacks from other threads to the one that calls Drain. Post
 * only stores a callback; Drain runs what is waiting on its own thread, in posting order, and
 * returns how many it took. Callbacks posted during a drain wait for the next one, and one that
 * throws is logged without stopping the rest.
 */
using Shatterdoll.Engine.Jobs;

namespace Shatterdoll.Engine.Tests.Jobs;

public class MainThreadDispatcherTests
{
    [Fact]
    public void Callbacks_run_on_drain_in_posting_order()
    {
        var dispatcher = new MainThreadDispatcher();
        var seen = new List<int>();
        for (var i = 0; i < 50; i++)
        {
            // A for loop has one variable for all its closures, so without this copy every
            // callback would add 50, its value after the loop.
            var n = i;
            dispatcher.Post(() => seen.Add(n));
        }

        dispatcher.Post(s => seen.Add((int)s!), 50);
        Assert.Empty(seen);
        Assert.Equal(51, dispatcher.Drain());
        Assert.Equal(Enumerable.Range(0, 51), seen);
        Assert.Equal(0, dispatcher.Drain());
    }

    [Fact]
    public void Posts_from_many_threads_all_arrive_on_the_draining_thread_in_each_threads_order()
    {
        var dispatcher = new MainThreadDispatcher();
        var drainThread = Environment.CurrentManagedThreadId;
        var seen = new List<(int Thread, int Seq)>();
        // A plain int and a plain list are enough, because the callbacks should all run on the
        // draining thread.
        var wrongThread = 0;
        Parallel.For(0, 8, t =>
        {
            for (var s = 0; s < 100; s++)
            {
                var item = (t, s);
                dispatcher.Post(() =>
                {
                    if (Environment.CurrentManagedThreadId != drainThread)
                    {
                        wrongThread++;
                    }

                    seen.Add(item);
                });
            }
        });

        // Parallel.For returns only when its 8 * 100 posts are done, so one drain must deliver all
        // 800. Order is checked within each value of t only, as the loops interleave freely.
        dispatcher.Drain();
        Assert.Equal(0, wrongThread);
        Assert.Equal(800, seen.Count);
        foreach (var group in seen.GroupBy(x => x.Thread))
        {
            Assert.Equal(Enumerable.Range(0, 100), group.Select(x => x.Seq));
        }
    }

    [Fact]
    public void A_callback_posted_while_draining_waits_for_the_next_frame_and_a_failure_is_logged()
    {
        var dispatcher = new MainThreadDispatcher();
        var seen = new List<string>();
        using var log = Log.Record();
        dispatcher.Post(() =>
        {
            seen.Add("first");
            dispatcher.Post(() => seen.Add("reposted"));
        });
        dispatcher.Post(() => throw new InvalidOperationException("bad callback"));
        dispatcher.Post(() => seen.Add("after failure"));

        // The count of 3 includes the callback that threw, but not the one posted during the
        // drain.
        Assert.Equal(3, dispatcher.Drain());
        Assert.Equal(["first", "after failure"], seen);
        Assert.Contains(log.Errors, e => e.Contains("bad callback", StringComparison.Ordinal));

        dispatcher.Drain();
        Assert.Equal(["first", "after failure", "reposted"], seen);
    }
}
