using System.Numerics;

namespace Shatterdoll.Engine.Tests.UI;

/// <summary>A world with scripted input and one canvas at the reference size (1 pixel per unit).</summary>
internal sealed class UiFixture : IDisposable
{
    public UiFixture(Vector2? screen = null)
    {
        var size = screen ?? new Vector2(1280, 720);
        Screen.SetSize((int)size.X, (int)size.Y);
        Script = new ScriptedInput();
        World = new World();
        World.AddSystem(new InputSystem(Script));
        CanvasObject = new SceneObject(World, "Canvas");
        Canvas = CanvasObject.AddComponent<Canvas>();
    }

    public World World { get; }

    public ScriptedInput Script { get; }

    public SceneObject CanvasObject { get; }

    public Canvas Canvas { get; }

    public UiSystem Ui => World.GetSystem<UiSystem>()!;

    /// <summary>A child with a rect at a fixed top-left position and size (canvas units).</summary>
    public SceneObject Widget(string name, float x, float y, float w, float h, SceneObject? parent = null)
    {
        var obj = new SceneObject(World, name);
        obj.Node.SetParent((parent ?? CanvasObject).Node, worldPositionStays: false);
        obj.AddComponent<UiRect>().SetFixed(Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
        return obj;
    }

    public Button Button(string name, float x, float y, float w, float h, SceneObject? parent = null)
    {
        var obj = Widget(name, x, y, w, h, parent);
        obj.AddComponent<Image>();
        return obj.AddComponent<Button>();
    }

    /// <summary>Finger down at p for one frame, then up for one frame.</summary>
    public void Tap(Vector2 p, int finger = 0)
    {
        Script.Press(finger, p);
        World.RunFrame(0.02f);
        Script.Release(finger);
        World.RunFrame(0.02f);
    }

    public void Dispose()
    {
        World.Dispose();
        Screen.SetSize(1280, 720);
    }
}
