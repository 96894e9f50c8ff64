namespace Shardwell;

/// <summary>
/// The authoring cut behind the shipped fragment files: compact, face-connected fragments that
/// together hold every solid cell of a model exactly once, the same for the same seed.
/// Seeded random centres cover the model with balls of radius radiusMin to radiusMax; each cell
/// goes to its nearest centre; pieces a centre's region falls into are split apart, and pieces
/// below <see cref="MinimumCells"/> are merged into a neighbour while the result stays compact.
/// </summary>
public static partial class FragmentCutter
{
    /// <summary>Default smallest covering radius, in cells.</summary>
    public const float DefaultRadiusMin = 2f;

    /// <summary>Default largest covering radius, in cells.</summary>
    public const float DefaultRadiusMax = 5f;

    /// <summary>Pieces with fewer cells are merged into a face neighbour when that keeps the neighbour compact.</summary>
    public const int MinimumCells = 4;

    /// <summary>
    /// Cuts the solid cells of <paramref name="data"/> (left unchanged). Every fragment is
    /// face-connected and fits a box of 2·ceil(<paramref name="radiusMax"/>) + 1 cells per axis;
    /// fragments come in the order of their lowest cell, their cells ascending. A model without
    /// solid cells gives a cut without places.
    /// </summary>
    public static FragmentCut Cut(in VoxelData data, int seed, float radiusMin = DefaultRadiusMin, float radiusMax = DefaultRadiusMax)
    {
        if (!(radiusMin > 0f) || !(radiusMax >= radiusMin) || !float.IsFinite(radiusMax))
        {
            throw new ArgumentOutOfRangeException(nameof(radiusMin), $"Radii must satisfy 0 < min <= max < infinity (got {radiusMin} and {radiusMax}).");
        }

        var blocks = data.CheckedBlocks();
        var size = data.Size;
        var solid = new List<int>();
        for (var i = 0; i < blocks.Length; i++)
        {
            if (blocks[i].active)
            {
                solid.Add(i);
            }
        }

        if (solid.Count == 0)
        {
            return new FragmentCut([]);
        }

        var random = new Random(seed);
        var centres = PlaceCentres(blocks, size, solid, random, radiusMin, radiusMax);
        var owner = AssignNearest(size, solid, centres, radiusMax);
        var pieces = new Pieces(size, blocks.Length);
        pieces.Split(solid, owner);
        pieces.MergeSmall(MinimumCells, (2 * (int)MathF.Ceiling(radiusMax)) + 1);
        return new FragmentCut(pieces.Result());
    }

    // Shuffled solid cells; each one not yet inside a ball becomes a centre with a ball of its own.
    private static List<(Vector3Int Cell, float Radius)> PlaceCentres(Voxel[] blocks, Vector3Int size, List<int> solid, Random random, float radiusMin, float radiusMax)
    {
        var order = solid.ToArray();
        random.Shuffle(order);
        var covered = new bool[blocks.Length];
        var centres = new List<(Vector3Int, float)>();
        foreach (var index in order)
        {
            if (covered[index])
            {
                continue;
            }

            var radius = radiusMin + (float)((radiusMax - radiusMin) * random.NextDouble());
            var c = Coordinates(index, size);
            centres.Add((c, radius));
            var reach = (int)MathF.Ceiling(radius);
            var r2 = radius * radius;
            for (var z = Math.Max(0, c.Z - reach); z <= Math.Min(size.Z - 1, c.Z + reach); z++)
            {
                for (var y = Math.Max(0, c.Y - reach); y <= Math.Min(size.Y - 1, c.Y + reach); y++)
                {
                    for (var x = Math.Max(0, c.X - reach); x <= Math.Min(size.X - 1, c.X + reach); x++)
                    {
                        if (Distance2(new Vector3Int(x, y, z), c) <= r2)
                        {
                            covered[VoxelData.Index(x, y, z, size)] = true;
                        }
                    }
                }
            }
        }

        return centres;
    }

    // Nearest centre per solid cell (ties to the earlier centre). Every cell lies inside some ball,
    // so its nearest centre is at most radiusMax away: only the neighbouring buckets need a look.
    private static int[] AssignNearest(Vector3Int size, List<int> solid, List<(Vector3Int Cell, float Radius)> centres, float radiusMax)
    {
        var bucket = Math.Max(1, (int)MathF.Ceiling(radiusMax));
        var buckets = new Vector3Int(((size.X - 1) / bucket) + 1, ((size.Y - 1) / bucket) + 1, ((size.Z - 1) / bucket) + 1);
        var lists = new List<int>?[buckets.X * buckets.Y * buckets.Z];
        for (var n = 0; n < centres.Count; n++)
        {
            var c = centres[n].Cell;
            (lists[VoxelData.Index(c.X / bucket, c.Y / bucket, c.Z / bucket, buckets)] ??= []).Add(n);
        }

        var owner = new int[size.X * size.Y * size.Z];
        foreach (var index in solid)
        {
            var p = Coordinates(index, size);
            int bx = p.X / bucket, by = p.Y / bucket, bz = p.Z / bucket;
            var best = -1;
            var bestDistance = long.MaxValue;
            for (var z = Math.Max(0, bz - 1); z <= Math.Min(buckets.Z - 1, bz + 1); z++)
            {
                for (var y = Math.Max(0, by - 1); y <= Math.Min(buckets.Y - 1, by + 1); y++)
                {
                    for (var x = Math.Max(0, bx - 1); x <= Math.Min(buckets.X - 1, bx + 1); x++)
                    {
                        foreach (var n in lists[VoxelData.Index(x, y, z, buckets)] ?? [])
                        {
                            var d = Distance2(p, centres[n].Cell);
                            if (d < bestDistance || (d == bestDistance && n < best))
                            {
                                best = n;
                                bestDistance = d;
                            }
                        }
                    }
                }
            }

            owner[index] = best;
        }

        return owner;
    }

    internal static Vector3Int Coordinates(int index, Vector3Int size)
    {
        var layer = size.X * size.Y;
        var rest = index % layer;
        return new Vector3Int(rest % size.X, rest / size.X, index / layer);
    }

    private static long Distance2(Vector3Int a, Vector3Int b)
    {
        long dx = a.X - b.X, dy = a.Y - b.Y, dz = a.Z - b.Z;
        return (dx * dx) + (dy * dy) + (dz * dz);
    }
}
