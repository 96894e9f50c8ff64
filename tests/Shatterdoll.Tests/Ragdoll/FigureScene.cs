using System.Numerics;
using Shardwell;
using Shatterdoll.Engine;
using Shatterdoll.Tests.Shell;

namespace Shatterdoll.Tests.Ragdoll;

/// <summary>One body part of a test figure: where it sits under the root, where its joint is (none: the torso), its model.</summary>
internal sealed record FigurePart(string Name, Vector3 Position, Vector3? Anchor = null, string? Model = "models/Figure/arm_left.vox")
{
    /// <summary>A body part without a voxel model.</summary>
    public static FigurePart Bare(string name, Vector3 position, Vector3? anchor = null) => new(name, position, anchor, null);
}

/// <summary>
/// A level for limb tests: the main camera with its shake, the game's sound manager on a recording
/// device, the blood manager (bloodAmount 2, so a burst of amount × 0.5 shows as amount particles),
/// the diamond emitter (particles born still, exactly at the emitter) and a figure built from
/// <see cref="FigurePart"/>s under a root node that may be turned and scaled. Bodies float (no
/// gravity) so the figure keeps its shape while hits are made; voxel models are built before the
/// constructor returns.
/// </summary>
internal sealed class FigureScene : IDisposable
{
    public const float Step = 0.02f;

    private readonly PackedFilesScope content = new();

    // Blood on, whatever an earlier test left in the process-wide settings.
    private readonly SettingsScope settings = new();

    public FigureScene(IEnumerable<FigurePart> parts, Vector3 rootPosition = default, Quaternion? rootRotation = null, float rootScale = 1f, bool controller = false)
    {
        Settings.Censored = false;
        Settings.Load();
        Limb.SoundAccumulator = 0f;
        World = new World { Clock = { FrameBoundJobs = true } };
        // One solver order: the same steps give the same figure in every process.
        World.RequireSystem<PhysicsWorld>().Repeatable = true;
        World.AddSystem(new AudioSystem(Device));

        var camera = new SceneObject(World, "Main Camera") { Tag = Shatterdoll.Engine.Camera.MainCameraTag };
        camera.Node.LocalPosition = CameraStart;
        camera.AddComponent<Shatterdoll.Engine.Camera>();
        Shake = camera.AddComponent<CameraShake>();
        Camera = camera.Node;

        var sounds = new SceneObject(World, "SoundManager");
        sounds.AddComponent<AudioSource>().playOnAwake = false;
        var manager = sounds.AddComponent<SoundManager>();
        manager.BloodSounds = [Clip("Blood1")];
        manager.LimbRemovalSound = Clip("LimbRemoval");

        var blood = new SceneObject(World, BloodParticleManager.ObjectName);
        var bloodBurst = new SceneObject(World, "MeleeBlood");
        bloodBurst.Node.SetParent(blood.Node);
        Blood = Emitter(bloodBurst);
        var bloodManager = blood.AddComponent<BloodParticleManager>();
        bloodManager.MeleeBlood = Blood;
        bloodManager.bloodAmount = 2f;

        Diamonds = Emitter(new SceneObject(World, Limb.DiamondObjectName));

        // The figure wakes complete, as a loaded level does: the torso sees every joint, the controller every limb.
        var wake = World.SuspendActivation();
        Root = new SceneObject(World, "Figure");
        Root.Node.LocalPosition = rootPosition;
        Root.Node.LocalRotation = rootRotation ?? Quaternion.Identity;
        Root.Node.LocalScale = new Vector3(rootScale);
        if (controller)
        {
            Controller = Root.AddComponent<VoxelRagdollController>();
            Controller.proportionalGain = 500f;
            Controller.derivativeGain = 8f;
        }

        var torsoBody = default(RigidBody);
        var definitions = parts.ToList();
        foreach (var definition in definitions.OrderBy(s => s.Anchor is null ? 0 : 1))
        {
            var part = new SceneObject(World, definition.Name);
            part.Node.SetParent(Root.Node, worldPositionStays: false);
            part.Node.LocalPosition = definition.Position;
            var body = part.AddComponent<RigidBody>();
            body.UseGravity = false;
            // Torso-sized and -heavy, so the upright gains suit it; limbs slim.
            body.Mass = definition.Anchor is null ? 4f : 1f;
            part.AddComponent<BoxCollider>().Size = definition.Anchor is null ? new Vector3(0.6f, 0.7f, 0.3f) : new Vector3(0.2f, 0.7f, 0.2f);
            if (definition.Anchor is { } anchor)
            {
                var joint = part.AddComponent<RagdollJoint>();
                joint.Anchor = anchor;
                joint.ConnectedBody = torsoBody;
            }
            else
            {
                torsoBody = body;
            }

            if (definition.Model is { } model)
            {
                var holder = new SceneObject(World, "Model");
                holder.Node.SetParent(part.Node, worldPositionStays: false);
                var voxels = holder.AddComponent<VoxelObject>();
                voxels.path = model;
                voxels.objectScale = 0.05f;
                voxels.pivotType = VoxelObject.PivotType.Center;
                voxels.destructible = true;
                voxels.destructionType = VoxelObject.DestructionType.ActiveVoxelRemoval;
                voxels.destructionSS.collisionClip = [];
                voxels.onDestruction.AddListener((point, strength) => Destructions.Add((definition.Name, point, strength)));
            }

            Limbs[definition.Name] = part.AddComponent<Limb>();
        }

        wake.Dispose();

        World.RunFrame(Step);
        WaitForModels();
        Device.ClearPlays();
    }

    public static Vector3 CameraStart { get; } = new(0f, 1f, -8f);

    public World World { get; }

    public NullAudioDevice Device { get; } = new();

    public LogRecorder Log { get; } = Shatterdoll.Engine.Log.Record();

    public Node Camera { get; }

    public CameraShake Shake { get; }

    public ParticleEmitter Blood { get; }

    public ParticleEmitter Diamonds { get; }

    public SceneObject Root { get; }

    public VoxelRagdollController? Controller { get; }

    public Dictionary<string, Limb> Limbs { get; } = [];

    /// <summary>Every destruction the voxel models reported: body part, point and strength.</summary>
    public List<(string Part, Vector3 Point, float Strength)> Destructions { get; } = [];

    public Limb this[string name] => Limbs[name];

    /// <summary>Plays of the named clip so far.</summary>
    public List<AudioVoiceStart> Plays(string clip) => [.. Device.Plays.Where(p => p.Clip.Name == clip)];

    /// <summary>Runs frames until no model has a hit or rebuild in flight.</summary>
    public void Settle()
    {
        for (var i = 0; i < 10; i++)
        {
            World.RunFrame(Step);
        }

        WaitForModels();
    }

    public void Dispose()
    {
        Log.Dispose();
        World.Dispose();
        settings.Dispose();
        Limb.SoundAccumulator = 0f;
        content.Dispose();
    }

    private static AudioClip Clip(string name) => AudioClip.Create(name, new float[1000], 1, 1000);

    private static ParticleEmitter Emitter(SceneObject obj)
    {
        var emitter = obj.AddComponent<ParticleEmitter>();
        emitter.playOnAwake = false;
        emitter.emissionRate = 0f;
        emitter.simulationSpace = ParticleSimulationSpace.World;
        emitter.shape = ParticleEmitterShape.Sphere;
        emitter.shapeRadius = 0f;
        emitter.startSpeed = 0f;
        emitter.startLifetime = 100f;
        return emitter;
    }

    private void WaitForModels()
    {
        for (var i = 0; i < 500 && Root.GetComponentsInChildren<VoxelObject>().Any(v => !Built(v)); i++)
        {
            World.RunFrame(Step);
        }

        Assert.All(Root.GetComponentsInChildren<VoxelObject>(), v => Assert.True(Built(v), $"{v.Name} never built"));
    }

    private static bool Built(VoxelObject v) => v.GetComponentInChildren<MeshHolder>()?.mesh is not null;
}
