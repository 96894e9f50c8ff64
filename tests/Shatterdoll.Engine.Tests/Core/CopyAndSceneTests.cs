/*
 * Checks template copying through World.Instantiate, scene replacement through LoadSceneNow, and
 * the conversion between local and world placement in Node. Objects built without naming a world
 * belong to the one held in the field, so that world has to exist before a test creates them. The
 * copying tests use Linker, whose public fields carry over to the copy while its internal ones
 * start afresh, and Settings, a nested object that must be cloned and not shared.
 */
using System.Numerics;
using Shatterdoll.Engine;

namespace Shatterdoll.Engine.Tests.Core;

public sealed class CopyAndSceneTests : IDisposable
{
    private readonly World world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void CopyTakesSettingsAndRemapsReferencesInsideTheTemplate()
    {
        var outside = new SceneObject("outside");
        var template = new SceneObject("Template");
        var child = new SceneObject("Child");
        child.Node.SetParent(template.Node);
        // Set after parenting, so the value is purely local and SetParent has no chance to
        // recompute it.
        child.Node.LocalPosition = new Vector3(1, 2, 3);
        var link = template.AddComponent<Linker>();
        link.speed = 4.5f;
        link.target = child;
        link.targetNode = child.Node;
        link.other = outside;
        // The null entry checks that a copied array keeps its gaps while its other entry is
        // remapped to the copied child.
        link.peers = [child.AddComponent<Linker>(), null];
        link.settings = new Settings { count = 3, owner = child };
        link.secret = 42;

        var copy = world.Instantiate(template);
        var copied = copy.GetComponent<Linker>()!;
        var copiedChild = copy.Node.Find("Child")!.SceneObject;

        Assert.NotSame(template, copy);
        Assert.Equal(4.5f, copied.speed);
        Assert.Same(copiedChild, copied.target);
        Assert.Same(copiedChild.Node, copied.targetNode);
        // This object lies outside the template's tree, so it has no counterpart in the copy and
        // the reference must stay as it was.
        Assert.Same(outside, copied.other);
        Assert.Same(copiedChild.GetComponent<Linker>(), copied.peers![0]);
        Assert.Null(copied.peers[1]);
        // A shared Settings would let a change to the copy leak into the template.
        Assert.NotSame(link.settings, copied.settings);
        Assert.Equal(3, copied.settings!.count);
        Assert.Same(copiedChild, copied.settings.owner);
        Assert.Equal(0, copied.secret); // private state is not a setting
        Assert.Equal(new Vector3(1, 2, 3), copiedChild.Node.LocalPosition);
        // Both template Linkers had already counted 1 when they were added. Each copy starts at 0
        // and wakes once, giving 1 + 1 = 2; had the counter been copied, the sum would be 4.
        Assert.Equal(2, copied.awakeCalls + copiedChild.GetComponent<Linker>()!.awakeCalls);
    }

    [Fact]
    public void CopyOfAnInactiveTemplateSleepsUntilActivated()
    {
        var template = new SceneObject("T");
        template.AddComponent<Linker>();
        template.SetActive(false);
        var copy = world.Instantiate(template);
        // The template's own Linker woke inside AddComponent, before SetActive(false), so its
        // count is 1. The copy takes over the inactive state and must not wake yet.
        Assert.Equal(0, copy.GetComponent<Linker>()!.awakeCalls);
        copy.SetActive(true);
        Assert.Equal(1, copy.GetComponent<Linker>()!.awakeCalls);
    }

    [Fact]
    public void SceneLoadReplacesTheSceneButKeepsKeptObjects()
    {
        world.LoadSceneNow("One", 0, w => new SceneObject(w, "first"));
        var kept = new SceneObject("music");
        // The child is attached only after this call and is not registered itself, yet it must
        // survive the load along with its parent.
        world.KeepAcrossScenes(kept);
        var keptChild = new SceneObject("child");
        keptChild.Node.SetParent(kept.Node);
        var first = world.Find("first")!;

        world.LoadSceneNow("Two", 1, w => new SceneObject(w, "second"));
        Assert.True(first.IsDestroyed);
        Assert.False(kept.IsDestroyed);
        Assert.False(keptChild.IsDestroyed);
        Assert.Equal(1, world.SceneBuildIndex);
        Assert.NotNull(world.Find("second"));

        // Reloading the same scene builds it afresh.
        var second = world.Find("second")!;
        world.LoadSceneNow("Two", 1, w => new SceneObject(w, "second"));
        Assert.True(second.IsDestroyed);
        Assert.NotSame(second, world.Find("second"));
    }

    [Fact]
    public void NodeWorldPlacementFollowsParents()
    {
        var parent = new SceneObject("p");
        parent.Node.LocalPosition = new Vector3(10, 0, 0);
        parent.Node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        parent.Node.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("c");
        child.Node.SetParent(parent.Node, worldPositionStays: false);
        child.Node.LocalPosition = new Vector3(0, 0, 1);

        // The child's local (0, 0, 1) is scaled by 2 to (0, 0, 2), turned 90 degrees about Y to
        // (2, 0, 0), then moved by the parent's (10, 0, 0) to (12, 0, 0).
        AssertNear(new Vector3(12, 0, 0), child.Node.Position);
        // One world unit ahead is half a unit in the child's space: the parent scales by 2.
        AssertNear(new Vector3(0, 0, 0.5f), child.Node.InverseTransformPoint(child.Node.Position + child.Node.Forward));

        child.Node.SetParent(null, worldPositionStays: true);
        AssertNear(new Vector3(12, 0, 0), child.Node.Position);
        // With no parent left to supply it, the factor of 2 has to move into LocalScale for the
        // world size to stay.
        AssertNear(new Vector3(2, 2, 2), child.Node.LocalScale);
        child.Node.Position = new Vector3(1, 1, 1);
        // Without a parent, world and local space are the same.
        Assert.Equal(new Vector3(1, 1, 1), child.Node.LocalPosition);
    }

    /// <summary>
    /// Rotations leave small rounding errors, so vectors are compared by distance and not for
    /// equality.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Serializable]
    public sealed class Settings
    {
        public int count;
        public SceneObject? owner;
    }

    private sealed class Linker : Component
    {
        public float speed;
        public SceneObject? target;
        public Node? targetNode;
        public SceneObject? other;
        public Linker?[]? peers;
        public Settings? settings;
        internal int awakeCalls;
        internal int secret;

        protected internal override void Awake() => awakeCalls++;
    }
}
