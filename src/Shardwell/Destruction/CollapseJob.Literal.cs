using Shatterdoll.Engine.Jobs;

namespace Shardwell;

// The search in its plain form: lists and membership by linear scan, so its cost grows with
// the square of the solid cells. Kept as the reference the fast search is checked and measured
// against; the game never runs it.
internal partial struct CollapseJob
{
    /// <summary>
    /// The quadratic reference search, writing the same sequence as <see cref="Execute"/> into
    /// <see cref="sortedVoxels"/>; only a grid without solid cells differs: this form emits one
    /// entry equal to the cell count there (a seed that does not exist), the fast one nothing.
    /// </summary>
    public void ExecuteLiteral()
    {
        var cells = voxels.AsReadOnlySpan();
        CheckShape(cells.Length);
        var remaining = left;
        var start = 0;
        while (start < cells.Length && cells[start] != 1)
        {
            start++;
        }

        using var group = new NativeList<int>(Allocator.Temporary);
        using var expanded = new NativeList<int>(Allocator.Temporary);
        while (true)
        {
            group.Clear();
            expanded.Clear();
            group.Add(start);
            remaining--;
            if (remaining >= 1)
            {
                bool added;
                do
                {
                    added = false;
                    for (var i = 0; i < group.Length; i++)
                    {
                        if (expanded.AsReadOnlySpan().Contains(i))
                        {
                            continue;
                        }

                        var pos = To3D(group[i]);
                        for (var dir = 0; dir < 6; dir++)
                        {
                            var n = Step(pos, dir);
                            if (n.X < 0 || n.Y < 0 || n.Z < 0 || n.X >= size.X || n.Y >= size.Y || n.Z >= size.Z)
                            {
                                continue;
                            }

                            var index = To1D(n);
                            if (cells[index] == 1 && !group.AsReadOnlySpan().Contains(index))
                            {
                                group.Add(index);
                                remaining--;
                                added = true;
                            }
                        }

                        expanded.Add(i);
                    }
                }
                while (added && remaining > 0);
            }

            sortedVoxels.AddRange(group.AsReadOnlySpan());
            if (left == 0)
            {
                return;
            }

            sortedVoxels.Add(-1);
            start = -1;
            for (var i = 0; i < cells.Length; i++)
            {
                if (cells[i] == 1 && !sortedVoxels.AsReadOnlySpan().Contains(i))
                {
                    start = i;
                    break;
                }
            }

            if (start < 0)
            {
                return;
            }
        }
    }

    private static Vector3Int Step(Vector3Int pos, int dir)
    {
        var delta = dir >= 3 ? -1 : 1;
        return (dir % 3) switch
        {
            0 => pos with { X = pos.X + delta },
            1 => pos with { Y = pos.Y + delta },
            _ => pos with { Z = pos.Z + delta },
        };
    }
}
