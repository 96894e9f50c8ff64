using System.Collections;
using System.Numerics;
using Shatterdoll.Engine;

namespace Shardwell;

// The two simple strategies: clear the voxels nearest the hit, and with the active form throw
// each cleared voxel out as a small coloured cube.
public sealed partial class VoxelObject
{
    /// <summary>Seconds a hit effect lives.</summary>
    public const float HitEffectLifetime = 1f;

    /// <summary>Name of a debris cube.</summary>
    public const string DebrisCubeName = "Cube";

    /// <summary>
    /// Drag of a debris cube while it is nearly still, so a pile settles and sleeps (see
    /// <see cref="RigidBody.SettleDrag"/>); in flight it keeps the light drags it is given.
    /// </summary>
    public const float DebrisSettleDrag = 15f;

    /// <summary>Seconds a settled debris cube waits before it sleeps (see <see cref="RigidBody.RestTime"/>).</summary>
    public const float DebrisRestTime = 0.3f;

    // Colour of the hit effect when no voxel was cleared.
    private static readonly Color NoVoxelColor = new(1f, 0f, 1f, 1f);

    private static readonly Voxel ClearedCell = new(new Color(0f, 0f, 0f), false);

    private IEnumerator VoxelRemoval(DestructionRequest request, bool throwCubes)
    {
        var drawn = meshFiler!.Node;
        var localPoint = drawn.InverseTransformPoint(request.Point);
        var count = VoxelData.TruncateToInt(MathF.Floor(request.Strength * General.collisionStrength));
        var lastColor = NoVoxelColor;
        for (var n = 0; n < count; n++)
        {
            var f = GetNearestVoxel(localPoint, request.MaxDistance(General.maxVoxelDistance));
            if (f == -1)
            {
                break;
            }

            lastColor = data.Blocks[f].color;
            if (throwCubes)
            {
                ThrowCube(f, lastColor, request.Normal);
            }

            data.Blocks[f] = ClearedCell;
        }

        if (delayRecalculation)
        {
            yield return null;
        }

        if (particle is not null && count > 0)
        {
            SpawnHitEffect(request.Point, request.Normal, lastColor);
        }
    }

    // A voxel leaves the model as a unit cube in its place, pushed along the hit normal.
    private void ThrowCube(int cell, Color color, Vector3 normal)
    {
        var drawn = meshFiler!.Node;
        var cube = new SceneObject(World, DebrisCubeName);
        if (delayRecalculation)
        {
            // Hidden until the rebuild shows the model without this voxel.
            cube.SetActive(false);
            (activateOnRecalculation ??= []).Add(cube);
        }

        var node = cube.Node;
        node.SetPositionAndRotation(drawn.TransformPoint(To3D(cell, data.Size.X, data.Size.Y)), drawn.Rotation);
        node.LocalScale = new Vector3(objectScale);
        cube.AddComponent<MeshHolder>().mesh = Primitives.CreateCube(color);
        cube.AddComponent<MeshRenderer>().material = material;
        var box = cube.AddComponent<BoxCollider>();
        if (meshFiler.GetComponent<MeshCollider>() is { } hull)
        {
            var clearance = meshFiler.GetComponent<DebrisClearance>() ?? meshFiler.SceneObject.AddComponent<DebrisClearance>();
            clearance.Release(box, hull);
        }

        var body = cube.AddComponent<RigidBody>();
        var mass = totalMass / (length.X * length.Y * length.Z);
        if (float.IsFinite(mass) && mass > 0f)
        {
            body.Mass = mass;
        }

        body.Drag = 0f;
        body.AngularDrag = 0.05f;
        body.SettleDrag = DebrisSettleDrag;
        body.RestTime = DebrisRestTime;
        body.Interpolation = interpolation;

        var impulse = normal * General.collisionForce;
        if (delayRecalculation)
        {
            // A hidden body is out of the simulation and takes no push; give it the velocity the
            // impulse would, which it keeps until it is shown.
            body.Velocity = impulse / body.Mass;
        }
        else
        {
            body.AddForce(impulse, ForceMode.Impulse);
        }
    }

    private void SpawnHitEffect(Vector3 point, Vector3 normal, Color color)
    {
        SceneObject effect;
        // Hold its wake so the emitters start with the voxel's colour.
        using (World.SuspendActivation())
        {
            effect = World.Instantiate(particle!, point, Rotation.FromToRotation(Vector3.UnitY, normal));
            effect.SetActive(true);
            var emitter = effect.GetComponentInChildren<ParticleEmitter>(includeInactive: true);
            if (emitter is null)
            {
                Log.Error($"The hit effect '{particle!.Name}' of '{Name}' has no particle emitter; give the template one.", this);
            }
            else
            {
                emitter.startColor = color;
            }
        }

        World.Destroy(effect, HitEffectLifetime);
    }
}
