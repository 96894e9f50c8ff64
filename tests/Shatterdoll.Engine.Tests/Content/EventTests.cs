/*
 * Checks events whose listeners are written in JSON documents: how they are bound on loading,
 * called, copied with a template and reported when faulty. The usual path is that a document gives
 * an Emitter listeners on a Receiver, the test invokes the event, and the Receiver's journal shows
 * which calls arrived and in what order. Listeners from a document are called persistent, and
 * those added in code are runtime listeners; the two are counted and copied differently. Each test
 * gets its own world and content folder.
 */
using System.Numerics;
using Shatterdoll.Engine;

namespace Shatterdoll.Engine.Tests.Content;

public sealed class EventTests : IDisposable
{
    private readonly World world = new();
    private readonly ContentFolder folder = new();

    /// <summary>
    /// xUnit calls this after each test, also after a failed one, so the content root does not stay
    /// pointed at this test's folder.
    /// </summary>
    public void Dispose()
    {
        world.Dispose();
        folder.Dispose();
    }

    [Fact]
    public void BoundListenersRunInDocumentOrderThenRuntimeOnes()
    {
        // Gun names Target and Lamp before the document has defined them, so targets can only be
        // resolved once the objects exist. The listeners cover the ways to fill parameters: the
        // event's own arguments, a fixed "argument" from the document, or none. Without
        // "component", as for Lamp, the method is looked up on the SceneObject itself.
        var roots = ContentLoader.LoadScene(world, """
            { "objects": [
              { "name": "Gun", "components": [ { "type": "Emitter", "settings": {
                  "onPing": [ { "target": "Target", "component": "Receiver", "method": "Ping" },
                              { "target": "Target", "component": "Receiver", "method": "Say", "argument": "bang" },
                              { "target": "Lamp", "method": "SetActive", "argument": false } ],
                  "onValue": [ { "target": "Target", "component": "Receiver", "method": "Take" },
                               { "target": "Target", "component": "Receiver", "method": "Ping" },
                               { "target": "Target", "component": "Receiver", "method": "Count" } ],
                  "onPoint": [ { "target": "Target", "component": "Receiver", "method": "At" },
                               { "target": "Target", "component": "Receiver", "method": "Take", "argument": 7 } ],
                  "onThree": [ { "target": "Target", "component": "Receiver", "method": "Ping" } ] } } ] },
              { "name": "Target", "components": [ { "type": "Receiver" } ] },
              { "name": "Lamp" }
            ] }
            """);
        // The roots come back in document order: Gun, Target, Lamp.
        var emitter = roots[0].GetComponent<Emitter>()!;
        var calls = roots[1].GetComponent<Receiver>()!.calls;
        var runtime = 0;
        // Writes into the Receiver's own journal, so its place among the bound calls can be seen.
        emitter.onPing.AddListener(() => calls.Add($"runtime {++runtime}"));

        emitter.onPing.Invoke();
        emitter.onValue.Invoke(2.5f);
        emitter.onPoint.Invoke(new Vector3(1, 2, 3), 0.5f);
        emitter.onThree.Invoke(1, 2, 3);

        // Two bound calls leave no entry here: SetActive acts on Lamp, and Count only returns a
        // number. "Take 7" shows a fixed argument used in place of the event's vector and float,
        // and "runtime 1" comes after the bound listeners of onPing.
        Assert.Equal(["Ping", "Say bang", "runtime 1", "Take 2.5", "Ping", "At 1,2,3 0.5", "Take 7", "Ping"], calls);
        Assert.False(roots[2].ActiveSelf);
        // Three listeners come from the document; the one added in code is not counted.
        Assert.Equal(3, emitter.onPing.PersistentListenerCount);
        Assert.Equal("SetActive", emitter.onPing.GetPersistentMethodName(2));
        Assert.Same(roots[2], emitter.onPing.GetPersistentTarget(2));
    }

    [Fact]
    public void CopiesCallTheirOwnTargetsAndDropRuntimeListeners()
    {
        // The target path starts at the template's own root, so in each copy it has to lead to
        // that copy's spring.
        folder.Write("templates/Trap.json", """
            { "name": "Trap", "components": [ { "type": "Emitter", "settings": {
                "onPing": [ { "target": "Trap/spring", "component": "Receiver", "method": "Ping" } ] } } ],
              "children": [ { "name": "spring", "components": [ { "type": "Receiver" } ] } ] }
            """);
        var template = Resources.Load<SceneObject>("Trap")!;
        var runtime = 0;
        // Added to the template before it is copied, so a copy that took over runtime listeners
        // would raise the counter.
        template.GetComponent<Emitter>()!.onPing.AddListener(() => runtime++);
        var a = world.Instantiate(template);
        var b = world.Instantiate(template);

        // Only the first copy's event is invoked; the journals of the second copy and of the
        // template must stay empty, or the copies would share a target.
        a.GetComponent<Emitter>()!.onPing.Invoke();

        Assert.Equal(["Ping"], a.Node.Find("spring")!.SceneObject.GetComponent<Receiver>()!.calls);
        Assert.Empty(b.Node.Find("spring")!.SceneObject.GetComponent<Receiver>()!.calls);
        Assert.Empty(template.Node.Find("spring")!.SceneObject.GetComponent<Receiver>()!.calls);
        Assert.Equal(0, runtime);
        // The copy still has its bound listener, as the Ping above shows, so ListenerCount covers
        // runtime listeners only.
        Assert.Equal(0, a.GetComponent<Emitter>()!.onPing.ListenerCount);
    }

    [Fact]
    public void DestroyedTargetsAreSkippedAndFailingListenersLogged()
    {
        // The order matters: the destroyed target comes first and the failing call second, so the
        // last Ping arrives only if neither of them ends the run.
        var roots = ContentLoader.LoadScene(world, """
            { "objects": [
              { "name": "Gun", "components": [ { "type": "Emitter", "settings": { "onPing": [
                  { "target": "Gone", "component": "Receiver", "method": "Ping" },
                  { "target": "Target", "component": "Receiver", "method": "Fail" },
                  { "target": "Target", "component": "Receiver", "method": "Ping" } ] } } ] },
              { "name": "Target", "components": [ { "type": "Receiver" } ] },
              { "name": "Gone", "components": [ { "type": "Receiver" } ] }
            ] }
            """);
        // Destroyed at once, so the target is already gone when the event is invoked.
        world.DestroyImmediate(roots[2]);
        var ev = roots[0].GetComponent<Emitter>()!.onPing;
        var removed = 0;
        void Listener() => removed++;
        ev.AddListener(Listener);
        // The method name is turned into a new delegate here, so removal has to go by equality and
        // not by the same instance.
        ev.RemoveListener(Listener);
        using var log = Log.Record();

        ev.Invoke();

        Assert.Equal(["Ping"], roots[1].GetComponent<Receiver>()!.calls);
        Assert.Equal(0, removed);
        // Exactly one error: the failing listener is logged, while the skipped target adds none.
        // Invoke itself must not throw.
        var error = Assert.Single(log.Errors);
        Assert.StartsWith("Event listener Receiver.Fail on 'Target' failed: System.InvalidOperationException: listener broke", error, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each row has one fault, and the message must give the path to the part at fault. At needs a
    /// vector and a float, but onValue offers one float. Emitter exists on Gun but not on Target.
    /// Without "component" the search for Ping moves to SceneObject, which has no such method.
    /// </summary>
    [Theory]
    [InlineData("""{ "target": "Target", "component": "Receiver", "method": "Pong" }""", "Emitter.onValue[0].method: Receiver has no public method 'Pong'")]
    [InlineData("""{ "target": "Target", "component": "Receiver", "method": "At" }""", "Emitter.onValue[0].method: Receiver.At takes (Vector3, Single); a listener method takes the event's arguments (Single), nothing, or one \"argument\"")]
    [InlineData("""{ "target": "Target", "component": "Receiver", "method": "Say", "argument": 3 }""", "Emitter.onValue[0].argument: expects a text, not the number 3")]
    [InlineData("""{ "target": "Nobody", "component": "Receiver", "method": "Ping" }""", "Emitter.onValue[0].target: no object at 'Nobody'")]
    [InlineData("""{ "target": "Target", "component": "Emitter", "method": "Ping" }""", "Emitter.onValue[0].component: 'Target' has no Emitter")]
    [InlineData("""{ "target": "Target", "method": "Ping" }""", "Emitter.onValue[0].method: SceneObject has no public method 'Ping'")]
    [InlineData("""{ "method": "Ping" }""", "Emitter.onValue[0]: a listener needs \"target\"")]
    public void FaultyListenersAreNamed(string listener, string expected)
    {
        // The two dollar signs make {{listener}} the inserted text, while single braces stay part
        // of the JSON.
        var e = Assert.Throws<ContentException>(() => ContentLoader.LoadScene(world, $$"""
            { "objects": [
              { "name": "Gun", "components": [ { "type": "Emitter", "settings": { "onValue": [ {{listener}} ] } } ] },
              { "name": "Target", "components": [ { "type": "Receiver" } ] }
            ] }
            """));
        // Compares only the start, so a message may go on with further hints. The document was
        // passed as text without a path, and the message calls it scene.json.
        Assert.StartsWith($"scene.json: Gun: {expected}", e.Message, StringComparison.Ordinal);
    }
}
