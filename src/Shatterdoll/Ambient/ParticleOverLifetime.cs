using Shatterdoll.Engine;

namespace Shatterdoll;

/// <summary>
/// Ages the particles of the emitter on its object: each one's colour blends from the emitter's
/// start colour to <see cref="endColor"/> and its size from the start size to
/// <see cref="endSize"/> times it over the particle's life, so a fireball can cool and shrink
/// and smoke can swell and thin out.
/// </summary>
public sealed class ParticleOverLifetime : Component
{
    /// <summary>Colour (with opacity) a particle reaches at the end of its life. Default transparent black.</summary>
    public Color endColor = new(0f, 0f, 0f, 0f);

    /// <summary>Size at the end of a particle's life, as a multiple of the start size. Default 1.</summary>
    public float endSize = 1f;

    private ParticleEmitter? emitter;
    private Particle[] buffer = [];

    protected override void Start()
    {
        emitter = GetComponent<ParticleEmitter>();
        if (emitter is null)
        {
            Log.Warning($"ParticleOverLifetime on '{Name}' has no ParticleEmitter on its object to age; add one.", this);
            Enabled = false;
        }
    }

    protected override void LateUpdate()
    {
        var count = emitter!.ParticleCount;
        if (count == 0)
        {
            return;
        }

        if (buffer.Length < count)
        {
            buffer = new Particle[Math.Max(count, emitter.maxParticles)];
        }

        var n = emitter.GetParticles(buffer);
        var start = emitter.startColor;
        for (var i = 0; i < n; i++)
        {
            ref var p = ref buffer[i];
            var life = float.IsFinite(p.StartLifetime) && p.StartLifetime > 0f ? Math.Clamp(p.Age / p.StartLifetime, 0f, 1f) : 0f;
            p.Color = new Color(
                start.R + ((endColor.R - start.R) * life),
                start.G + ((endColor.G - start.G) * life),
                start.B + ((endColor.B - start.B) * life),
                start.A + ((endColor.A - start.A) * life));
            p.Size = emitter.startSize * (1f + ((endSize - 1f) * life));
        }

        emitter.SetParticles(buffer.AsSpan(0, n));
    }
}
