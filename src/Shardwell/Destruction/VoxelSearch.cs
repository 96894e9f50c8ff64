using System.Numerics;

namespace Shardwell;

/// <summary>
/// The nearest-active-cell search behind voxel removal. Distances are in cells, to each cell's
/// centre; a cell counts only when strictly nearer than sqrt(999) and within the maximum distance
/// (inclusive); ties go to the lower flat index.
/// </summary>
internal static class VoxelSearch
{
    /// <summary>The squared distance below which a cell can be taken at all.</summary>
    public const float Limit = 999f;

    private static readonly float SqrtLimit = MathF.Sqrt(Limit);

    /// <summary>
    /// The flat index of the active cell nearest <paramref name="point"/> (grid space), or -1.
    /// Gives exactly what <see cref="NearestActiveFullScan"/> gives, but looks only at the cells
    /// around the point: boxes of growing size until no cell outside can be nearer.
    /// </summary>
    public static int NearestActive(in VoxelData data, Vector3 point, float maxDistance)
    {
        var blocks = data.Blocks;
        var size = data.Size;
        if (blocks is null || blocks.Length == 0 || !float.IsFinite(point.X) || !float.IsFinite(point.Y) || !float.IsFinite(point.Z) || maxDistance < 0f)
        {
            return -1;
        }

        // Beyond this radius nothing can be accepted, by either limit.
        var reach = float.IsNaN(maxDistance) ? SqrtLimit : Math.Min(maxDistance, SqrtLimit);
        if (point.X < -reach - 1f || point.Y < -reach - 1f || point.Z < -reach - 1f ||
            point.X > size.X + reach || point.Y > size.Y + reach || point.Z > size.Z + reach)
        {
            return -1;
        }

        int cx = (int)MathF.Round(point.X), cy = (int)MathF.Round(point.Y), cz = (int)MathF.Round(point.Z);
        var best = Limit;
        var bestIndex = -1;
        for (var r = 2; ; r *= 2)
        {
            int x0 = Math.Max(0, cx - r), x1 = Math.Min(size.X - 1, cx + r);
            int y0 = Math.Max(0, cy - r), y1 = Math.Min(size.Y - 1, cy + r);
            int z0 = Math.Max(0, cz - r), z1 = Math.Min(size.Z - 1, cz + r);
            for (var z = z0; z <= z1; z++)
            {
                var dz = point.Z - z;
                var dz2 = dz * dz;
                for (var y = y0; y <= y1; y++)
                {
                    var dy = point.Y - y;
                    var row = size.X * (y + (size.Y * z));
                    for (var x = x0; x <= x1; x++)
                    {
                        var i = row + x;
                        if (!blocks[i].active)
                        {
                            continue;
                        }

                        var dx = point.X - x;
                        // Same operation order as the full scan, so the same float comes out.
                        var d2 = (dx * dx) + (dy * dy) + dz2;
                        if (d2 < best || (d2 == best && bestIndex >= 0 && i < bestIndex))
                        {
                            best = d2;
                            bestIndex = i;
                        }
                    }
                }
            }

            // Every cell outside the box lies at least r + 0.5 from the point.
            var outside = r + 0.5f;
            if (bestIndex >= 0 && best < outside * outside * 0.9999f)
            {
                break;
            }

            if (outside > reach + 1f)
            {
                break;
            }
        }

        if (bestIndex < 0 || MathF.Sqrt(best) > maxDistance)
        {
            return -1;
        }

        return bestIndex;
    }

    /// <summary>The literal search: every cell in flat order, strictly nearer wins.</summary>
    public static int NearestActiveFullScan(in VoxelData data, Vector3 point, float maxDistance)
    {
        var blocks = data.Blocks;
        var size = data.Size;
        var best = Limit;
        var bestIndex = 0;
        for (var i = 0; i < blocks.Length; i++)
        {
            if (!blocks[i].active)
            {
                continue;
            }

            var layer = size.X * size.Y;
            var z = i / layer;
            var rest = i % layer;
            var y = rest / size.X;
            var x = rest % size.X;
            var dx = point.X - x;
            var dy = point.Y - y;
            var dz = point.Z - z;
            var d2 = (dx * dx) + (dy * dy) + (dz * dz);
            if (d2 < best)
            {
                best = d2;
                bestIndex = i;
            }
        }

        return MathF.Sqrt(best) > maxDistance || best == Limit ? -1 : bestIndex;
    }
}
