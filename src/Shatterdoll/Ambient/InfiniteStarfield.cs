using Shatterdoll.Engine;

namespace Shatterdoll;

/// <summary>
/// An endless field of stars round a viewer: the stars fill a sphere about it, a star that falls
/// behind (beyond <see cref="starDistance"/>) comes back on the sphere's surface in a random
/// direction, and stars closer than <see cref="starClipDistance"/> fade and shrink towards the
/// viewer. The object's particle emitter draws them (set it to world space, no emission of its own).
/// </summary>
public sealed class InfiniteStarfield : Component
{
    /// <summary>The viewer the stars surround. Default: this object's node.</summary>
    public Node? tx;

    /// <summary>One particle per star, made on the first frame and handed to the emitter every frame.</summary>
    [NotCopied]
    public Particle[]? points;

    /// <summary>Number of stars. Default 100.</summary>
    [ContentLimit(0, ParticleEmitter.MaxParticlesLimit)]
    public int starsMax = 100;

    /// <summary>Full star size in world units. Default 1.</summary>
    public float starSize = 1f;

    /// <summary>Radius of the star sphere round the viewer. Default 10.</summary>
    public float starDistance = 10f;

    /// <summary>Stars closer to the viewer than this fade and shrink. Default 1.</summary>
    public float starClipDistance = 1f;

    /// <summary><see cref="starDistance"/> squared, set at start.</summary>
    [NotCopied]
    public float starDistanceSqr;

    /// <summary><see cref="starClipDistance"/> squared, set at start.</summary>
    [NotCopied]
    public float starClipDistanceSqr;

    private ParticleEmitter? emitter;

    protected override void Start()
    {
        tx ??= Node;
        starDistanceSqr = starDistance * starDistance;
        starClipDistanceSqr = starClipDistance * starClipDistance;
        emitter = GetComponent<ParticleEmitter>();
        if (emitter is null)
        {
            Log.Warning("The starfield has no particle emitter on its object to draw the stars with.", this);
        }
    }

    protected override void Update()
    {
        if (tx is null)
        {
            return;
        }

        var viewer = tx.Position;
        if (points is null)
        {
            points = new Particle[Math.Max(0, starsMax)];
            for (var i = 0; i < points.Length; i++)
            {
                points[i] = new Particle { Position = viewer + (Rng.InsideUnitSphere * starDistance), Size = starSize };
            }
        }

        for (var i = 0; i < points.Length; i++)
        {
            ref var star = ref points[i];
            if ((star.Position - viewer).LengthSquared() > starDistanceSqr)
            {
                star.Position = viewer + (Rng.OnUnitSphere * starDistance);
            }

            var sqr = (star.Position - viewer).LengthSquared();
            if (sqr <= starClipDistanceSqr)
            {
                var f = starClipDistanceSqr > 0f ? sqr / starClipDistanceSqr : 1f;
                star.Color = new Color(1f, 1f, 1f, f);
                star.Size = f * starSize;
            }
        }

        emitter?.SetParticles(points);
    }
}
