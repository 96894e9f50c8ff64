/*
 * Holds pending calls to parameterless component methods, found by reflection, and makes them once
 * the game clock reaches their due time. Add turns a method name into an entry in the list, and
 * Step goes through a snapshot of that list, so a called method can add entries without disturbing
 * the loop. Entries added during a Step are first looked at in the next one. One-off entries leave
 * the list just before their call, while repeating ones stay with a later due time.
 */
using System.Reflection;

namespace Shatterdoll.Engine;

/// <summary>Delayed and repeating calls of a component's method by name.</summary>
internal sealed class InvokeScheduler(World world)
{
    /// <summary>
    /// Shared by all schedulers, hence the lock in Resolve. A null value records a failed lookup,
    /// so the type is not searched again.
    /// </summary>
    private static readonly Dictionary<(Type, string), MethodInfo?> MethodCache = [];
    private readonly List<Entry> entries = [];
    private Entry[] snapshot = new Entry[8];

    public void Add(Component target, string methodName, float delay, float rate)
    {
        ArgumentNullException.ThrowIfNull(methodName);
        var method = Resolve(target.GetType(), methodName);
        if (method is null)
        {
            Log.Error($"Trying to invoke method {target.GetType().Name}.{methodName}, but it has no parameterless method of that name.", target);
            return;
        }

        // A negative delay counts as 0. A rate of 0 or less makes a one-off call.
        entries.Add(new Entry(target, methodName, method, world.Clock.Elapsed + Math.Max(0f, delay), rate));
    }

    public void Cancel(Component target, string? methodName) =>
        entries.RemoveAll(e => ReferenceEquals(e.Target, target) && (methodName is null || e.Name == methodName));

    public bool IsInvoking(Component target, string? methodName) =>
        entries.Exists(e => ReferenceEquals(e.Target, target) && (methodName is null || e.Name == methodName));

    public void Step()
    {
        var n = entries.Count;
        if (n == 0)
        {
            return;
        }

        if (snapshot.Length < n)
        {
            snapshot = new Entry[Math.Max(n, snapshot.Length * 2)];
        }

        entries.CopyTo(snapshot);
        var now = world.Clock.Elapsed;
        for (var i = 0; i < n; i++)
        {
            var e = snapshot[i];
            // Clearing the slot keeps the reused array from holding on to removed entries and
            // their components.
            snapshot[i] = null!;
            if (e.Cancelled)
            {
                continue;
            }

            if (e.Target.IsDestroyed)
            {
                e.Cancelled = true;
                entries.Remove(e);
                continue;
            }

            if (now < e.Due)
            {
                continue;
            }

            // Calls wait while the object is inactive, as a component's own timers would.
            if (!e.Target.SceneObject.ActiveInHierarchy)
            {
                continue;
            }

            if (e.Rate > 0f)
            {
                // Counts from the previous due time, not from now, so lateness does not add up:
                // due 1.0 with rate 0.5, called at 1.02, is next due at 1.5. An entry several
                // periods behind catches up by one call per Step.
                e.Due += e.Rate;
            }
            else
            {
                e.Cancelled = true;
                entries.Remove(e);
            }

            try
            {
                e.Method.Invoke(e.Target, null);
            }
            catch (TargetInvocationException ex)
            {
                Log.Error($"Invoked method {e.Target.GetType().Name}.{e.Name} failed: {ex.InnerException}", e.Target);
            }
        }
    }

    private static MethodInfo? Resolve(Type type, string name)
    {
        lock (MethodCache)
        {
            if (!MethodCache.TryGetValue((type, name), out var m))
            {
                // Walks up from the most derived type because reflection does not return a base
                // class's private methods through a derived type.
                for (var t = type; t is not null && m is null; t = t.BaseType)
                {
                    m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
                }

                MethodCache[(type, name)] = m;
            }

            return m;
        }
    }

    private sealed class Entry(Component target, string name, MethodInfo method, float due, float rate)
    {
        public Component Target { get; } = target;

        public string Name { get; } = name;

        public MethodInfo Method { get; } = method;

        public float Due { get; set; } = due;

        public float Rate { get; } = rate;

        public bool Cancelled { get; set; }
    }
}
