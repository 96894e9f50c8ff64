using System.Numerics;
using Shatterdoll.Engine;
using Shatterdoll.Tests.Shell;

namespace Shatterdoll.Tests.Play;

/// <summary>
/// Level 1 as it ships, played with the mouse through scripted input at 50 frames a second:
/// settings left as a fresh installation has them, every value the level's content sets.
/// </summary>
internal sealed class Level1Play : IDisposable
{
    public const float Step = 0.02f;

    private readonly SettingsScope settings = new();

    public Level1Play(float settle = 1f)
    {
        Rng.Seed(11);
        Game = new GameContent();
        Log = Engine.Log.Record();
        SceneManager.LoadSceneNow("Level1");
        Run(settle);
    }

    public GameContent Game { get; }

    public World World => Game.World;

    public ScriptedInput Mouse => Game.Script;

    public LogRecorder Log { get; }

    public RigidBody Body(string path) => World.Find(path)?.GetComponent<RigidBody>() ?? throw new InvalidOperationException($"No body at {path}");

    public Limb Limb(string name) => World.Find("Ragdoll/" + name)!.GetComponent<Limb>()!;

    public IReadOnlyList<Limb> Limbs => World.FindObjectsOfType<Limb>();

    /// <summary>Voxels left in the figure's six parts.</summary>
    public int FigureVoxels => Limbs.Sum(l => l.GetComponentInChildren<Shardwell.VoxelObject>()!.GetVoxelCount());

    /// <summary>Damage gathered by the figure's parts so far (each destruction step spends 50 of it, counted back in).</summary>
    public float DamageTaken => Limbs.Sum(l => l.VoxelDestroyDamage);

    /// <summary>A copy of a weapon template placed in the level, as the weapon menu would drop it.</summary>
    public RigidBody Spawn(string weapon, Vector3 at, Quaternion? rotation = null) =>
        World.Instantiate(Resources.Load<SceneObject>("Weapons/Prefabs/" + weapon)!, at, rotation ?? Quaternion.Identity).GetComponent<RigidBody>()!;

    /// <summary>Middle of the weapon's first solid collider: a point the mouse can take it by.</summary>
    public Vector3 Handle(RigidBody weapon) =>
        weapon.GetComponentsInChildren<Collider>().First(c => !c.IsTrigger && c.Bounds.Size != Vector3.Zero).Bounds.Center;

    public Vector2 Screen(Vector3 world)
    {
        var p = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    public void Run(float seconds)
    {
        for (var t = 0f; t < seconds - 1e-4f; t += Step)
        {
            World.RunFrame(Step);
        }
    }

    public void Frame() => World.RunFrame(Step);

    /// <summary>Left button down on a window point (held for one frame).</summary>
    public void Press(Vector2 at)
    {
        Mouse.PressMouse(0, at);
        Frame();
    }

    /// <summary>Moves the mouse in a straight line to a window point over the given frames, one frame a step.</summary>
    public void MoveTo(Vector2 to, int frames)
    {
        var from = Mouse.MousePosition;
        for (var i = 1; i <= frames; i++)
        {
            Mouse.MousePosition = Vector2.Lerp(from, to, i / (float)frames);
            Frame();
        }
    }

    public void Release()
    {
        Mouse.ReleaseMouse(0);
        Frame();
    }

    public void Dispose()
    {
        Log.Dispose();
        Game.Dispose();
        settings.Dispose();
    }
}
