using System.Globalization;
using System.Numerics;
using Shardwell;
using Shatterdoll.Engine;
using Shatterdoll.Tests.Ragdoll;

namespace Shatterdoll.Tests.Weapons;

/// <summary>
/// A level for weapon tests over the repository's content: the limb tests' scene without a figure
/// (main camera with its shake, sound manager on a recording device, blood manager with
/// bloodAmount 2 so a burst of amount × 0.5 shows as amount particles, diamond emitter, blood on),
/// the weapon templates to place, and body parts added one by one under its root as plain boxes
/// with a body and a <see cref="Limb"/>. Nothing falls unless a test asks for gravity.
/// </summary>
internal sealed class MeleeScene : IDisposable
{
    public const float Step = FigureScene.Step;

    private readonly FigureScene level;

    public MeleeScene()
    {
        level = new FigureScene([]);
        ContentTypes.Register(typeof(Limb).Assembly);
        ContentTypes.Register(typeof(VoxelObject).Assembly);
        Resources.ClearCache();
    }

    public World World => level.World;

    public NullAudioDevice Device => level.Device;

    public LogRecorder Log => level.Log;

    public Node Camera => level.Camera;

    public CameraShake Shake => level.Shake;

    public ParticleEmitter Blood => level.Blood;

    public SceneObject Figure => level.Root;

    /// <summary>
    /// A body part: a box of <paramref name="size"/> (default 0.4 × 0.6 × 0.4) at a world point.
    /// A probe part carries a model-less voxel object that logs each destruction step's point and
    /// normal (see <see cref="Destructions"/>); its damage store then loses 50 on every step.
    /// </summary>
    public Limb Part(string name, Vector3 at, float mass = 2f, Vector3? size = null, bool kinematic = false, bool probe = false)
    {
        using var wake = World.SuspendActivation();
        var part = new SceneObject(World, name);
        part.Node.SetParent(Figure.Node, worldPositionStays: false);
        part.Node.Position = at;
        var body = part.AddComponent<RigidBody>();
        body.Mass = mass;
        body.UseGravity = false;
        body.IsKinematic = kinematic;
        part.AddComponent<BoxCollider>().Size = size ?? new Vector3(0.4f, 0.6f, 0.4f);
        if (probe)
        {
            var voxels = part.AddComponent<VoxelObject>();
            voxels.notBuildOnStart = true;
            voxels.destructible = true;
            voxels.debug = true;
            voxels.destructionSS.collisionClip = [];
        }

        return part.AddComponent<Limb>();
    }

    /// <summary>A copy of the weapon template "Weapons/Prefabs/<paramref name="name"/>" at a world point, its bodies floating unless asked.</summary>
    public SceneObject Place(string name, Vector3 at, Quaternion? rotation = null, bool gravity = false)
    {
        var template = Resources.Load<SceneObject>("Weapons/Prefabs/" + name) ?? throw new InvalidOperationException($"No weapon template {name}");
        var weapon = World.Instantiate(template, at, rotation ?? Quaternion.Identity);
        foreach (var body in weapon.GetComponentsInChildren<RigidBody>())
        {
            body.UseGravity = gravity;
        }

        return weapon;
    }

    /// <summary>A plain static box (no body), for things weapons must ignore.</summary>
    public Collider Wall(Vector3 at, Vector3 size)
    {
        var wall = new SceneObject(World, "Wall");
        wall.Node.Position = at;
        var box = wall.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    /// <summary>Runs single frames until <paramref name="done"/> holds, at most <paramref name="frames"/>; true when it held.</summary>
    public bool RunUntil(Func<bool> done, int frames = 200)
    {
        for (var i = 0; i < frames; i++)
        {
            if (done())
            {
                return true;
            }

            World.RunFrame(Step);
        }

        return done();
    }

    /// <summary>The point and normal of every destruction step the probe parts logged, in order.</summary>
    public List<(Vector3 Point, Vector3 Normal)> Destructions()
    {
        const string point = "point: (";
        const string normal = "normal: (";
        var found = new List<(Vector3, Vector3)>();
        foreach (var message in Log.Infos)
        {
            if (message.StartsWith("Destruction entering", StringComparison.Ordinal))
            {
                found.Add((ParseAfter(message, point), ParseAfter(message, normal)));
            }
        }

        return found;
    }

    public void Dispose()
    {
        level.Dispose();
        Resources.ClearCache();
    }

    private static Vector3 ParseAfter(string message, string key)
    {
        var from = message.IndexOf(key, StringComparison.Ordinal) + key.Length;
        var parts = message[from..message.IndexOf(')', from)].Split(',');
        return new Vector3(
            float.Parse(parts[0], CultureInfo.InvariantCulture),
            float.Parse(parts[1], CultureInfo.InvariantCulture),
            float.Parse(parts[2], CultureInfo.InvariantCulture));
    }
}
