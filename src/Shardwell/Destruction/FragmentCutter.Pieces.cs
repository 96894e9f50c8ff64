/*
 * Splits a cut's solid cells into face-connected pieces and folds the small ones into neighbours.
 * The cutter builds one instance per cut and calls Split, then MergeSmall, then Result; each step
 * works on what the one before left. A piece's id is its place in both the cell lists and the
 * boxes, and the grid-sized map holds that id for every solid cell, so a merge has to update all
 * three together. A merged piece leaves null behind, which keeps the other ids valid.
 */
namespace Shardwell;

// The pieces of a cut while they are split into face-connected parts and small ones merged.
public static partial class FragmentCutter
{
    private sealed class Pieces
    {
        /// <summary>
        /// Both markers are negative, so one test below zero tells them from ids, which start at 0.
        /// </summary>
        private const int Empty = -1;
        private const int Unassigned = -2;

        private readonly Vector3Int size;
        private readonly int[] piece;
        private readonly List<List<int>?> cells = [];
        private readonly List<(Vector3Int Min, Vector3Int Max)> boxes = [];

        public Pieces(Vector3Int size, int cellCount)
        {
            this.size = size;
            piece = new int[cellCount];
            Array.Fill(piece, Empty);
        }

        /// <summary>One piece per face-connected run of cells with the same owner.</summary>
        public void Split(List<int> solid, int[] owner)
        {
            // All solid cells are marked before the first fill, so a fill can reach cells that
            // come later in the list; the others stay Empty and stop it.
            foreach (var index in solid)
            {
                piece[index] = Unassigned;
            }

            Span<int> around = stackalloc int[6];
            foreach (var seed in solid)
            {
                if (piece[seed] != Unassigned)
                {
                    continue;
                }

                var id = cells.Count;
                var list = new List<int> { seed };
                piece[seed] = id;
                var c = Coordinates(seed, size);
                var box = (Min: c, Max: c);
                // The list is also the queue: new cells go behind head until none are left to
                // visit. A cell gets its id as it is appended, so it cannot be added twice.
                for (var head = 0; head < list.Count; head++)
                {
                    var count = Neighbours(list[head], around);
                    foreach (var n in around[..count])
                    {
                        // The piece test must hold too: owner is 0 for non-solid cells, the same
                        // as for cells of centre 0.
                        if (piece[n] == Unassigned && owner[n] == owner[seed])
                        {
                            piece[n] = id;
                            list.Add(n);
                            box = Grow(box, Coordinates(n, size));
                        }
                    }
                }

                cells.Add(list);
                boxes.Add(box);
            }
        }

        /// <summary>Merges each piece below <paramref name="minimum"/> cells into the face neighbour that keeps the tightest box, if that box fits <paramref name="limit"/> per axis.</summary>
        public void MergeSmall(int minimum, int limit)
        {
            // Sorted once by the sizes after Split, equal sizes by lower id. The loop reads the
            // live list, so with minimum 4 a piece of 3 that took in a single cell is now large
            // enough and stays.
            var order = Enumerable.Range(0, cells.Count).OrderBy(id => cells[id]!.Count).ToArray();
            Span<int> around = stackalloc int[6];
            foreach (var id in order)
            {
                var list = cells[id];
                if (list is null || list.Count >= minimum)
                {
                    continue;
                }

                var target = -1;
                var targetExtent = int.MaxValue;
                foreach (var cell in list)
                {
                    var count = Neighbours(cell, around);
                    foreach (var n in around[..count])
                    {
                        var other = piece[n];
                        if (other < 0 || other == id)
                        {
                            continue;
                        }

                        var extent = Extent(Union(boxes[id], boxes[other]));
                        // Equal extents go to the lower id, so the order in which neighbours are
                        // met does not matter.
                        if (extent <= limit && (extent < targetExtent || (extent == targetExtent && other < target)))
                        {
                            target = other;
                            targetExtent = extent;
                        }
                    }
                }

                // With no neighbour that fits, the piece stays below the minimum.
                if (target < 0)
                {
                    continue;
                }

                foreach (var cell in list)
                {
                    piece[cell] = target;
                }

                cells[target]!.AddRange(list);
                boxes[target] = Union(boxes[id], boxes[target]);
                cells[id] = null;
            }
        }

        /// <summary>The pieces left, cells ascending, in the order of their lowest cell.</summary>
        public int[][] Result()
        {
            var result = new List<int[]>();
            foreach (var list in cells)
            {
                if (list is not null)
                {
                    var sorted = list.ToArray();
                    Array.Sort(sorted);
                    result.Add(sorted);
                }
            }

            // Merging can give a piece a lower first cell than its id suggests, so id order is not
            // enough. No cell is in two pieces, so first cells never tie.
            result.Sort((a, b) => a[0].CompareTo(b[0]));
            return [.. result];
        }

        private static (Vector3Int Min, Vector3Int Max) Grow((Vector3Int Min, Vector3Int Max) box, Vector3Int c) =>
            (new Vector3Int(Math.Min(box.Min.X, c.X), Math.Min(box.Min.Y, c.Y), Math.Min(box.Min.Z, c.Z)),
             new Vector3Int(Math.Max(box.Max.X, c.X), Math.Max(box.Max.Y, c.Y), Math.Max(box.Max.Z, c.Z)));

        private static (Vector3Int Min, Vector3Int Max) Union((Vector3Int Min, Vector3Int Max) a, (Vector3Int Min, Vector3Int Max) b) =>
            Grow(Grow(a, b.Min), b.Max);

        /// <summary>
        /// Longest side in cells; both corners are inside the box, so X from 2 to 4 counts 3.
        /// </summary>
        private static int Extent((Vector3Int Min, Vector3Int Max) box) =>
            1 + Math.Max(box.Max.X - box.Min.X, Math.Max(box.Max.Y - box.Min.Y, box.Max.Z - box.Min.Z));

        // Face neighbours inside the grid.
        private int Neighbours(int index, Span<int> result)
        {
            // The bounds tests stop a step from wrapping into the next row or layer. In a 4 x 3 x
            // 2 grid, cell 5 is (1, 1, 0) and gives 6, 9, 17, 4 and 1. Entries past the returned
            // count are left over from earlier calls.
            var c = Coordinates(index, size);
            var layer = size.X * size.Y;
            var count = 0;
            if (c.X + 1 < size.X)
            {
                result[count++] = index + 1;
            }

            if (c.Y + 1 < size.Y)
            {
                result[count++] = index + size.X;
            }

            if (c.Z + 1 < size.Z)
            {
                result[count++] = index + layer;
            }

            if (c.X > 0)
            {
                result[count++] = index - 1;
            }

            if (c.Y > 0)
            {
                result[count++] = index - size.X;
            }

            if (c.Z > 0)
            {
                result[count++] = index - layer;
            }

            return count;
        }
    }
}
