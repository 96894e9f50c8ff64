using System.Numerics;
using Shatterdoll.Engine;
using PoolSound = Shardwell.Sound;

namespace Shardwell.Tests.Sound;

/// <summary>A world on a recording audio device with one sound pool at (10, 0, 0), and the log recorded.</summary>
internal sealed class PoolFixture : IDisposable
{
    public static readonly Vector3 PoolPosition = new(10, 0, 0);

    public PoolFixture(params PoolSound[] sounds)
    {
        World = new World();
        World.AddSystem(new AudioSystem(Device));
        var obj = new SceneObject(World, "Pool");
        obj.Node.Position = PoolPosition;
        obj.Node.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        Pool = obj.AddComponent<SoundManager>();
        Pool.sounds = sounds;
    }

    public World World { get; }

    public NullAudioDevice Device { get; } = new();

    public SoundManager Pool { get; }

    public LogRecorder Log { get; } = Shatterdoll.Engine.Log.Record();

    /// <summary>A silent clip of exactly that many seconds (1 kHz mono).</summary>
    public static AudioClip Clip(string name, float seconds) => AudioClip.Create(name, new float[(int)MathF.Round(seconds * 1000f)], 1, 1000);

    public static PoolSound Sound(string name, float seconds = 0.5f, bool loop = false) =>
        new() { name = name, clip = Clip(name, seconds), loop = loop };

    /// <summary>The live source objects below the pool.</summary>
    public List<SceneObject> SourceObjects() =>
        [.. Pool.Node.Children.Select(n => n.SceneObject).Where(o => !o.IsDestroyed)];

    public void Dispose()
    {
        Log.Dispose();
        World.Dispose();
    }
}
