/*
 * Runs routines as stacks of enumerators, resuming each one when the wait it last yielded is over.
 * Start registers a routine and runs its first stretch at once; later stretches come from Step,
 * which checks the waits and hands ready routines to Advance. Advance runs the top enumerator
 * until it yields something to wait for, ends or throws, and stores the wait on the routine for
 * Step to test. A finished or stopped routine is marked done as well as removed, because a
 * snapshot or an awaiting routine may still refer to it.
 */
using System.Collections;

namespace Shatterdoll.Engine;

/// <summary>Steps every running routine once per frame, after the frame updates.</summary>
internal sealed class RoutineRunner(World world)
{
    private readonly List<Routine> running = [];
    private Routine[] snapshot = new Routine[16];

    public int Count => running.Count;

    public Routine Start(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy)
        {
            throw new InvalidOperationException(
                $"Routine can't start on {owner.GetType().Name} of '{owner.Name}': its object is inactive or destroyed.");
        }

        var r = new Routine(owner, body);
        // Registered before its first step, so that a stop from inside that step finds it in the
        // list. The routine returned may already be done.
        running.Add(r);
        // The first step runs inside the start call, as callers expect.
        Advance(r);
        return r;
    }

    public void Stop(Routine r)
    {
        if (!r.IsDone)
        {
            r.IsDone = true;
            running.Remove(r);
        }
    }

    public void StopAll(Component owner)
    {
        // Goes backwards so that RemoveAt does not shift entries still to be visited.
        for (var i = running.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(running[i].Owner, owner))
            {
                running[i].IsDone = true;
                running.RemoveAt(i);
            }
        }
    }

    public void StopAll(SceneObject obj)
    {
        for (var i = running.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(running[i].Owner.SceneObject, obj))
            {
                running[i].IsDone = true;
                running.RemoveAt(i);
            }
        }
    }

    /// <summary>Resumes routines whose wait is over; fixedStep selects those waiting for physics.</summary>
    public void Step(bool fixedStep)
    {
        var n = running.Count;
        if (n == 0)
        {
            return;
        }

        if (snapshot.Length < n)
        {
            snapshot = new Routine[Math.Max(n, snapshot.Length * 2)];
        }

        // The bodies may start or stop routines, which changes the list, so the loop uses a copy.
        // Routines started meanwhile have already had their first step in Start.
        running.CopyTo(snapshot);
        var frame = world.Clock.FrameCount;
        for (var i = 0; i < n; i++)
        {
            var r = snapshot[i];
            snapshot[i] = null!;
            // A routine stopped by an earlier one in this pass is still in the snapshot, and its
            // done mark skips it here.
            if (r.IsDone || r.AwaitsFixedStep != fixedStep)
            {
                continue;
            }

            // Nothing resumes in the frame it yielded in; a fixed-step wait resumes at the next step.
            if (!fixedStep && r.LastStepFrame == frame)
            {
                continue;
            }

            if (r.Awaited is { IsDone: false })
            {
                continue;
            }

            if (r.Until is not null && !r.Until())
            {
                continue;
            }

            if (world.Clock.Elapsed < r.ResumeAt)
            {
                continue;
            }

            Advance(r);
        }
    }

    private void Advance(Routine r)
    {
        // The old wait is wiped first, so a plain null yield leaves only the frame check to hold
        // the routine back.
        r.Awaited = null;
        r.Until = null;
        r.AwaitsFixedStep = false;
        r.ResumeAt = float.NegativeInfinity;
        r.LastStepFrame = world.Clock.FrameCount;

        while (!r.IsDone)
        {
            var top = r.stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                // An exception in a nested enumerator ends the whole routine, outer levels
                // included; the other routines carry on.
                Stop(r);
                Log.Error($"Routine of {r.Owner.GetType().Name} on '{SafeName(r.Owner)}' failed: {e}", r.Owner);
                return;
            }

            if (r.IsDone)
            {
                return; // stopped from inside its own step
            }

            if (!moved)
            {
                r.stack.Pop();
                if (r.stack.Count == 0)
                {
                    Stop(r);
                    return;
                }

                continue; // the caller of a nested step goes on at once
            }

            switch (top.Current)
            {
                case null:
                    return;
                case Wait.WaitSeconds s:
                    // Measured in game time: a 0.5 s wait yielded at 4.0 ends in the first frame
                    // step where the clock reads 4.5 or more.
                    r.ResumeAt = world.Clock.Elapsed + s.Duration;
                    return;
                case Wait.WaitUntil u:
                    r.Until = u.Condition;
                    return;
                case Wait.WaitFixedStep:
                    r.AwaitsFixedStep = true;
                    return;
                case Routine other:
                    // Waiting on a finished routine costs no frame; the loop moves on at once.
                    if (other.IsDone)
                    {
                        continue;
                    }

                    r.Awaited = other;
                    return;
                case IEnumerator nested:
                    // The nested enumerator becomes the top and takes its first step in this same
                    // pass; the outer one resumes when it is popped.
                    r.stack.Push(nested);
                    continue;
                default:
                    return; // any other value waits one frame
            }
        }
    }

    private static string SafeName(Component c)
    {
        // Reading the name may throw InvalidOperationException, which must not escape while a
        // failure is being logged.
        try
        {
            return c.Name;
        }
        catch (InvalidOperationException)
        {
            return "?";
        }
    }
}
