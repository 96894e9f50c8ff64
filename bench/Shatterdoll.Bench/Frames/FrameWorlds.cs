using System.Numerics;
using Shatterdoll.Engine;
using Shatterdoll.TestSupport;

namespace Shatterdoll.Bench.Frames;

/// <summary>
/// Worlds as the game runs them without a window: the null backend, scripted input and a silent
/// audio device; the sandbox scene read from the repository's content folder.
/// </summary>
public static class FrameWorlds
{
    /// <summary>The frame time of a 60 Hz display, seconds.</summary>
    public const float Frame = 1f / 60f;

    /// <summary>Frames run after loading so bodies sleep or settle before measuring.</summary>
    public const int WarmUpFrames = 200;

    /// <summary>The sandbox box the drag row holds.</summary>
    public const string DraggedBox = "Box5";

    /// <summary>An empty world with the systems a window-less run has.</summary>
    public static World Empty(ScriptedInput input)
    {
        var world = new World(new NullBackend());
        world.AddSystem(new InputSystem(input));
        world.AddSystem(new AudioSystem(new NullAudioDevice(record: false)));
        return world;
    }

    /// <summary>The sandbox scene loaded into a fresh world and run for <see cref="WarmUpFrames"/> frames.</summary>
    public static World Sandbox(ScriptedInput input, bool keepAwake)
    {
        if (!PackedFiles.IsInitialised)
        {
            PackedFiles.Initialise(RepositoryFolders.Content);
        }

        // As the app does: the scene names components of the voxel code and of the game itself.
        ContentTypes.Register(typeof(Shardwell.VoxelData).Assembly);
        ContentTypes.Register(typeof(SoundManager).Assembly);

        var world = Empty(input);
        SceneManager.LoadSceneNow("Sandbox");
        if (keepAwake)
        {
            world.RequireSystem<PhysicsWorld>().AllowSleeping = false;
        }

        world.RunFrames(WarmUpFrames, Frame);
        return world;
    }

    /// <summary>
    /// Places the game's drag tool in the world and puts finger 0 down on <see cref="DraggedBox"/>;
    /// returns where on the screen the finger went down. Throws when the tool did not take hold.
    /// </summary>
    public static Vector2 GrabBox(World world, ScriptedInput input)
    {
        var template = Resources.Load<SceneObject>("Interaction/DragTool")
            ?? throw new InvalidOperationException("content/templates/Interaction/DragTool.json is missing.");
        var tool = world.Instantiate(template).GetComponent<MultiDragRigidbody>()!;
        world.RunFrame(Frame);
        var box = world.Find(DraggedBox) ?? throw new InvalidOperationException($"The sandbox has no {DraggedBox}.");
        var camera = Camera.Main ?? throw new InvalidOperationException("The sandbox has no main camera.");
        var p = camera.WorldToScreenPoint(box.Node.Position);
        var at = new Vector2(p.X, p.Y);
        input.Press(0, at);
        world.RunFrame(Frame);
        return tool.HeldBy(0) is not null
            ? at
            : throw new InvalidOperationException($"The drag tool did not grab {DraggedBox} at {at}.");
    }
}
