using System.Collections;
using System.Numerics;
using Shatterdoll.Engine;

namespace Shardwell;

// Carving: from the voxel nearest the hit a random walk clears a cluster of voxels, and each
// cluster falls away as a debris object with a body of its own.
public sealed partial class VoxelObject
{
    /// <summary>Name suffix of a carved debris object, after the owner's name.</summary>
    public const string FragmentSuffix = " Fragment";

    /// <summary>Name suffix of a collapsed part's debris object, after the owner's name.</summary>
    public const string CollapsedSuffix = " Fragment Collapsed";

    /// <summary>
    /// A random solid face neighbour of cell <paramref name="voxel"/> (flat index), or -1 when none
    /// of the six is solid and inside the grid. The six are tried once each, in cyclic order from a
    /// random start.
    /// </summary>
    public int GetRandomNeighboar(int voxel)
    {
        if (data.Blocks is not { } blocks || length.X <= 0 || length.Y <= 0)
        {
            return -1;
        }

        var cell = To3D(voxel, length.X, length.Y);
        var dir = Rng.Range(0, 6);
        for (var tries = 0; tries < 6; tries++)
        {
            var step = dir >= 3 ? -1f : 1f;
            var axis = dir % 3;
            var n = cell + new Vector3(axis == 0 ? step : 0f, axis == 1 ? step : 0f, axis == 2 ? step : 0f);
            if (n.X >= 0f && n.X < length.X && n.Y >= 0f && n.Y < length.Y && n.Z >= 0f && n.Z < length.Z)
            {
                var i = To1D(n);
                if ((uint)i < (uint)blocks.Length && blocks[i].active)
                {
                    return i;
                }
            }

            dir = (dir + 1) % 6;
        }

        return -1;
    }

    /// <summary>True while <paramref name="debris"/> waits for this object's next rebuild to be shown.</summary>
    internal bool AwaitsReveal(SceneObject debris) => activateOnRecalculation?.Contains(debris) == true;

    private IEnumerator FragmentationRemoval(DestructionRequest request)
    {
        var drawn = meshFiler!.Node;
        var localPoint = drawn.InverseTransformPoint(request.Point);
        var budget = VoxelData.TruncateToInt(MathF.Floor(request.Strength * General.collisionStrength));
        var maxDistance = request.MaxDistance(General.maxVoxelDistance);
        var cluster = new List<Plinthwise.Voxel>();
        for (var j = 0; j < budget;)
        {
            var size = ClusterSize(request.Strength);
            var seed = GetNearestVoxel(localPoint, maxDistance);
            if (seed == -1)
            {
                break;
            }

            cluster.Clear();
            var current = seed;
            for (var k = 0; k < size; k++)
            {
                if (k > 0)
                {
                    current = GetRandomNeighboar(current);
                    if (current == -1)
                    {
                        break;
                    }
                }

                cluster.Add(TakeVoxel(current));
            }

            if (delayRecalculation)
            {
                yield return null;
            }

            if (cluster.Count > 0 && meshFiler is not null)
            {
                var debris = CreateDebris([.. cluster], FragmentSuffix, request.Normal * General.collisionForce);
                if (delayRecalculation)
                {
                    (activateOnRecalculation ??= []).Add(debris);
                }
            }

            // Each cluster spends its size plus one of the budget, whether or not the walk filled it.
            j += size + 1;
        }
    }

    // Strength-relative (rounded half to even) or random in [min, max); never below zero.
    private int ClusterSize(float strength)
    {
        double size;
        if (relativeSize)
        {
            var scale = (destructionFRS ??= new DestructionFragmentRSettings()).relativeFragmentScale;
            size = Math.Round((double)(strength * scale), MidpointRounding.ToEven);
        }
        else
        {
            var bounds = destructionFNRS ??= new DestructionFragmentNRSettings();
            size = Rng.Range(bounds.minFragmentSize, bounds.maxFragmentSize);
        }

        return double.IsNaN(size) ? 0 : (int)Math.Clamp(size, 0d, int.MaxValue / 2d);
    }

    // The cell as a loose voxel (its coordinates and colour on the 0 to 255 scale), then cleared.
    private Plinthwise.Voxel TakeVoxel(int cell)
    {
        ref var block = ref data.Blocks[cell];
        var c = block.color;
        var voxel = new Plinthwise.Voxel(To3D(cell, length.X, length.Y), Vector3.Zero, new Vector4(c.R * 255f, c.G * 255f, c.B * 255f, 255f));
        block = ClearedCell;
        return voxel;
    }

    /// <summary>
    /// A debris object for <paramref name="voxels"/> (cells of this model): at the scene root where
    /// the cells were, turned like this object so the piece lines up with the hole it leaves, with
    /// a <see cref="VoxelStruct"/> building its mesh and a body pushed by <paramref name="impulse"/>.
    /// </summary>
    private SceneObject CreateDebris(Plinthwise.Voxel[] voxels, string suffix, Vector3 impulse)
    {
        var drawn = meshFiler!.Node;
        var debris = new SceneObject(World, Name + suffix);
        debris.Node.SetPositionAndRotation(drawn.TransformPoint(GetMinV3(voxels)), Node.Rotation);
        debris.Node.LocalScale = new Vector3(objectScale);

        var count = voxels.Length;
        var piece = debris.AddComponent<VoxelStruct>();
        piece.RevealedBy = delayRecalculation ? this : null;
        piece.BuildObject(voxels, material, allocator, delayRecalculation, isResetable ? this : null);

        var body = debris.AddComponent<RigidBody>();
        SetDebrisBody(body, count);
        if (impulse != Vector3.Zero)
        {
            body.AddForce(impulse, ForceMode.Impulse);
        }

        return debris;
    }

    // Mass by the share of the model's cells, drag and interpolation of the model.
    private void SetDebrisBody(RigidBody body, int voxelCount)
    {
        var mass = DebrisMassPerVoxel() * voxelCount;
        if (float.IsFinite(mass) && mass > 0f)
        {
            body.Mass = mass;
        }

        if (float.IsFinite(drag) && drag >= 0f)
        {
            body.Drag = drag;
        }

        if (float.IsFinite(angularDrag) && angularDrag >= 0f)
        {
            body.AngularDrag = angularDrag;
        }

        body.Interpolation = interpolation;
    }

    private float DebrisMassPerVoxel() => totalMass / (length.X * length.Y * length.Z);
}
