/*
 * Checks when the world calls component and system hooks: on adding, activation, frames,
 * destruction and shutdown. Most tests build objects, run frames by hand and compare
 * Recorder.Journal with the exact sequence expected. They clear the journal between phases,
 * because it is static and keeps growing, and the constructor clears it before each test. The
 * small private components and systems provoke the harder cases, such as destroying, spawning or
 * throwing from inside a hook.
 */
using Shatterdoll.Engine;

namespace Shatterdoll.Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    private readonly World world = new();

    public LifecycleTests() => Recorder.Journal.Clear();

    public void Dispose() => world.Dispose();

    [Fact]
    public void HooksRunInTheDocumentedOrderAcrossAFrameAndDestruction()
    {
        var obj = new SceneObject("a");
        obj.AddComponent<Recorder>().label = "a";
        // Awake and OnEnable ran inside AddComponent, before the label was set.
        Assert.Equal(["r.Awake", "r.OnEnable"], Recorder.Journal);
        Recorder.Journal.Clear();

        world.RunFrame(0.02f);
        Assert.Equal(["a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate"], Recorder.Journal);

        Recorder.Journal.Clear();
        world.Destroy(obj);
        Assert.False(obj.IsDestroyed); // deferred to the end of the frame
        world.RunFrame(0.02f);
        // Start does not run again. The object still gets its full frame of updates, and its
        // teardown follows LateUpdate.
        Assert.Equal(["a.FixedUpdate", "a.Update", "a.LateUpdate", "a.OnDisable", "a.OnDestroy"], Recorder.Journal);
        Assert.True(obj.IsDestroyed);
    }

    [Fact]
    public void InactiveObjectsWakeOnFirstActivationAndDisableWhenParentGoesInactive()
    {
        var parent = new SceneObject("p");
        var child = new SceneObject("c");
        child.Node.SetParent(parent.Node);
        // The parent goes inactive before the component is added; otherwise Awake and OnEnable
        // would run inside AddComponent.
        parent.SetActive(false);
        var rec = child.AddComponent<Recorder>();
        Assert.Empty(Recorder.Journal);

        parent.SetActive(true);
        Assert.Equal(["r.Awake", "r.OnEnable"], Recorder.Journal);
        Recorder.Journal.Clear();

        parent.SetActive(false);
        // Only the parent was switched off: the child loses ActiveInHierarchy and gets OnDisable,
        // but its ActiveSelf stays true.
        Assert.Equal(["r.OnDisable"], Recorder.Journal);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);

        world.RunFrame(0.02f);
        Assert.Equal(["r.OnDisable"], Recorder.Journal); // no start and no updates while inactive
        Recorder.Journal.Clear();
        // The component already had its OnDisable when the parent went inactive, so switching it
        // off now adds no second entry.
        rec.Enabled = false;
        parent.SetActive(true);
        Assert.Empty(Recorder.Journal); // disabled components stay quiet
        rec.Enabled = true;
        // Awake is missing here because it runs once in a component's life, while OnEnable runs at
        // every return.
        Assert.Equal(["r.OnEnable"], Recorder.Journal);
    }

    [Fact]
    public void QuitRunsQuitHooksBeforeDestruction()
    {
        new SceneObject("q").AddComponent<Recorder>();
        world.RunFrame(0.02f);
        Recorder.Journal.Clear();
        var saved = false;
        world.Quitting += () => saved = true;
        world.Shutdown();
        // The quit hook comes while the component is still enabled, so it can work with live
        // objects before OnDisable and OnDestroy.
        Assert.Equal(["r.OnApplicationQuit", "r.OnDisable", "r.OnDestroy"], Recorder.Journal);
        Assert.True(saved);
    }

    [Fact]
    public void DelayedDestroyWaitsForItsTime()
    {
        var obj = new SceneObject("d");
        world.Destroy(obj, 0.5f);
        // Four frames of 0.1 s bring the clock to 0.4 s, short of the 0.5 s delay; the fifth frame
        // below reaches it.
        world.RunFor(0.4f, 0.1f);
        Assert.False(obj.IsDestroyed);
        world.RunFor(0.1f, 0.1f);
        Assert.True(obj.IsDestroyed);
    }

    [Fact]
    public void DestroyHooksMayDestroyMoreAtOnceOrAtTheEndOfTheSameFrame()
    {
        // Labelled adds the Recorder before DestroyChain is added to the same object, so
        // a.OnDestroy is written before the chain's own OnDestroy takes b down.
        var a = Labelled("a");
        Labelled("a1").Node.SetParent(a.Node);
        var b = Labelled("b");
        Labelled("b1").Node.SetParent(b.Node);
        var c = Labelled("c");
        var chain = a.AddComponent<DestroyChain>();
        chain.now = b;
        chain.later = c;
        // Lets the objects go through Start and a full frame first, so that the journal afterwards
        // holds only the frame with the destruction.
        world.RunFrame(0.02f);
        Recorder.Journal.Clear();

        world.Destroy(a);
        world.RunFrame(0.02f);
        // a's subtree is disabled first; b goes inside a's destroy pass; c follows in the same frame.
        Assert.Equal(
            ["a.OnDisable", "a1.OnDisable", "a.OnDestroy", "b.OnDisable", "b1.OnDisable", "b.OnDestroy", "b1.OnDestroy", "a1.OnDestroy", "c.OnDisable", "c.OnDestroy"],
            Recorder.Journal.Where(e => e.EndsWith("OnDisable", StringComparison.Ordinal) || e.EndsWith("OnDestroy", StringComparison.Ordinal)));
        Assert.All(new[] { a, b, c }, o => Assert.True(o.IsDestroyed));
        // The children a1 and b1 are not checked one by one; a count of zero covers them.
        Assert.Equal(0, world.ObjectCount);
    }

    [Fact]
    public void ObjectsAddedDuringAFrameStartBeforeTheirFirstUpdate()
    {
        var spawner = new SceneObject("s").AddComponent<Spawner>();
        world.RunFrame(0.02f);
        // The new object wakes at once inside the spawner's Update, but its Start and Update are
        // left to the next frame.
        Assert.Equal(["r.Awake", "r.OnEnable"], Recorder.Journal);
        Recorder.Journal.Clear();
        world.RunFrame(0.02f);
        Assert.Equal("r.Start", Recorder.Journal[0]);
        Assert.Equal(2, spawner.spawned); // one spawn, on the first of its two updates
    }

    [Fact]
    public void FailingHookIsLoggedAndTheFrameGoesOn()
    {
        using var log = Log.Record();
        // The failing object is created first, so its Update runs before the good one's and would
        // stop it if the exception got out.
        new SceneObject("bad").AddComponent<Thrower>();
        new SceneObject("good").AddComponent<Recorder>().label = "g";
        world.RunFrame(0.02f);
        Assert.Contains("g.Update", Recorder.Journal);
        Assert.Contains(log.Errors, e => e.StartsWith("Thrower.Update on 'bad' failed", StringComparison.Ordinal));
    }

    [Fact]
    public void FindByNamePathTagAndType()
    {
        var root = new SceneObject("Root") { Tag = "Player" };
        var torso = new SceneObject("torso");
        torso.Node.SetParent(root.Node);
        torso.AddComponent<Recorder>();
        Assert.Same(torso, world.Find("torso"));
        Assert.Same(torso, world.Find("Root/torso"));
        Assert.Same(root, world.FindWithTag("Player"));
        Assert.Same(torso.GetComponent<Recorder>(), world.FindObjectOfType<Recorder>());
        torso.SetActive(false);
        // Find skips inactive objects, and FindObjectOfType reaches them only when asked to.
        Assert.Null(world.Find("torso"));
        Assert.NotNull(world.FindObjectOfType<Recorder>(includeInactive: true));
    }

    [Fact]
    public void ASystemMayAddAnotherWhileTheFrameRunsIt()
    {
        var first = world.AddSystem(new AddingSystem());
        world.RunFrames(2);
        Assert.NotNull(world.GetSystem<CountingSystem>());
        // Two calls in two frames mean the system added during the first BeginFrame pass already
        // ran in that pass. The second RequireSystem call finds it again and does not start a new
        // one.
        Assert.Equal(2, world.GetSystem<CountingSystem>()!.frames);
        Assert.Equal(2, first.frames);
    }

    /// <summary>
    /// The label is set after Awake and OnEnable have run, so those two entries read "r" and only
    /// later hooks carry the name.
    /// </summary>
    private static SceneObject Labelled(string name)
    {
        var obj = new SceneObject(name);
        obj.AddComponent<Recorder>().label = name;
        return obj;
    }

    /// <summary>Destroys one object at once and asks for another at the end of the frame when its own goes.</summary>
    private sealed class DestroyChain : Component
    {
        public SceneObject? now;
        public SceneObject? later;

        protected internal override void OnDestroy()
        {
            // The immediate call runs the hooks of now before returning, while the other call only
            // queues later.
            World.DestroyImmediate(now!);
            World.Destroy(later!);
        }
    }

    private sealed class AddingSystem : WorldSystem
    {
        public int frames;

        protected internal override void BeginFrame()
        {
            frames++;
            World.RequireSystem<CountingSystem>();
        }
    }

    private sealed class CountingSystem : WorldSystem
    {
        public int frames;

        protected internal override void BeginFrame() => frames++;
    }

    private sealed class Spawner : Component
    {
        public int spawned;

        protected internal override void Update()
        {
            // The counter goes up in every Update, but only the first, which sees 0, spawns. It
            // therefore counts updates, not spawned objects.
            if (spawned++ == 0)
            {
                new SceneObject("late").AddComponent<Recorder>();
            }
        }
    }

    private sealed class Thrower : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }
}
