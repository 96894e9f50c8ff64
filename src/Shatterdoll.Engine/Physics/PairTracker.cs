namespace Shatterdoll.Engine;

/// <summary>
/// The pairs of colliders that touch or overlap, each kept from the step it starts to the step it
/// ends, by pair key and in a list swept after every step. Ended records are reused, so steady play
/// allocates nothing. Contacts and triggers each keep one.
/// </summary>
internal sealed class PairTracker<TPair>
    where TPair : ColliderPair, new()
{
    private readonly Dictionary<ulong, TPair> byKey = [];
    private readonly List<TPair> active = [];
    private readonly Stack<TPair> pool = new();

    public int Count => active.Count;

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

        pair.LastSeen = step;
        return pair;
    }

    /// <summary>
    /// Goes over every pair after <paramref name="step"/>: one not seen in it stays when
    /// <paramref name="keep"/> finds the two still touching, and otherwise leaves the tracker.
    /// <paramref name="report"/> hears of each pair that began, lasted or ended; an ended pair is
    /// the caller's until it hands it back through <see cref="Recycle"/>.
    /// </summary>
    public void Sweep(long step, Func<TPair, bool> keep, Action<TPair, PairChange> report)
    {
        for (var i = active.Count - 1; i >= 0; i--)
        {
            var pair = active[i];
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
}
