/*
 * Checks that components wake and start by the number in their ExecutionOrder attribute, lowest
 * first, with creation order deciding between equals. EarlyRecorder (-50) and LateRecorder (10)
 * write into Recorder.Journal beside Recorder itself (0), so one list shows how hooks of different
 * types interleave. The journal is static, so the constructor clears it before each test.
 */
using Shatterdoll.Engine;

namespace Shatterdoll.Engine.Tests.Core;

public sealed class ExecutionOrderTests : IDisposable
{
    private readonly World world = new();

    public ExecutionOrderTests() => Recorder.Journal.Clear();

    public void Dispose() => world.Dispose();

    [Fact]
    public void A_scene_wakes_lower_orders_first_then_the_rest_in_creation_order()
    {
        world.LoadSceneNow("Test", 0, _ =>
        {
            // Labels are set after AddComponent and still show up in the Awake entries, because
            // waking is held back until the scene's builder has returned.
            new SceneObject("a").AddComponent<Recorder>().label = "a";
            var b = new SceneObject("b");
            b.AddComponent<Recorder>().label = "b";
            b.AddComponent<EarlyRecorder>().label = "early";
            new SceneObject("c").AddComponent<LateRecorder>().label = "late";
            new SceneObject("d").AddComponent<Recorder>().label = "d";
        });

        // Order -50 comes first although it was added third, then the three of order 0 as created,
        // then 10. Awake and OnEnable run as a pair for one component before the next one wakes.
        Assert.Equal(
            ["early.Awake", "early.OnEnable", "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable", "d.Awake", "d.OnEnable", "late.Awake", "late.OnEnable"],
            Recorder.Journal);
        Recorder.Journal.Clear();
        world.RunFrame(0.001f);
        // Start waits for the first frame and follows the same order.
        Assert.Equal(["early.Start", "a.Start", "b.Start", "d.Start", "late.Start"], Recorder.Journal.Where(e => e.EndsWith(".Start", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_copied_template_wakes_by_the_same_order()
    {
        var template = new SceneObject("t");
        template.AddComponent<Recorder>().label = "plain";
        new SceneObject("child").Node.SetParent(template.Node);
        template.Node.GetChild(0).SceneObject.AddComponent<EarlyRecorder>().label = "early";
        // Drops the entries made when the template's own components woke, so that only the copy's
        // hooks remain.
        Recorder.Journal.Clear();

        world.Instantiate(template);

        // The child's component wakes before the root's, so order counts across the copied tree
        // and not object by object. The labels are already right in Awake because public fields
        // are copied before waking.
        Assert.Equal(["early.Awake", "early.OnEnable", "plain.Awake", "plain.OnEnable"], Recorder.Journal);
    }

    [Fact]
    public void The_order_is_read_from_the_attribute_and_inherited()
    {
        Assert.Equal(0, ExecutionOrderAttribute.Of(typeof(Recorder)));
        Assert.Equal(-50, ExecutionOrderAttribute.Of(typeof(EarlyRecorder)));
        // EarlierChild carries no attribute of its own, so -50 can only come from its base class.
        Assert.Equal(-50, ExecutionOrderAttribute.Of(typeof(EarlierChild)));
    }

    [ExecutionOrder(-50)]
    private class EarlyRecorder : Component
    {
        public string label = "e";

        protected internal override void Awake() => Recorder.Journal.Add($"{label}.Awake");

        protected internal override void OnEnable() => Recorder.Journal.Add($"{label}.OnEnable");

        protected internal override void Start() => Recorder.Journal.Add($"{label}.Start");
    }

    private sealed class EarlierChild : EarlyRecorder
    {
    }

    [ExecutionOrder(10)]
    private sealed class LateRecorder : Component
    {
        public string label = "l";

        protected internal override void Awake() => Recorder.Journal.Add($"{label}.Awake");

        protected internal override void OnEnable() => Recorder.Journal.Add($"{label}.OnEnable");

        protected internal override void Start() => Recorder.Journal.Add($"{label}.Start");
    }
}
