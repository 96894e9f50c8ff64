using System.Numerics;

namespace Shatterdoll.Engine;

/// <summary>
/// Moves every live particle of the world once a frame, after the late updates, so components
/// that read and write particles in their frame or late steps see one consistent state.
/// </summary>
public sealed class ParticleSystem : WorldSystem
{
    private readonly List<ParticleEmitter> emitters = [];

    /// <summary>Acceleration an emitter's gravity modifier scales, in units per second squared. Default (0, -9.81, 0).</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Enabled emitters on active objects.</summary>
    public IReadOnlyList<ParticleEmitter> Emitters => emitters;

    internal void Add(ParticleEmitter e)
    {
        if (!emitters.Contains(e))
        {
            emitters.Add(e);
        }
    }

    internal void Remove(ParticleEmitter e) => emitters.Remove(e);

    /// <summary>Advances every emitter by dt seconds (the frame loop passes the frame time).</summary>
    public void Simulate(float dt)
    {
        // Index loop: no enumerator, and an emitter removed meanwhile is simply skipped.
        for (var i = 0; i < emitters.Count; i++)
        {
            emitters[i].Simulate(dt, Gravity);
        }
    }

    protected internal override void EndFrame() => Simulate(World.Clock.FrameDeltaTime);

    protected internal override void Shutdown() => emitters.Clear();
}
