using Shatterdoll.Engine.Jobs;

namespace Shardwell;

/// <summary>
/// Splits a grid's solid cells into face-connected parts. Output: every part in turn, each as its
/// cells' flat indices followed by -1; parts in the order of their lowest-index cell, cells in
/// breadth-first order from that cell, neighbours tried +x, +y, +z, -x, -y, -z. Cells touching only
/// along an edge or at a corner are not connected. A grid without solid cells gives no output.
/// Visited flags keep the cost linear in the grid; <see cref="ExecuteLiteral"/> is the plain-list
/// form it must agree with.
/// </summary>
internal partial struct CollapseJob : IJob
{
    /// <summary>One entry per cell in flat order: 1 solid, anything else empty. Read-only here.</summary>
    public NativeArray<int> voxels;

    /// <summary>Output, appended to: the parts, each closed by -1.</summary>
    public NativeList<int> sortedVoxels;

    /// <summary>Grid extent X, Y, Z in cells.</summary>
    public Vector3Int size;

    /// <summary>Number of entries equal to 1 in <see cref="voxels"/>; the search stops once it has placed them all.</summary>
    public int left;

    public void Execute()
    {
        var cells = voxels.AsReadOnlySpan();
        CheckShape(cells.Length);
        if (left <= 0)
        {
            return;
        }

        using var visitedBuffer = new NativeArray<byte>(cells.Length, Allocator.Temporary);
        var visited = visitedBuffer.AsSpan();
        int sx = size.X, sy = size.Y, sz = size.Z;
        int layer = sx * sy;
        var placed = 0;
        var seed = 0;
        while (true)
        {
            // Every cell below the last seed is empty or already placed, so the scan never goes back.
            while (seed < cells.Length && (cells[seed] != 1 || visited[seed] != 0))
            {
                seed++;
            }

            if (seed == cells.Length)
            {
                return;
            }

            // The part grows in the output list itself; its unread tail is the breadth-first queue.
            var head = sortedVoxels.Length;
            sortedVoxels.Add(seed);
            visited[seed] = 1;
            placed++;
            while (head < sortedVoxels.Length)
            {
                var cell = sortedVoxels[head++];
                var z = cell / layer;
                var rest = cell - (z * layer);
                var y = rest / sx;
                var x = rest - (y * sx);
                if (x + 1 < sx)
                {
                    placed += Visit(cell + 1, cells, visited);
                }

                if (y + 1 < sy)
                {
                    placed += Visit(cell + sx, cells, visited);
                }

                if (z + 1 < sz)
                {
                    placed += Visit(cell + layer, cells, visited);
                }

                if (x > 0)
                {
                    placed += Visit(cell - 1, cells, visited);
                }

                if (y > 0)
                {
                    placed += Visit(cell - sx, cells, visited);
                }

                if (z > 0)
                {
                    placed += Visit(cell - layer, cells, visited);
                }
            }

            sortedVoxels.Add(-1);
            if (placed >= left)
            {
                return;
            }
        }
    }

    /// <summary>The cell coordinates of flat <paramref name="index"/> in this job's grid.</summary>
    public readonly Vector3Int To3D(int index)
    {
        var layer = size.X * size.Y;
        var z = index / layer;
        var rest = index % layer;
        return new Vector3Int(rest % size.X, rest / size.X, z);
    }

    /// <summary>The flat index of cell <paramref name="pos"/> in this job's grid (no bounds check).</summary>
    public readonly int To1D(Vector3Int pos) => VoxelData.Index(pos.X, pos.Y, pos.Z, size);

    private int Visit(int neighbour, ReadOnlySpan<int> cells, Span<byte> visited)
    {
        if (cells[neighbour] != 1 || visited[neighbour] != 0)
        {
            return 0;
        }

        visited[neighbour] = 1;
        sortedVoxels.Add(neighbour);
        return 1;
    }

    private readonly void CheckShape(int cellCount)
    {
        if (size.X < 0 || size.Y < 0 || size.Z < 0 || size.Volume != cellCount)
        {
            throw new InvalidOperationException($"The job's size {size} does not match its {cellCount} cells; voxels must hold X·Y·Z entries.");
        }
    }
}
