using System.Numerics;
using Shardwell;
using Shatterdoll.Engine;

namespace Shatterdoll;

/// <summary>
/// One tool in the demo player's hands, carried under the camera. Using it swings the tool's
/// model down and back; at the bottom of the swing it hits the voxel object the view ray meets
/// within <see cref="reach"/>, asking it for destruction of <see cref="strength"/> at the point
/// the ray meets it, with the reversed view direction as normal (what lies further away is not
/// touched). A tool with a <see cref="bombTemplate"/> places that bomb where the view ray meets
/// anything within <see cref="placeReach"/> (or on the ground in front of the feet) instead.
/// </summary>
public sealed class HandTool : Component
{
    /// <summary>Name shown in the hotbar. Default "Tool".</summary>
    public string toolName = "Tool";

    /// <summary>Strength of a hit, as the voxel object's destruction takes it. Default 1.</summary>
    public float strength = 1f;

    /// <summary>Seconds from one use to the next. Default 0.5.</summary>
    public float cooldown = 0.5f;

    /// <summary>Seconds a swing takes, down and back. Default 0.35.</summary>
    public float swingTime = 0.35f;

    /// <summary>How far down the model turns in a swing, in degrees. Default 70.</summary>
    public float swingAngle = 70f;

    /// <summary>Farthest a hit reaches from the camera, in units. Default 3.</summary>
    public float reach = 3f;

    /// <summary>Push given to a loose body that is hit, in units of momentum. Default 20.</summary>
    public float push = 20f;

    /// <summary>Bomb placed instead of a hit. Default none (the tool hits).</summary>
    public SceneObject? bombTemplate;

    /// <summary>Farthest a bomb is placed from the camera, in units. Default 6.</summary>
    public float placeReach = 6f;

    /// <summary>The swung model, a child of this object. Default none: this object's node swings.</summary>
    public Node? model;

    /// <summary>Layers a hit can meet. Default every layer but the player's.</summary>
    public int hitLayers = ~(1 << FirstPersonController.PlayerLayer);

    // The hit lands this far through the swing, when the head is at its lowest.
    private const float HitAt = 0.45f;

    private float sinceUse = float.PositiveInfinity;
    private bool hitPending;
    private Quaternion restRotation;

    /// <summary>Raised when a hit meets a voxel object, with the object, the point and the strength asked for.</summary>
    public event Action<VoxelObject, Vector3, float>? Struck;

    /// <summary>True while the tool is still swinging or cooling down.</summary>
    public bool IsBusy => sinceUse < MathF.Max(cooldown, swingTime);

    /// <summary>True for the bomb.</summary>
    public bool PlacesBomb => bombTemplate is not null;

    /// <summary>The bomb placed last, or null.</summary>
    public SceneObject? LastBomb { get; private set; }

    /// <summary>Starts a swing (or places a bomb) unless the tool is busy. True when it did.</summary>
    public bool Use()
    {
        if (IsBusy)
        {
            return false;
        }

        sinceUse = 0f;
        if (PlacesBomb)
        {
            PlaceBomb();
        }
        else
        {
            hitPending = true;
        }

        return true;
    }

    protected override void Awake()
    {
        model ??= Node;
        restRotation = model.LocalRotation;
    }

    protected override void OnDisable()
    {
        // Put away mid-swing: the next time it comes out it is at rest.
        hitPending = false;
        if (model is not null)
        {
            model.LocalRotation = restRotation;
        }
    }

    protected override void Update()
    {
        if (float.IsPositiveInfinity(sinceUse))
        {
            return;
        }

        sinceUse += Time.DeltaTime;
        var t = swingTime > 0f ? Math.Clamp(sinceUse / swingTime, 0f, 1f) : 1f;
        if (hitPending && t >= HitAt)
        {
            hitPending = false;
            Hit();
        }

        // Down fast, back slower: a sine over the first part, easing back over the rest.
        var down = t < HitAt ? MathF.Sin(t / HitAt * MathF.PI / 2f) : 1f - MathX.SmoothStep(0f, 1f, (t - HitAt) / (1f - HitAt));
        model!.LocalRotation = restRotation * Rotation.Euler(swingAngle * down, 0f, 0f);
    }

    /// <summary>The hit itself, at once (the swing calls it at its lowest point).</summary>
    public void Hit()
    {
        var view = ViewNode();
        var origin = view.Position;
        var forward = Rotation.Rotate(view.Rotation, Vector3.UnitZ);
        if (!Physics.Raycast(origin, forward, out var hit, reach, hitLayers, QueryTriggerInteraction.Ignore))
        {
            return;
        }

        if (hit.RigidBody is { IsKinematic: false } loose)
        {
            loose.AddForceAtPosition(forward * push, hit.Point, ForceMode.Impulse);
        }

        var target = hit.Collider!.GetComponentInParent<VoxelObject>();
        if (target is null || !target.destructible)
        {
            return;
        }

        target.AddDestruction(strength, hit.Point, -forward);
        Struck?.Invoke(target, hit.Point, strength);
    }

    private void PlaceBomb()
    {
        var view = ViewNode();
        var origin = view.Position;
        var forward = Rotation.Rotate(view.Rotation, Vector3.UnitZ);
        Vector3 place;
        if (Physics.Raycast(origin, forward, out var hit, placeReach, hitLayers, QueryTriggerInteraction.Ignore))
        {
            // Just off the surface it was aimed at, so it does not start inside the wall.
            place = hit.Point + (hit.Normal * 0.25f);
        }
        else
        {
            var flat = new Vector3(forward.X, 0f, forward.Z);
            flat = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.UnitZ;
            place = origin + (flat * 1.5f);
        }

        LastBomb = World.Instantiate(bombTemplate!, place, Quaternion.Identity);
    }

    // The view the tool aims along: the camera it is carried under, or its own node.
    private Node ViewNode() => GetComponentInParent<Camera>()?.Node ?? Node;
}
