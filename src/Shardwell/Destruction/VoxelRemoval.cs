using System.Collections;
using System.Numerics;
using Shatterdoll.Engine;

namespace Shardwell;

/// <summary>
/// The two simple strategies: clear the voxels nearest the hit, and with the active form throw
/// each cleared voxel out as a small coloured cube.
/// </summary>
internal sealed class VoxelRemoval(VoxelObject owner)
{
    // Colour of the hit effect when no voxel was cleared.
    private static readonly Color NoVoxelColor = new(1f, 0f, 1f, 1f);

    /// <summary>Clears the voxels of one hit; <paramref name="throwCubes"/> throws each out as a cube.</summary>
    public IEnumerator Run(DestructionRequest request, bool throwCubes)
    {
        var general = owner.General;
        var data = owner.Data;
        var drawn = owner.MeshFiler!.Node;
        var localPoint = drawn.InverseTransformPoint(request.Point);
        var count = VoxelData.TruncateToInt(MathF.Floor(request.Strength * general.collisionStrength));
        var lastColor = NoVoxelColor;
        for (var n = 0; n < count; n++)
        {
            var cell = owner.GetNearestVoxel(localPoint, request.MaxDistance(general.maxVoxelDistance));
            if (cell == -1)
            {
                break;
            }

            lastColor = data.Blocks[cell].color;
            if (throwCubes)
            {
                ThrowCube(cell, lastColor, request.Normal);
            }

            data.Blocks[cell] = DebrisVoxels.ClearedCell;
        }

        if (owner.delayRecalculation)
        {
            yield return null;
        }

        if (owner.particle is not null && count > 0)
        {
            SpawnHitEffect(request.Point, request.Normal, lastColor);
        }
    }

    // A voxel leaves the model as a unit cube in its place, pushed along the hit normal.
    private void ThrowCube(int cell, Color color, Vector3 normal)
    {
        var drawn = owner.MeshFiler!.Node;
        var size = owner.Data.Size;
        var cube = new SceneObject(owner.World, VoxelObject.DebrisCubeName);
        owner.World.RequireSystem<DebrisLimit>().Add(cube);
        if (owner.delayRecalculation)
        {
            // Hidden until the rebuild shows the model without this voxel.
            cube.SetActive(false);
            owner.ShowAfterRebuild(cube);
        }

        var node = cube.Node;
        node.SetPositionAndRotation(drawn.TransformPoint(VoxelObject.To3D(cell, size.X, size.Y)), drawn.Rotation);
        node.LocalScale = new Vector3(owner.objectScale);
        cube.AddComponent<MeshHolder>().mesh = Primitives.CreateCube(color);
        cube.AddComponent<MeshRenderer>().material = owner.material;
        var box = cube.AddComponent<BoxCollider>();
        if (drawn.SceneObject.GetComponent<MeshCollider>() is { } hull)
        {
            var clearance = drawn.SceneObject.GetComponent<DebrisClearance>() ?? drawn.SceneObject.AddComponent<DebrisClearance>();
            clearance.Release(box, hull);
        }

        var body = cube.AddComponent<RigidBody>();
        var mass = owner.Debris.MassPerVoxel();
        if (float.IsFinite(mass) && mass > 0f)
        {
            body.Mass = mass;
        }

        body.Drag = 0f;
        body.AngularDrag = 0.05f;
        body.SettleDrag = VoxelObject.DebrisSettleDrag;
        body.RestTime = VoxelObject.DebrisRestTime;
        // A settled cube stays put when another lands on the pile, rather than the whole pile waking.
        body.SleepsAlone = true;
        body.Interpolation = owner.interpolation;

        var impulse = normal * owner.General.collisionForce;
        if (owner.delayRecalculation)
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
        var world = owner.World;
        var particle = owner.particle!;
        SceneObject effect;
        // Hold its wake so the emitters start with the voxel's colour.
        using (world.SuspendActivation())
        {
            effect = world.Instantiate(particle, point, Rotation.FromToRotation(Vector3.UnitY, normal));
            effect.SetActive(true);
            var emitter = effect.GetComponentInChildren<ParticleEmitter>(includeInactive: true);
            if (emitter is null)
            {
                Log.Error($"The hit effect '{particle.Name}' of '{owner.Name}' has no particle emitter; give the template one.", owner);
            }
            else
            {
                emitter.startColor = color;
            }
        }

        world.Destroy(effect, VoxelObject.HitEffectLifetime);
    }
}
