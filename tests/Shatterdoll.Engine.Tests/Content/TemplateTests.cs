/*
 * Checks templates: object trees loaded from templates/ that stay asleep and serve as the source
 * of copies. The constructor writes an Axe template, which tests load through Resources, copy with
 * Instantiate, or place in a scene document with overrides. The main rule under test is that
 * references inside a copy lead into that same copy, while the cached template stays unchanged.
 * Other tests cover faulty templates, refused paths and loaders registered for further asset
 * types.
 */
using System.Numerics;
using Shatterdoll.Engine;

namespace Shatterdoll.Engine.Tests.Content;

public sealed class TemplateTests : IDisposable
{
    /// <summary>
    /// References run both ways: the root's Probe points down to blade and tip, and the blade's
    /// Probe points back up to Axe. Their paths start at the template's own root name, whatever a
    /// copy is called later.
    /// </summary>
    private const string Axe = """
        {
          "name": "Axe", "tag": "Weapon", "position": [0, 1, 0],
          "components": [ { "type": "Probe", "settings": { "speed": 3, "peer": { "ref": "Axe/blade" }, "anchor": { "ref": "Axe/blade/tip" } } } ],
          "children": [ { "name": "blade", "position": [0, 0.5, 0], "components": [ { "type": "Probe", "settings": { "target": { "ref": "Axe" } } } ],
                          "children": [ { "name": "tip" } ] } ]
        }
        """;

    private readonly World world = new();
    private readonly ContentFolder folder = new();

    public TemplateTests() => folder.Write("templates/Weapons/Prefabs/Axe.json", Axe);

    public void Dispose()
    {
        world.Dispose();
        folder.Dispose();
    }

    [Fact]
    public void LoadedTemplatesAreCachedAsleepAndHiddenFromSearches()
    {
        var template = Resources.Load<SceneObject>("Weapons/Prefabs/Axe")!;

        // Backslashes and the .json ending make no difference: both spellings reach the same
        // cached object.
        Assert.Same(template, Resources.Load<SceneObject>("Weapons\\Prefabs\\Axe.json"));
        Assert.Equal(0, template.GetComponent<Probe>()!.AwakeCalls);
        // Its own flag stays true, so a copy can wake without being switched on, while the
        // hierarchy counts the template as inactive and its Awake does not run.
        Assert.True(template.ActiveSelf);
        Assert.False(template.ActiveInHierarchy);
        Assert.Null(world.Find("Axe"));
        Assert.Null(world.FindWithTag("Weapon"));
        // Asking for inactive objects must not reveal templates either, or a search through the
        // scene could hand out the shared source.
        Assert.Null(world.FindObjectOfType<Probe>(includeInactive: true));
        Assert.Empty(world.FindObjectsOfType<Probe>(includeInactive: true));
        Assert.Empty(world.Objects);
        // Asking for a component type gives the component on the same cached root.
        Assert.Same(template.GetComponent<Probe>(), Resources.Load<Probe>("Weapons/Prefabs/Axe"));
        Assert.Null(Resources.Load<SceneObject>("Weapons/Prefabs/Sword"));

        // Templates outlive scene changes.
        world.LoadSceneNow("Next", 1, _ => { });
        Assert.Same(template, Resources.Load<SceneObject>("Weapons/Prefabs/Axe"));
    }

    [Fact]
    public void CopiesWakeActiveWithReferencesRemappedIntoThemselves()
    {
        var template = Resources.Load<SceneObject>("Weapons/Prefabs/Axe")!;
        var a = world.Instantiate(template);
        // A second copy exposes references that lead into the other copy, which a single one could
        // not show.
        var b = world.Instantiate(template);

        foreach (var copy in new[] { a, b })
        {
            var p = copy.GetComponent<Probe>()!;
            var blade = copy.Node.Find("blade")!.SceneObject;
            Assert.True(copy.ActiveInHierarchy);
            Assert.Equal(1, p.AwakeCalls);
            Assert.Equal(3f, p.speed);
            // Copied as it stands, peer would still be the blade of the template, so Instantiate
            // has to map it to the matching object in the copy.
            Assert.Same(blade.GetComponent<Probe>(), p.peer);
            Assert.Same(blade.Node.Find("tip"), p.anchor);
            Assert.Same(copy, blade.GetComponent<Probe>()!.target);
            Assert.Equal(new Vector3(0, 1, 0), copy.Node.Position);
        }

        // Both copies carry the tag, and the search returns the one made first.
        Assert.Same(a, world.FindWithTag("Weapon"));
    }

    [Fact]
    public void InstancesInDocumentsTakeOverridesAndAreReachableByPath()
    {
        // This template is itself built on the Axe template and changes speed from 3 to 9.
        folder.Write("templates/Weapons/GoldenAxe.json", """
            { "template": "Weapons/Prefabs/Axe", "name": "GoldenAxe",
              "overrides": [ { "component": "Probe", "settings": { "speed": 9 } } ] }
            """);
        // Left overrides parts of its instance, Right uses the derived template, and Holder has an
        // unnamed instance as a child. An override without a path applies to the root of the
        // instance, and one with a path starts below that root. References cross instance borders
        // in both directions of the document: Left points forward to Right, and Holder points back
        // into both.
        var roots = ContentLoader.LoadScene(world, """
            { "objects": [
              { "template": "Weapons/Prefabs/Axe", "name": "Left", "position": [-2, 0, 0], "rotation": [0, 180, 0], "layer": 3,
                "components": [ { "type": "Receiver" } ],
                "children": [ { "name": "handle" } ],
                "overrides": [
                  { "component": "Probe", "settings": { "count": 4, "target": { "ref": "Right" } } },
                  { "path": "blade", "component": "Probe", "enabled": false, "settings": { "speed": 0.5 } },
                  { "path": "blade/tip", "active": false, "position": [0, 2, 0] } ] },
              { "template": "Weapons/GoldenAxe", "name": "Right" },
              { "name": "Holder", "components": [ { "type": "Probe", "settings": { "peer": { "ref": "Left/blade" }, "target": { "ref": "Right/blade/tip" } } } ],
                "children": [ { "template": "Weapons/Prefabs/Axe" } ] }
            ] }
            """);

        var (left, right, holder) = (roots[0], roots[1], roots[2]);
        var lp = left.GetComponent<Probe>()!;
        var leftBlade = left.Node.Find("blade")!.SceneObject;
        // Keys beside "template" replace those of its root, so the position is [-2, 0, 0] and not
        // the template's [0, 1, 0].
        Assert.Equal(("Left", 3, new Vector3(-2, 0, 0)), (left.Name, left.Layer, left.Node.LocalPosition));
        Assert.True(Vector3.Distance(-Vector3.UnitZ, left.Node.Forward) < 1e-5f);
        // Overrides merge field by field: speed keeps the template's 3 while count becomes 4.
        Assert.Equal((3f, 4), (lp.speed, lp.count));
        Assert.Same(right, lp.target);
        Assert.Same(leftBlade.GetComponent<Probe>(), lp.peer);
        Assert.NotNull(left.GetComponent<Receiver>());
        Assert.NotNull(left.Node.Find("handle"));
        Assert.Equal(0.5f, leftBlade.GetComponent<Probe>()!.speed);
        Assert.False(leftBlade.GetComponent<Probe>()!.Enabled);
        Assert.False(leftBlade.Node.Find("tip")!.SceneObject.ActiveSelf);
        Assert.Equal(new Vector3(0, 2, 0), leftBlade.Node.Find("tip")!.LocalPosition);

        Assert.Equal(("Right", 9f), (right.Name, right.GetComponent<Probe>()!.speed));
        // The template's own reference must survive two levels of templates and end at the blade
        // of this instance.
        Assert.Same(right.Node.Find("blade")!.SceneObject.GetComponent<Probe>(), right.GetComponent<Probe>()!.peer);

        var hp = holder.GetComponent<Probe>()!;
        Assert.Same(leftBlade.GetComponent<Probe>(), hp.peer);
        Assert.Same(right.Node.Find("blade/tip")!.SceneObject, hp.target);
        var nested = holder.Node.Find("Axe")!;
        // The nested instance gives neither name nor position, so it takes both from the template.
        Assert.Equal(new Vector3(0, 1, 0), nested.LocalPosition);

        // The template itself is untouched by the overrides of its instances.
        Assert.Equal(0, Resources.Load<Probe>("Weapons/Prefabs/Axe")!.count);
    }

    [Fact]
    public void TemplateFieldsTakePathsAndFaultyTemplatesNameTheirOwnFile()
    {
        folder.Write("templates/Broken.json", """{ "name": "Broken", "components": [ { "type": "Probe", "settings": { "sped": 1 } } ] }""");
        folder.Write("templates/Loop.json", """{ "template": "Loop" }""");
        var roots = ContentLoader.LoadScene(world, """{ "objects": [ { "name": "A", "components": [ { "type": "Probe", "settings": { "prefab": "Weapons/Prefabs/Axe" } } ] } ] }""");
        // A SceneObject field filled from a path gets the shared template itself, not a copy of
        // it.
        Assert.Same(Resources.Load<SceneObject>("Weapons/Prefabs/Axe"), roots[0].GetComponent<Probe>()!.prefab);

        var broken = Assert.Throws<ContentException>(() => ContentLoader.LoadScene(world, """{ "objects": [ { "template": "Broken", "name": "B" } ] }""", "scenes/S.json"));
        // The message names both the scene that uses the template and, further on, the template
        // file that holds the mistake.
        Assert.Contains("scenes/S.json: B: template 'Broken' does not load:", broken.Message, StringComparison.Ordinal);
        Assert.Contains("templates/Broken.json: Broken: Probe.sped: unknown field", broken.Message, StringComparison.Ordinal);
        var direct = Assert.Throws<ContentException>(() => Resources.Load<SceneObject>("Broken"));
        Assert.Equal("templates/Broken.json: Broken: Probe.sped: unknown field", direct.Message);

        var missing = Assert.Throws<ContentException>(() => ContentLoader.LoadScene(world, """{ "objects": [ { "template": "Weapons/Sword" } ] }"""));
        // No name is given here, so the message calls the object Sword, after the last part of the
        // template path.
        Assert.Equal("scene.json: Sword: no template 'Weapons/Sword' (templates/Weapons/Sword.json does not exist)", missing.Message);

        var loop = Assert.Throws<ContentException>(() => Resources.Load<SceneObject>("Loop"));
        Assert.Contains("templates/Loop.json: template 'Loop' contains itself", loop.Message, StringComparison.Ordinal);

        // The first path gets as far as blade, which has a child tip but no edge. The second
        // override has no path, so it looks at the root, which has a Probe but no Receiver.
        var badOverride = Assert.Throws<ContentException>(() => ContentLoader.LoadScene(world, """
            { "objects": [ { "template": "Weapons/Prefabs/Axe", "overrides": [ { "path": "blade/edge", "component": "Probe" }, { "component": "Receiver" } ] } ] }
            """));
        Assert.Equal(
            [
                "scene.json: Axe: overrides[0].path: no object at 'blade/edge': 'blade' has no child 'edge'",
                "scene.json: Axe: overrides[1].component: the instance has no Receiver here",
            ],
            badOverride.Errors.Select(e => e.ToString()));
        // The one object is A from the first load: the failed loads left nothing behind, and
        // templates are not counted.
        Assert.Equal(1, world.ObjectCount);
    }

    [Fact]
    public void PathsLeavingTheContentFolderAreRefused()
    {
        // A path that climbs out of the folder is an argument error, unlike a missing template,
        // for which Load returns null.
        Assert.Throws<ArgumentException>(() => Resources.Load<SceneObject>("../secrets"));
        Assert.Throws<ArgumentException>(() => Resources.Load<SceneObject>(""));
    }

    [Fact]
    public void RegisteredLoadersServeAssetFieldsOncePerPath()
    {
        var loads = new List<string>();
        // The loader is tied to Mesh by what it returns, and its null for other paths becomes the
        // "no Mesh at" fault below.
        Resources.RegisterLoader(path =>
        {
            loads.Add(path);
            return path.StartsWith("Meshes/", StringComparison.Ordinal) ? new Mesh(path) : null;
        });
        try
        {
            var roots = ContentLoader.LoadScene(world, """
                { "objects": [ { "name": "A", "components": [ { "type": "MeshCarrier", "settings": { "mesh": "Meshes/Cube", "spares": ["Meshes/Cube", "Meshes/Ball"] } } ] } ] }
                """);
            var c = roots[0].GetComponent<MeshCarrier>()!;
            Assert.Equal("Meshes/Cube", c.mesh!.Name);
            Assert.Same(c.mesh, c.spares![0]);
            // Three uses make two loads: Meshes/Cube is named twice, and the second use gets the
            // mesh already loaded.
            Assert.Equal(["Meshes/Cube", "Meshes/Ball"], loads);

            var e = Assert.Throws<ContentException>(() => ContentLoader.LoadScene(world, """
                { "objects": [ { "name": "A", "components": [ { "type": "MeshCarrier", "settings": { "mesh": "Elsewhere/Cube" } } ] } ] }
                """));
            Assert.Equal("scene.json: A: MeshCarrier.mesh: no Mesh at 'Elsewhere/Cube'", e.Message);
        }
        finally
        {
            // The registration is static and would outlast this test, so it is removed even when
            // an assertion fails.
            Resources.RemoveLoader(typeof(Mesh));
        }
    }
}
