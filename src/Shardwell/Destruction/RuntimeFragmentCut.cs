using System.Numerics;
using Shatterdoll.Engine;

namespace Shardwell;

/// <summary>
/// The cut a voxel object makes for itself when its model has no fragment file: spheres of random
/// radius, each seeded at <see cref="GetNext"/> of what is left, until every solid cell is taken.
/// </summary>
internal static class RuntimeFragmentCut
{
    /// <summary>Logged (with the voxel object as context) when <see cref="Cut"/> gives up.</summary>
    public const string GuardError = "Calculating fragments caused Stackoverflow, make sure values are correct!";

    /// <summary>
    /// Cuts the solid cells of <paramref name="data"/> (left unchanged) into spheres whose radii are
    /// drawn by <paramref name="range"/> from [<paramref name="radiusMin"/>, <paramref name="radiusMax"/>]
    /// (default: the engine's <see cref="Rng.Range(float, float)"/>, both ends possible). Fragments
    /// list their cells in index order. Null when the number of fragments reaches the number of
    /// cells (log <see cref="GuardError"/> then and build no fragment set).
    /// </summary>
    public static FragmentCut? Cut(in VoxelData data, float radiusMin, float radiusMax, Func<float, float, float>? range = null)
    {
        range ??= Rng.Range;
        var source = data.CheckedBlocks();
        var work = new VoxelData(data.Size, (Voxel[])source.Clone());
        var cellCount = source.Length;
        var fragments = new List<int[]>();
        var k = 0;
        var cells = new List<int>();
        while (true)
        {
            var a = GetNext(work);
            if (a == -1 || k >= cellCount)
            {
                break;
            }

            var sphere = new SimpleSphere(VoxelData.To3D(a, data.Size.X, data.Size.Y), range(radiusMin, radiusMax));
            cells.Clear();
            TakeSphere(work, sphere, cells);
            fragments.Add([.. cells]);
            k++;
        }

        // An empty model has nothing to cut, which is no reason for the error.
        return k >= cellCount && cellCount > 0 ? null : new FragmentCut(fragments);
    }

    /// <summary>
    /// The seed of the next sphere: scanning in index order, the first solid cell is the candidate
    /// and each later solid cell smaller than it on at least one axis replaces it. -1 when no cell is solid.
    /// </summary>
    public static int GetNext(in VoxelData temp)
    {
        var blocks = temp.CheckedBlocks();
        var size = temp.Size;
        var found = false;
        int cx = 0, cy = 0, cz = 0;
        int x = 0, y = 0, z = 0;
        for (var i = 0; i < blocks.Length; i++)
        {
            if (blocks[i].active && (!found || x < cx || y < cy || z < cz))
            {
                found = true;
                (cx, cy, cz) = (x, y, z);
            }

            if (++x == size.X)
            {
                x = 0;
                if (++y == size.Y)
                {
                    y = 0;
                    z++;
                }
            }
        }

        return found ? VoxelData.TruncateToInt((((cz * (float)size.Y) + cy) * size.X) + cx) : -1;
    }

    // Cells out of the sphere's box cannot pass the distance test; the box has a cell of margin so
    // float rounding at the rim decides exactly as a full scan would.
    private static void TakeSphere(VoxelData work, SimpleSphere sphere, List<int> cells)
    {
        var size = work.Size;
        var c = sphere.centerPoint;
        var r2 = sphere.radius * sphere.radius;
        var reach = float.IsFinite(r2) ? (int)MathF.Min(MathF.Ceiling(MathF.Abs(sphere.radius)) + 1f, Math.Max(size.X, Math.Max(size.Y, size.Z))) : int.MaxValue / 4;
        int x0 = Math.Max(0, (int)c.X - reach), x1 = (int)Math.Min(size.X - 1L, (long)c.X + reach);
        int y0 = Math.Max(0, (int)c.Y - reach), y1 = (int)Math.Min(size.Y - 1L, (long)c.Y + reach);
        int z0 = Math.Max(0, (int)c.Z - reach), z1 = (int)Math.Min(size.Z - 1L, (long)c.Z + reach);
        for (var z = z0; z <= z1; z++)
        {
            for (var y = y0; y <= y1; y++)
            {
                for (var x = x0; x <= x1; x++)
                {
                    var i = VoxelData.Index(x, y, z, size);
                    ref var cell = ref work.Blocks[i];
                    if (cell.active && Vector3.DistanceSquared(new Vector3(x, y, z), c) <= r2)
                    {
                        cells.Add(i);
                        cell = new Voxel(DebrisVoxels.ClearedColor, false);
                    }
                }
            }
        }
    }
}
