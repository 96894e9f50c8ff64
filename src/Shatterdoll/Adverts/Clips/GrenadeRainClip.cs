using System.Numerics;
using Shatterdoll.Engine;

namespace Shatterdoll;

/// <summary>
/// The grenade rain's clip: 25 grenades tumble out of the sky round the figure one after another,
/// land, and go off a moment later in orange flashes that rock the figure.
/// </summary>
public sealed class GrenadeRainClip : RewardClip
{
    /// <summary>Grenades in the clip, as in the rain itself.</summary>
    public const int Count = 25;

    /// <summary>The grenade template the rain drops.</summary>
    public const string GrenadeTemplate = "Weapons/Prefabs/Grenade";

    private const float FirstDrop = 0.1f;
    private const float DropEvery = 0.08f;
    private const float Gravity = 9.81f;
    private const float RestHeight = 0.7f;
    private const float Fuse = 0.5f;
    private const float FlashTime = 0.45f;
    private const float FlashRadius = 2.2f;

    private readonly Drop[] drops = new Drop[Count];
    private readonly Node?[] grenades = new Node?[Count];
    private readonly SceneObject?[] flashes = new SceneObject?[Count];
    private readonly SceneObject?[] cores = new SceneObject?[Count];

    public GrenadeRainClip(ClipModels models)
        : base(models)
    {
        // A fixed draw, so the clip plays the same way each time and can be posed in any order.
        var random = new Random(16);
        for (var i = 0; i < Count; i++)
        {
            var start = new Vector3(Between(random, -4f, 4f), Between(random, 7.5f, 9f), Between(random, -2f, 2f));
            var axis = Vector3.Normalize(new Vector3(Between(random, -1f, 1f), Between(random, -1f, 1f), Between(random, -1f, 1f)) + new Vector3(0f, 0f, 0.01f));
            drops[i] = new Drop(FirstDrop + (i * DropEvery), start, axis, Between(random, 200f, 500f));
        }
    }

    public override string Title => "Grenade rain!";

    /// <summary>Where grenade <paramref name="i"/> is at <paramref name="seconds"/>, or null when it is not (yet, or any more) there.</summary>
    public Vector3? GrenadeAt(int i, float seconds)
    {
        var d = drops[i];
        var t = seconds - d.Start;
        if (t < 0f || t > d.FallTime + Fuse)
        {
            return null;
        }

        var y = Math.Max(RestHeight, d.From.Y - (0.5f * Gravity * t * t));
        return new Vector3(d.From.X, y, d.From.Z);
    }

    public override void Pose(float seconds, float length)
    {
        var tilt = 0f;
        for (var i = 0; i < Count; i++)
        {
            var d = drops[i];
            var at = GrenadeAt(i, seconds);
            if (grenades[i] is { } grenade)
            {
                grenade.SceneObject.SetActive(at is not null);
                if (at is { } p)
                {
                    var falling = Math.Min(seconds - d.Start, d.FallTime);
                    grenade.LocalPosition = p;
                    grenade.LocalRotation = Quaternion.CreateFromAxisAngle(d.Axis, d.Spin * falling * MathF.PI / 180f);
                }
            }

            var since = seconds - (d.Start + d.FallTime + Fuse);
            if (flashes[i] is { } flash && cores[i] is { } core)
            {
                var on = since >= 0f && since < FlashTime;
                flash.SetActive(on);
                core.SetActive(on);
                if (on)
                {
                    // Swells fast, then shrinks away; the hot core shows in front of the fireball.
                    var u = since / FlashTime;
                    var r = Math.Max(0.01f, FlashRadius * MathF.Sin(MathF.PI * MathF.Sqrt(u)));
                    var centre = new Vector3(d.From.X, RestHeight, d.From.Z);
                    flash.Node.LocalPosition = centre;
                    flash.Node.LocalScale = new Vector3(2f * r);
                    core.Node.LocalPosition = centre - new Vector3(0f, 0f, 0.55f * r);
                    core.Node.LocalScale = new Vector3(1.1f * r);
                }
            }

            // Each blast rocks the figure away from it, dying out over a second.
            if (since >= 0f && since < 1.5f)
            {
                var away = -MathF.Sign(d.From.X) / (1f + MathF.Abs(d.From.X));
                tilt += 14f * away * MathF.Exp(-3f * since) * MathF.Sin(10f * since);
            }
        }

        if (Figure is not null)
        {
            Figure.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, Math.Clamp(tilt, -20f, 20f) * MathF.PI / 180f);
        }
    }

    protected override void BuildActors(PreviewStage stage)
    {
        var fire = new Material("Clip Flash") { vertexColors = false, unlit = true, color = new Color(1f, 0.55f, 0.12f) };
        var heat = new Material("Clip Flash Core") { vertexColors = false, unlit = true, color = new Color(1f, 0.93f, 0.55f) };
        for (var i = 0; i < Count; i++)
        {
            grenades[i] = Models.Copy(stage, GrenadeTemplate)?.Node;
            flashes[i] = Ball(stage, "Flash", fire);
            cores[i] = Ball(stage, "Flash Core", heat);
        }
    }

    private static SceneObject Ball(PreviewStage stage, string name, Material material)
    {
        var ball = new SceneObject(stage.World, name);
        ball.AddComponent<MeshHolder>().mesh = Primitives.SphereMesh();
        var renderer = ball.AddComponent<MeshRenderer>();
        renderer.material = material;
        renderer.shadowCastingMode = ShadowCastingMode.Off;
        ball.SetActive(false);
        return ball;
    }

    private static float Between(Random random, float a, float b) => a + ((b - a) * random.NextSingle());

    private readonly record struct Drop(float Start, Vector3 From, Vector3 Axis, float Spin)
    {
        /// <summary>Seconds from the drop to the ground.</summary>
        public float FallTime => MathF.Sqrt(2f * (From.Y - RestHeight) / Gravity);
    }
}
