namespace Shatterdoll.Engine;

/// <summary>
/// The pairs of colliders that touch or overlap, each kept from the step it starts to the step it
/// ends, by pair key and in a list swept after every step. A pair whose two sides both rest
/// (asleep or static) is set aside: nothing about it can change until something wakes or loses a
/// shape (<see cref="Disturb"/>), so a settled pile costs the sweep nothing. Ended records are
/// reused, so steady play allocates nothing. Contacts and triggers each keep one.
/// </summary>
internal sealed class PairTracker<TPair>
    where TPair : ColliderPair, new()
{
    private readonly Dictionary<ulong, TPair> byKey = [];
    private readonly List<TPair> active = [];
    private readonly List<TPair> resting = [];
    private readonly Stack<TPair> pool = new();
    private bool disturbed;

    /// <summary>Pairs touching now, resting ones included.</summary>
    public int Count => byKey.Count;

    /// <summary>Pairs set aside because both sides rest.</summary>
    public int RestingCount => resting.Count;

    /// <summary>The pair of <paramref name="a"/> and <paramref name="b"/>, started (new) when they were not paired yet; seen in <paramref name="step"/>.</summary>
    public TPair See(Collider a, Collider b, long step)
    {
        var key = PhysicsWorld.PairKey(a.Id, b.Id);
        if (!byKey.TryGetValue(key, out var pair))
        {
            pair = pool.Count > 0 ? pool.Pop() : new TPair();
            pair.A = a;
            pair.B = b;
            pair.IsNew = true;
            byKey.Add(key, pair);
            active.Add(pair);
        }
        else if (pair.RestingAt >= 0)
        {
            Unrest(pair);
        }

        pair.LastSeen = step;
        return pair;
    }

    /// <summary>Something may have woken or lost its shape: the next sweep looks at the resting pairs again.</summary>
    public void Disturb() => disturbed = true;

    /// <summary>
    /// Goes over every pair after <paramref name="step"/>: one not seen in it is set aside when
    /// <paramref name="rests"/> finds both sides resting, stays when <paramref name="keep"/> finds
    /// the two still touching, and otherwise leaves the tracker. <paramref name="report"/> hears of
    /// each pair that began, lasted (resting pairs say nothing) or ended; an ended pair is the
    /// caller's until it hands it back through <see cref="Recycle"/>.
    /// </summary>
    public void Sweep(long step, Func<TPair, bool> rests, Func<TPair, bool> keep, Action<TPair, PairChange> report)
    {
        if (disturbed)
        {
            disturbed = false;
            for (var i = resting.Count - 1; i >= 0; i--)
            {
                if (i < resting.Count && !rests(resting[i]))
                {
                    Unrest(resting[i]);
                }
            }
        }

        for (var i = active.Count - 1; i >= 0; i--)
        {
            var pair = active[i];
            if (pair.LastSeen != step && !pair.IsNew && rests(pair))
            {
                active[i] = active[^1];
                active.RemoveAt(active.Count - 1);
                pair.RestingAt = resting.Count;
                resting.Add(pair);
                continue;
            }

            if (pair.LastSeen != step && keep(pair))
            {
                pair.LastSeen = step;
            }

            if (pair.LastSeen != step)
            {
                byKey.Remove(PhysicsWorld.PairKey(pair.A.Id, pair.B.Id));
                active[i] = active[^1];
                active.RemoveAt(active.Count - 1);
                report(pair, PairChange.Ended);
            }
            else if (pair.IsNew)
            {
                pair.IsNew = false;
                report(pair, PairChange.Began);
            }
            else
            {
                report(pair, PairChange.Lasted);
            }
        }
    }

    /// <summary>Takes back an ended pair for reuse.</summary>
    public void Recycle(TPair pair)
    {
        pair.A = pair.B = null!;
        pool.Push(pair);
    }

    private void Unrest(TPair pair)
    {
        var at = pair.RestingAt;
        var last = resting[^1];
        resting[at] = last;
        last.RestingAt = at;
        resting.RemoveAt(resting.Count - 1);
        pair.RestingAt = -1;
        active.Add(pair);
    }
}
