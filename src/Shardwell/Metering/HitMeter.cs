using System.Collections;
using Shatterdoll.Engine;

namespace Shardwell;

/// <summary>
/// Main-thread time of every hit on a voxel object, summed over the frames it touches: the steps
/// of its destruction routine (the call itself included), the steps of the mesh rebuild that
/// takes its voxels out, and the physics work of taking changed colliders in (the model's new
/// hull, released fragments) in those frames. A hit is done once its routine has ended, the
/// rebuild after it is installed and a physics step has taken the new collider in. Physics work
/// in a frame with several hits open is shared between them. The simulation of the pieces a hit
/// sends flying is not the hit's: it is the physics of bodies like any other.
/// </summary>
public sealed class HitMeter : WorldSystem
{
    // A hit still open this many frames after it began is closed with what it has.
    private const int FrameLimit = 120;

    private readonly List<Hit> open = [];
    private readonly FrameTimes finished = new(256);
    private TimeSpan physicsSeen;
    private PhysicsWorld? physics;
    private VoxelObject? installed;

    /// <summary>Hits measured to the end.</summary>
    public int Count => finished.Count;

    /// <summary>Main-thread milliseconds of the first hit measured to the end; 0 before one.</summary>
    public double FirstMilliseconds { get; private set; }

    /// <summary>Milliseconds of the last hit measured to the end; 0 before one.</summary>
    public double LastMilliseconds { get; private set; }

    /// <summary>{"mean", "p50", "p95", "p99", "max"} over the finished hits, in milliseconds.</summary>
    public System.Text.Json.Nodes.JsonObject Summary() => finished.Summary();

    /// <summary>The destruction routine of a hit on <paramref name="target"/>, its steps timed as the hit's.</summary>
    internal IEnumerator Metered(VoxelObject target, IEnumerator destruction)
    {
        if (open.Count == 0)
        {
            // Physics work before the hit (the level's own, since the last frame) is not its.
            TakePhysics();
        }

        var hit = new Hit(target, World.Clock.FrameCount);
        open.Add(hit);
        return new MeteredSteps(Run(hit, destruction), this, t => hit.Spent += t);
    }

    /// <summary>The mesh rebuild routine of <paramref name="target"/>, its steps timed as the hits waiting for it.</summary>
    internal IEnumerator MeteredRebuild(VoxelObject target, IEnumerator rebuild) =>
        new MeteredSteps(RebuildThenInstalled(target, rebuild), this, t => Share(target, t));

    /// <summary>The physics engine's shape work so far (<see cref="PhysicsWorld.ShapeBuildTime"/>).</summary>
    internal TimeSpan PhysicsWork => (physics ??= World.GetSystem<PhysicsWorld>())?.ShapeBuildTime ?? TimeSpan.Zero;

    /// <summary>Physics work a metered step did itself (a push that made a body take its shape): already in the step's time.</summary>
    internal void CountedInStep(TimeSpan work) => physicsSeen += work;

    protected override void EndFrame()
    {
        if (open.Count == 0)
        {
            TakePhysics();
            return;
        }

        var physicsWork = TakePhysics();
        var steps = (physics ??= World.GetSystem<PhysicsWorld>())?.StepCount ?? 0;
        var frame = World.Clock.FrameCount;
        for (var i = open.Count - 1; i >= 0; i--)
        {
            var hit = open[i];
            hit.Spent += physicsWork / open.Count;
            var installedAndTaken = hit.Installed && steps > hit.StepsAtInstall;
            if ((hit.RoutineDone && (installedAndTaken || !hit.Target.RebuildPending)) || frame - hit.StartFrame >= FrameLimit || hit.Target.IsDestroyed)
            {
                open.RemoveAt(i);
                Finish(hit);
            }
        }
    }

    private TimeSpan TakePhysics()
    {
        var total = PhysicsWork;
        var work = total - physicsSeen;
        physicsSeen = total;
        return work;
    }

    private void Finish(Hit hit)
    {
        var ms = hit.Spent.TotalMilliseconds;
        if (finished.Count == 0)
        {
            FirstMilliseconds = ms;
        }

        LastMilliseconds = ms;
        finished.Add(hit.Spent.TotalSeconds);
    }

    private static IEnumerator Run(Hit hit, IEnumerator destruction)
    {
        yield return destruction;
        hit.RoutineDone = true;
    }

    private IEnumerator RebuildThenInstalled(VoxelObject target, IEnumerator rebuild)
    {
        yield return rebuild;
        // Marked once this last step's time is shared out (Share), so the install is counted.
        installed = target;
    }

    // A rebuild's step belongs to the hits of its object still waiting for it, shared between them.
    private void Share(VoxelObject target, TimeSpan t)
    {
        var waiting = 0;
        foreach (var hit in open)
        {
            if (ReferenceEquals(hit.Target, target) && !hit.Installed)
            {
                waiting++;
            }
        }

        foreach (var hit in open)
        {
            if (ReferenceEquals(hit.Target, target) && !hit.Installed)
            {
                hit.Spent += t / waiting;
            }
        }

        if (!ReferenceEquals(installed, target))
        {
            return;
        }

        installed = null;
        var steps = (physics ??= World.GetSystem<PhysicsWorld>())?.StepCount ?? 0;
        foreach (var hit in open)
        {
            // Hits still in their routine wait for the next rebuild, which takes their voxels out.
            if (ReferenceEquals(hit.Target, target) && hit.RoutineDone && !hit.Installed)
            {
                hit.Installed = true;
                hit.StepsAtInstall = steps;
            }
        }
    }

    private sealed class Hit(VoxelObject target, int startFrame)
    {
        public VoxelObject Target { get; } = target;

        public int StartFrame { get; } = startFrame;

        public TimeSpan Spent { get; set; }

        public bool RoutineDone { get; set; }

        public bool Installed { get; set; }

        public long StepsAtInstall { get; set; }
    }
}
