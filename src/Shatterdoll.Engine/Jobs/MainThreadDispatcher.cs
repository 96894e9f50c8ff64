using System.Collections.Concurrent;

namespace Shatterdoll.Engine.Jobs;

/// <summary>
/// Brings callbacks from worker or SDK threads onto the main thread. Any thread may post; the
/// frame loop calls <see cref="Drain"/> once per frame, which runs the callbacks in the order
/// they were posted. A callback posted while draining runs on the next frame, so a callback that
/// reposts itself cannot stall a frame.
/// </summary>
public sealed class MainThreadDispatcher
{
    private readonly ConcurrentQueue<(Action<object?> Callback, object? State)> queue = new();

    /// <summary>The dispatcher the engine's frame loop drains.</summary>
    public static MainThreadDispatcher Instance { get; } = new();

    /// <summary>Callbacks waiting for the next drain.</summary>
    public int PendingCount => queue.Count;

    /// <summary>Queues <paramref name="callback"/> for the main thread. Thread-safe.</summary>
    public void Post(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        queue.Enqueue((static s => ((Action)s!)(), callback));
    }

    /// <summary>Queues <paramref name="callback"/> with a state object, so hot callers need no closure.</summary>
    public void Post(Action<object?> callback, object? state)
    {
        ArgumentNullException.ThrowIfNull(callback);
        queue.Enqueue((callback, state));
    }

    /// <summary>
    /// Runs the callbacks that were queued when the drain began, oldest first. A failing callback
    /// is logged as an error and the rest still run. Returns the number run.
    /// </summary>
    public int Drain()
    {
        var pending = queue.Count;
        var ran = 0;
        while (ran < pending && queue.TryDequeue(out var item))
        {
            ran++;
            try
            {
                item.Callback(item.State);
            }
#pragma warning disable CA1031 // One broken callback must not stop the frame or the callbacks behind it.
            catch (Exception error)
#pragma warning restore CA1031
            {
                Log.Error($"Main-thread callback failed: {error.Message}\n{error.StackTrace}");
            }
        }

        return ran;
    }
}
