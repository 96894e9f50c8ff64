using System.Numerics;
using Shatterdoll.Engine;

namespace Shatterdoll;

/// <summary>
/// The bright streak a shot leaves from muzzle to hit point for a few frames, so a player sees
/// where it went. It sits on a child of the gun that carries a renderer of a unit cube, which it
/// stretches along the shot's line and keeps there, in the world, while the gun recoils. The
/// streak thins out over its life and is hidden once that is over.
/// </summary>
public sealed class ShotTracer : Component
{
    /// <summary>Seconds a streak stays visible. Default 0.06 (three or four frames).</summary>
    public float lifetime = 0.06f;

    /// <summary>Thickness of a fresh streak in world units. Default 0.12.</summary>
    public float width = 0.12f;

    /// <summary>Length of the streak of a shot that hits nothing, in world units. Default 40.</summary>
    public float missLength = 40f;

    private MeshRenderer? line;
    private Vector3 from;
    private Vector3 to;
    private float age = float.PositiveInfinity;
    private bool reportedNoRenderer;

    /// <summary>True while a streak is shown.</summary>
    public bool Showing => age <= lifetime;

    /// <summary>Where the latest streak starts and ends, in world space.</summary>
    public (Vector3 From, Vector3 To) Line => (from, to);

    /// <summary>Shows a streak from the muzzle to a hit point.</summary>
    public void Show(Vector3 muzzle, Vector3 hitPoint)
    {
        if (Renderer() is not { } renderer)
        {
            return;
        }

        from = muzzle;
        to = hitPoint;
        age = 0f;
        Place();
        renderer.Enabled = true;
    }

    /// <summary>Shows the streak of a shot that hit nothing: <see cref="missLength"/> along its line.</summary>
    public void ShowMiss(Vector3 muzzle, Vector3 line) => Show(muzzle, muzzle + (Vector3.Normalize(line) * missLength));

    protected override void Start()
    {
        if (Renderer() is { } renderer && !Showing)
        {
            renderer.Enabled = false;
        }
    }

    protected override void LateUpdate()
    {
        if (!Showing)
        {
            return;
        }

        age += Time.DeltaTime;
        if (!Showing)
        {
            line!.Enabled = false;
            return;
        }

        Place();
    }

    // The cube is stretched along its z axis over the line, centred between the ends.
    private void Place()
    {
        var along = to - from;
        var length = along.Length();
        var parent = Node.Parent?.LossyScale ?? Vector3.One;
        var thickness = width * (1f - (0.5f * MathF.Min(age / MathF.Max(lifetime, 1e-6f), 1f)));
        Node.SetPositionAndRotation((from + to) * 0.5f, Rotation.LookRotation(along, Vector3.UnitY));
        Node.LocalScale = new Vector3(thickness, thickness, length) / parent;
    }

    private MeshRenderer? Renderer()
    {
        line ??= GetComponent<MeshRenderer>();
        if (line is null && !reportedNoRenderer)
        {
            reportedNoRenderer = true;
            Log.Warning($"Shot tracer '{Name}' has no MeshRenderer of a cube to draw its streak with; shots show no streak.", this);
        }

        return line;
    }
}
