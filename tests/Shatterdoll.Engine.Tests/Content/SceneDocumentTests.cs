/*
 * Loads scenes from JSON text into a world and checks two sides: the objects, settings and
 * references that come out, and the messages thrown for faults. The good documents mostly use
 * Probe as the receiving component, and its Awake counter and snapshot show when things happened.
 * The faulty ones end in a ContentException whose text or error list is compared. When a call
 * passes no file name, messages speak of scene.json. xUnit makes a new instance for each case, so
 * objects from one case cannot disturb the counts in another.
 */
using System.Numerics;
using Shatterdoll.Engine;

namespace Shatterdoll.Engine.Tests.Content;

public sealed class SceneDocumentTests : IDisposable
{
    private readonly World world = new();
    private readonly ContentFolder folder = new();

    public void Dispose()
    {
        world.Dispose();
        folder.Dispose();
    }

    [Fact]
    public void EveryKindOfValueArrivesBeforeAwake()
    {
        var roots = ContentLoader.LoadScene(world, """
            { "objects": [ {
              "name": "A", "tag": "Player", "layer": 8, "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": 2,
              "components": [ { "type": "Probe", "settings": {
                "speed": 2.5, "count": 7, "flag": true, "label": "hi",
                "v2": [1, 2], "v3": [1, 2, 3], "v4": [1, 2, 3, 4], "turn": [0, 0, 0.7071068, 0.7071068],
                "tint": [1, 0.5, 0], "hexTint": "#FF000080",
                "shape": "Sphere", "sides": ["Left", "Top"], "moreSides": "Left, Right",
                "numbers": [3, 1, 2], "weights": [0.5, 0.25],
                "tuning": { "steps": 9, "offset": [0, 1, 0] },
                "range": { "max": 4 },
                "tunings": [ { "strength": 2 }, { "inner": { "steps": 1 } } ],
                "maybe": 3,
                "mask": -5, "layers": [0, 8],
                "Power": 6.5
              } } ]
            } ] }
            """);

        var a = Assert.Single(roots);
        var p = a.GetComponent<Probe>()!;
        Assert.Equal(("A", "Player", 8), (a.Name, a.Tag, a.Layer));
        Assert.Equal(new Vector3(1, 2, 3), a.Node.LocalPosition);
        // A scale written as one number is spread over the three axes.
        Assert.Equal(new Vector3(2), a.Node.LocalScale);
        // Forward starts as +Z, so a turn of 90 degrees about y brings it to +X. The tolerance
        // absorbs float rounding.
        Assert.True(Vector3.Distance(new Vector3(1, 0, 0), a.Node.Forward) < 1e-5f);
        Assert.Equal((2.5f, 7, true, "hi"), (p.speed, p.count, p.flag, p.label));
        Assert.Equal((new Vector2(1, 2), new Vector3(1, 2, 3), new Vector4(1, 2, 3, 4)), (p.v2, p.v3, p.v4));
        // The four numbers are the quaternion's x, y, z and w. Here z and w are the sine and
        // cosine of 45 degrees, which makes a turn of 90 degrees about z and takes +X to +Y.
        Assert.True(Vector3.Distance(new Vector3(0, 1, 0), Vector3.Transform(Vector3.UnitX, p.turn)) < 1e-5f);
        // Three numbers leave alpha at 1.
        Assert.Equal(new Color(1, 0.5f, 0, 1), p.tint);
        // The last hex pair is alpha: 80 in hex is 128.
        Assert.Equal(Color.FromBytes(255, 0, 0, 128), p.hexTint);
        // Flags can be written as a list of names or as one comma-separated text: Left with Top is
        // 1 | 4 = 5, Left with Right is 1 | 2 = 3.
        Assert.Equal((Shape.Sphere, Sides.Left | Sides.Top, Sides.Left | Sides.Right), (p.shape, p.sides, p.moreSides));
        Assert.Equal([3, 1, 2], p.numbers!);
        Assert.Equal([0.5f, 0.25f], p.weights!);
        // Fields a record leaves out keep their defaults.
        Assert.Equal((1f, 9, new Vector3(0, 1, 0)), (p.tuning.strength, p.tuning.steps, p.tuning.offset));
        // The document sets max alone. min keeps the -1 from Probe's initialiser instead of
        // falling to the struct's zero, so the loader has to start from the value already in the
        // field.
        Assert.Equal((-1f, 4f), (p.range.min, p.range.max));
        Assert.Equal(2f, p.tunings![0].strength);
        Assert.Equal(1, p.tunings[1].inner!.steps);
        Assert.Equal(3f, p.maybe);
        // A mask written as a number is taken as raw bits, while a list holds layer numbers: [0,
        // 8] gives 1 + 256 = 257.
        Assert.Equal((-5, (1 << 0) | (1 << 8)), (p.mask.Value, p.layers.Value));
        Assert.Equal(6.5f, p.Power);
        Assert.Equal(1, p.AwakeCalls);
    }

    [Fact]
    public void EulerAnglesTurnAboutZThenXThenY()
    {
        // Object A shows the order of x and y. Were y applied first, forward would go from +Z to
        // +X, and the x turn would then leave it there instead of pointing it down.
        var roots = ContentLoader.LoadScene(world, """{ "objects": [ { "name": "A", "rotation": [90, 90, 0] }, { "name": "B", "rotation": [0, 0, 90] } ] }""");
        // x 90 takes forward to down; the y turn after it leaves down alone.
        Assert.True(Vector3.Distance(new Vector3(0, -1, 0), roots[0].Node.Forward) < 1e-5f);
        // A turn about z alone carries right from +X to +Y, which pins down the sign of the angle.
        Assert.True(Vector3.Distance(new Vector3(0, 1, 0), roots[1].Node.Right) < 1e-5f);
    }

    [Fact]
    public void ReferencesResolveAcrossTheDocumentBeforeAnyAwake()
    {
        // A stands before Figure, so its references point forward in the document and cannot be
        // resolved while A itself is being built. The reference inside tuning checks that nested
        // records are resolved too.
        var roots = ContentLoader.LoadScene(world, """
            { "objects": [
              { "name": "A", "components": [ { "type": "Probe", "settings": {
                  "peer": { "ref": "Figure/torso" },
                  "peers": [ { "ref": "Figure/torso", "component": "Probe" }, null ],
                  "target": { "ref": "Figure" },
                  "anchor": { "ref": "Figure/torso/arm" },
                  "tuning": { "owner": { "ref": "Figure/torso" } } } } ] },
              { "name": "Figure", "children": [ { "name": "torso", "components": [ { "type": "Probe" } ],
                "children": [ { "name": "arm" } ] } ] }
            ] }
            """);

        var p = roots[0].GetComponent<Probe>()!;
        var torso = roots[1].Node.Find("torso")!.SceneObject;
        // The reference names an object, and the type of the field decides what is taken from it:
        // a Probe field gets the component, a Node field the node, a SceneObject field the object
        // itself.
        Assert.Same(torso.GetComponent<Probe>(), p.peer);
        // PeerAtAwake was copied inside Awake and would be null if the reference had been set
        // afterwards.
        Assert.Same(p.peer, p.PeerAtAwake);
        // A null written in the list stays as an element, so indexes match the document.
        Assert.Equal([torso.GetComponent<Probe>(), null], p.peers!);
        Assert.Same(roots[1], p.target);
        Assert.Same(torso.Node.Find("arm"), p.anchor);
        Assert.Same(torso, p.tuning.owner);
    }

    /// <summary>
    /// Pairs the JSON of one component, placed on object A, with text that the message must
    /// contain. The cases lean on the document around them: Twins has two children named t, so
    /// Twins/t matches 2 objects, and Twins itself carries no Probe. A name that differs only in
    /// case is still refused, but earns a suggestion. The simple name Twin is ambiguous because two
    /// test classes share it.
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        { """{ "type": "Probee" }""", "scene.json: A: components[0]: unknown type 'Probee'" },
        { """{ "type": "probe" }""", "unknown type 'probe' (did you mean 'Probe'?)" },
        { """{ "type": "AbstractPart" }""", "scene.json: A: components[0]: AbstractPart is abstract" },
        { """{ "type": "Twin" }""", "ambiguous type 'Twin': Shatterdoll.Engine.Tests.Content.Left.Twin, Shatterdoll.Engine.Tests.Content.Right.Twin" },
        { """{ "type": "Probe", "settings": { "sped": 1 } }""", "scene.json: A: Probe.sped: unknown field" },
        { """{ "type": "Probe", "settings": { "Speed": 1 } }""", "scene.json: A: Probe.Speed: unknown field (did you mean 'speed'?)" },
        { """{ "type": "Probe", "settings": { "secret": 1 } }""", "scene.json: A: Probe.secret: not a setting" },
        { """{ "type": "Probe", "settings": { "hidden": 1 } }""", "scene.json: A: Probe.hidden: not a setting" },
        { """{ "type": "Probe", "settings": { "peer": { "ref": "B" } } }""", "scene.json: A: Probe.peer: no object at 'B'" },
        { """{ "type": "Probe", "settings": { "peer": { "ref": "A/x" } } }""", "scene.json: A: Probe.peer: no object at 'A/x': 'A' has no child 'x'" },
        { """{ "type": "Probe", "settings": { "peer": { "ref": "Twins/t" } } }""", "'Twins/t' matches 2 objects" },
        { """{ "type": "Probe", "settings": { "peer": { "ref": "Twins" } } }""", "scene.json: A: Probe.peer: 'Twins' has no Probe" },
        { """{ "type": "Probe", "settings": { "peer": { "ref": "A", "component": "Receiver" } } }""", "Probe.peer: Receiver is not a Probe" },
        { """{ "type": "Probe", "settings": { "speed": "fast" } }""", "scene.json: A: Probe.speed: expects a number, not the text \"fast\"" },
        { """{ "type": "Probe", "settings": { "count": 1.5 } }""", "Probe.count: expects a whole number" },
        { """{ "type": "Probe", "settings": { "v3": [1, 2] } }""", "Probe.v3: expects [x, y, z], not a list of 2" },
        { """{ "type": "Probe", "settings": { "tint": "#12" } }""", "Probe.tint: expects a colour" },
        { """{ "type": "Probe", "settings": { "shape": "Hexagon" } }""", "Probe.shape: 'Hexagon' is not a Shape (Cube, Sphere)" },
        { """{ "type": "Probe", "settings": { "shape": "Cube, Sphere" } }""", "Probe.shape: Shape takes one name" },
        { """{ "type": "Probe", "settings": { "numbers": [1, "2"] } }""", "Probe.numbers[1]: expects a whole number" },
        { """{ "type": "Probe", "settings": { "tuning": { "stepz": 2 } } }""", "Probe.tuning.stepz: unknown field of Tuning" },
        { """{ "type": "Probe", "settings": { "prefab": "Nowhere/Thing" } }""", "Probe.prefab: no template 'Nowhere/Thing' (templates/Nowhere/Thing.json does not exist)" },
        { """{ "type": "Probe", "settings": { "callback": null } }""", "Probe.callback: Action cannot be set from a document" },
        { """{ "type": "Probe", "bogus": 1 }""", "scene.json: A: components[0].bogus: unknown key" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void FaultsNameTheFileTheObjectAndTheSetting(string component, string expected)
    {
        // With two dollar signs, double braces mark the inserted value and the single braces of
        // the JSON stay literal.
        var json = $$"""
            { "objects": [
              { "name": "A", "components": [ {{component}} ] },
              { "name": "Twins", "children": [ { "name": "t" }, { "name": "t" } ] }
            ] }
            """;
        var e = Assert.Throws<ContentException>(() => ContentLoader.LoadScene(world, json));
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
        // A faulty document leaves nothing behind.
        Assert.Equal(0, world.ObjectCount);
    }

    [Fact]
    public void OneLoadReportsEveryFault()
    {
        // Holds five separate faults: an unknown key, a layer out of range, an unknown type, a
        // value of the wrong kind and a reference to a missing object. Loading has to carry on
        // past each of them for the full list to appear.
        var e = Assert.Throws<ContentException>(() => ContentLoader.LoadScene(world, """
            { "objects": [
              { "name": "A", "posiiton": [0, 0, 0], "layer": 40, "components": [ { "type": "Nope" },
                { "type": "Probe", "settings": { "speed": true, "peer": { "ref": "Missing" } } } ] }
            ] }
            """, "scenes/Level1.json"));
        // The comparison covers order as well as text. A component of unknown type is named by its
        // index, as in components[0], while a fault within a known one is named by type and field,
        // as in Probe.speed.
        Assert.Equal(
            [
                "scenes/Level1.json: A: posiiton: unknown key: an object takes name, tag, layer, active, position, rotation, scale, components, children",
                "scenes/Level1.json: A: layer: expects a whole number from 0 to 31, not the number 40",
                "scenes/Level1.json: A: components[0]: unknown type 'Nope'",
                "scenes/Level1.json: A: Probe.speed: expects a number, not true",
                "scenes/Level1.json: A: Probe.peer: no object at 'Missing': the document has no top-level object 'Missing'",
            ],
            e.Errors.Select(x => x.ToString()));
    }

    [Fact]
    public void MalformedJsonNamesTheFile()
    {
        var e = Assert.Throws<ContentException>(() => ContentLoader.LoadScene(world, """{ "objects": [ { "name": "A" } """, "scenes/Broken.json"));
        Assert.StartsWith("scenes/Broken.json: not valid JSON:", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void FullNamesSettleAmbiguity()
    {
        var roots = ContentLoader.LoadScene(world, """
            { "objects": [ { "name": "A", "components": [
              { "type": "Shatterdoll.Engine.Tests.Content.Left.Twin" }, { "type": "Shatterdoll.Engine.Tests.Content.Right.Twin", "enabled": false } ] } ] }
            """);
        // IsType demands the exact class, so this tells the two Twins apart and also shows that
        // components keep the order of the document.
        Assert.IsType<Left.Twin>(roots[0].Components[0]);
        Assert.False(Assert.IsType<Right.Twin>(roots[0].Components[1]).Enabled);
    }

    [Fact]
    public void InactiveObjectsAndDisabledComponentsSleepUntilWoken()
    {
        var roots = ContentLoader.LoadScene(world, """
            { "objects": [ { "name": "A", "active": false, "components": [ { "type": "Probe" } ] },
                           { "name": "B", "components": [ { "type": "Probe", "enabled": false } ] } ] }
            """);
        var a = roots[0].GetComponent<Probe>()!;
        // The component exists and can be fetched, but its Awake waits while the object is
        // inactive.
        Assert.Equal(0, a.AwakeCalls);
        Assert.False(roots[1].GetComponent<Probe>()!.Enabled);
        roots[0].SetActive(true);
        // The delayed Awake ran within SetActive, with no frame run in between.
        Assert.Equal(1, a.AwakeCalls);
    }
}
