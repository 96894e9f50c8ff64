using System.Numerics;
using Shatterdoll.Engine;

namespace Shardwell;

/// <summary>
/// Plays one hit of every destruction kind on a model in a scratch world of its own, so the
/// first hit the player lands runs code that is already compiled and types that are already
/// loaded: without it the first hit of a process costs several times a later one. The game's
/// world, its random sequence and its current world are left exactly as they were.
/// </summary>
public static class DestructionWarmUp
{
    private const float Step = 1f / 60f;

    // Plenty for a small model's build and one hit's rebuild; a warm-up never runs for long.
    private const int FrameLimit = 240;

    // The sound the scratch models play on a hit, so the sound pool's path is warmed too.
    private const string HitSound = "Warm-up hit";

    /// <summary>
    /// Builds the model at <paramref name="modelPath"/> (a packed file, with its fragment file
    /// when there is one) once per destruction kind of <paramref name="kinds"/>, hits each with
    /// strength 1 (playing a silent hit sound) and runs frames until the rebuilt mesh is in.
    /// Returns false when the model is not there or does not build; the game is unchanged either way.
    /// </summary>
    public static bool Run(string modelPath, IEnumerable<VoxelObject.DestructionType> kinds)
    {
        ArgumentNullException.ThrowIfNull(modelPath);
        ArgumentNullException.ThrowIfNull(kinds);
        if (!PackedFiles.IsInitialised || !PackedFiles.Exists(modelPath))
        {
            return false;
        }

        var previous = World.Current;
        var pool = SoundManager.instance;
        var warmed = true;
        var level = Log.ConsoleLevel;
        // Whatever the scratch world has to say (no sound device, a model's notes) is not the game's.
        Log.ConsoleLevel = LogLevel.Error;
        try
        {
            Rng.Aside(() =>
            {
                using var world = new World(new NullBackend()) { Clock = { FrameBoundJobs = true } };
                world.AddSystem(new AudioSystem(new NullAudioDevice(record: false)));
                // A pool of its own only when the game has none yet: the game's is never replaced.
                if (pool is null || pool.IsDestroyed)
                {
                    // Heard in space by a listener, as a level's hit sounds are.
                    new SceneObject(world, "Warm-up ears").AddComponent<AudioListener>();
                    var sounds = new SceneObject(world, "Warm-up sounds").AddComponent<SoundManager>();
                    sounds.sounds = [new Sound { name = HitSound, clip = AudioClip.Create(HitSound, new float[64], 1, 22050), use3Daudio = true, maxDis = 100f, pitchRandomize = 0.15f }];
                }

                foreach (var kind in kinds.Distinct())
                {
                    warmed &= HitOnce(world, modelPath, kind);
                }
            });
        }
        finally
        {
            Log.ConsoleLevel = level;
            World.Current = previous;
            SoundManager.instance = pool;
        }

        return warmed;
    }

    private static bool HitOnce(World world, string modelPath, VoxelObject.DestructionType kind)
    {
        // A model on a body, as the figure's parts are: its collider is rebuilt inside the body.
        var holder = new SceneObject(world, "Warm-up " + kind);
        var body = holder.AddComponent<RigidBody>();
        body.UseGravity = false;
        var model = new SceneObject(world, "Model");
        model.Node.SetParent(holder.Node, worldPositionStays: false);
        var voxels = model.AddComponent<VoxelObject>();
        voxels.path = modelPath;
        voxels.destructible = true;
        voxels.destructionType = kind;
        voxels.destructionSS.collisionClip = [HitSound];
        for (var i = 0; i < FrameLimit && voxels.MeshFiler?.mesh is null; i++)
        {
            world.RunFrame(Step);
        }

        if (voxels.MeshFiler?.mesh is null)
        {
            return false;
        }

        // The middle of the model's front face, struck straight on.
        var size = voxels.Data.Size;
        var drawn = voxels.MeshFiler.Node;
        voxels.AddDestruction(1f, drawn.TransformPoint(new Vector3(size.X / 2f, -0.5f, size.Z / 2f)), drawn.TransformDirection(-Vector3.UnitY));
        for (var i = 0; i < FrameLimit && (voxels.DestructionCount > 0 || voxels.RecalculationI is { IsDone: false }); i++)
        {
            world.RunFrame(Step);
        }

        world.Destroy(holder);
        world.RunFrame(Step);
        return true;
    }
}
