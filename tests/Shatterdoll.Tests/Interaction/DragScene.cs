using System.Numerics;
using Shatterdoll.Engine;

namespace Shatterdoll.Tests.Interaction;

/// <summary>
/// A camera at (0, 0, -10) looking along +z at floating boxes, a drag tool over every layer, and
/// scripted fingers; positions of boxes are turned into screen points for the touches.
/// </summary>
internal sealed class DragScene : IDisposable
{
    public DragScene()
    {
        World = new World();
        World.AddSystem(new InputSystem(Script));
        var cam = new SceneObject(World, "Main Camera") { Tag = Camera.MainCameraTag };
        cam.Node.Position = new Vector3(0, 0, -10);
        Camera = cam.AddComponent<Camera>();
        Tool = new SceneObject(World, "DragTool").AddComponent<MultiDragRigidbody>();
        Tool.layerMask = LayerMask.Everything;
        World.RunFrame(0.02f);
    }

    public World World { get; }

    public ScriptedInput Script { get; } = new();

    public Camera Camera { get; }

    public MultiDragRigidbody Tool { get; }

    /// <summary>A unit box without gravity, with its own drag values so a restore can be told from the defaults.</summary>
    public RigidBody Box(string name, Vector3 position, string tag = "Untagged")
    {
        var obj = new SceneObject(World, name) { Tag = tag };
        obj.Node.Position = position;
        obj.AddComponent<BoxCollider>().Size = Vector3.One;
        var body = obj.AddComponent<RigidBody>();
        body.UseGravity = false;
        body.Drag = 0.3f;
        body.AngularDrag = 0.07f;
        return body;
    }

    public Vector2 ScreenOf(Vector3 world)
    {
        var p = Camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    public void Frame() => World.RunFrame(0.02f);

    public void Dispose() => World.Dispose();
}
