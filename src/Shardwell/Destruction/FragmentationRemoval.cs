using System.Collections;
using System.Numerics;
using Shatterdoll.Engine;

namespace Shardwell;

/// <summary>
/// Carving: from the voxel nearest the hit a random walk clears a cluster of voxels, and each
/// cluster falls away as a debris object with a body of its own.
/// </summary>
internal sealed class FragmentationRemoval(VoxelObject owner)
{
    /// <summary>Carves the clusters of one hit.</summary>
    public IEnumerator Run(DestructionRequest request)
    {
        var general = owner.General;
        var drawn = owner.MeshFiler!.Node;
        var localPoint = drawn.InverseTransformPoint(request.Point);
        var budget = VoxelData.TruncateToInt(MathF.Floor(request.Strength * general.collisionStrength));
        var maxDistance = request.MaxDistance(general.maxVoxelDistance);
        var cluster = new List<Plinthwise.Voxel>();
        for (var j = 0; j < budget;)
        {
            var size = ClusterSize(request.Strength);
            var seed = owner.GetNearestVoxel(localPoint, maxDistance);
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

            if (owner.delayRecalculation)
            {
                yield return null;
            }

            if (cluster.Count > 0 && owner.MeshFiler is not null)
            {
                var debris = owner.Debris.Create([.. cluster], VoxelObject.FragmentSuffix, request.Normal * general.collisionForce);
                owner.ShowAfterRebuild(debris);
            }

            // Each cluster spends its size plus one of the budget, whether or not the walk filled it.
            j += size + 1;
        }
    }

    /// <summary>
    /// A random solid face neighbour of cell <paramref name="voxel"/> (flat index), or -1 when none
    /// of the six is solid and inside the grid. The six are tried once each, in cyclic order from a
    /// random start.
    /// </summary>
    public int GetRandomNeighboar(int voxel)
    {
        var length = owner.Length;
        if (owner.Data.Blocks is not { } blocks || length.X <= 0 || length.Y <= 0)
        {
            return -1;
        }

        var cell = VoxelObject.To3D(voxel, length.X, length.Y);
        var dir = Rng.Range(0, 6);
        for (var tries = 0; tries < 6; tries++)
        {
            var step = dir >= 3 ? -1f : 1f;
            var axis = dir % 3;
            var n = cell + new Vector3(axis == 0 ? step : 0f, axis == 1 ? step : 0f, axis == 2 ? step : 0f);
            if (n.X >= 0f && n.X < length.X && n.Y >= 0f && n.Y < length.Y && n.Z >= 0f && n.Z < length.Z)
            {
                var i = owner.To1D(n);
                if ((uint)i < (uint)blocks.Length && blocks[i].active)
                {
                    return i;
                }
            }

            dir = (dir + 1) % 6;
        }

        return -1;
    }

    // Strength-relative (rounded half to even) or random in [min, max); never below zero.
    private int ClusterSize(float strength)
    {
        double size;
        if (owner.relativeSize)
        {
            var scale = (owner.destructionFRS ??= new DestructionFragmentRSettings()).relativeFragmentScale;
            size = Math.Round((double)(strength * scale), MidpointRounding.ToEven);
        }
        else
        {
            var bounds = owner.destructionFNRS ??= new DestructionFragmentNRSettings();
            size = Rng.Range(bounds.minFragmentSize, bounds.maxFragmentSize);
        }

        return double.IsNaN(size) ? 0 : (int)Math.Clamp(size, 0d, int.MaxValue / 2d);
    }

    // The cell as a loose voxel (its coordinates and colour on the 0 to 255 scale), then cleared.
    private Plinthwise.Voxel TakeVoxel(int cell)
    {
        var length = owner.Length;
        ref var block = ref owner.Data.Blocks[cell];
        var c = block.color;
        var voxel = new Plinthwise.Voxel(VoxelObject.To3D(cell, length.X, length.Y), Vector3.Zero, new Vector4(c.R * 255f, c.G * 255f, c.B * 255f, 255f));
        block = DebrisVoxels.ClearedCell;
        return voxel;
    }
}
