using System.Numerics;
using Shatterdoll.Engine;

namespace Shatterdoll.Tests.Shell;

/// <summary>A world over the repository's content folder with scripted input and a silent audio device.</summary>
internal sealed class GameContent : IDisposable
{
    private readonly PackedFilesScope content;

    public GameContent()
    {
        // As the app does: templates name the game's components, whose assemblies may not be loaded yet.
        ContentTypes.Register(typeof(Settings).Assembly);
        ContentTypes.Register(typeof(Shardwell.VoxelData).Assembly);
        content = new PackedFilesScope();
        // Documents name the game's components before any test code has touched their assembly.
        ContentTypes.Register(typeof(Settings).Assembly);
        ContentTypes.Register(typeof(Shardwell.VoxelObject).Assembly);
        // Job results land at fixed frames, so tests wait for them by frames ...
        World = new World { Clock = { FrameBoundJobs = true } };
        // ... and the physics solver keeps one order, so a test plays out the same in every run.
        World.RequireSystem<PhysicsWorld>().Repeatable = true;
        World.AddSystem(new InputSystem(Script));
        World.AddSystem(new AudioSystem(new NullAudioDevice()));
    }

    public World World { get; }

    public ScriptedInput Script { get; } = new();

    /// <summary>A copy of the template at path, awake.</summary>
    public SceneObject Place(string path)
    {
        var template = Resources.Load<SceneObject>(path) ?? throw new InvalidOperationException($"No template {path}");
        return World.Instantiate(template);
    }

    /// <summary>Finger down on the middle of the widget for one frame, then up for one frame.</summary>
    public void Tap(UiSelectable widget, int finger = 0) => Tap(widget.ScreenRect.Center, finger);

    /// <summary>Finger down at a window position for one frame, then up for one frame.</summary>
    public void Tap(Vector2 at, int finger = 0)
    {
        Script.Press(finger, at);
        World.RunFrame(0.02f);
        Script.Release(finger);
        World.RunFrame(0.02f);
    }

    public void Dispose()
    {
        World.Dispose();
        content.Dispose();
    }
}
