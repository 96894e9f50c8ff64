using System.Numerics;
using Shatterdoll.Engine.Jobs;

namespace Shardwell;

/// <summary>
/// Keeps the table positions of the <see cref="getCount"/> fragments nearest a hit, nearest first.
/// Run every iteration in ascending order on one worker: each inserts one fragment into the sorted
/// list, so of fragments at equal distance the lower position comes first.
/// </summary>
internal struct FragmentJob : IJobParallelFor
{
    /// <summary>Marks an empty place of the fragment table in <see cref="positions"/>; such places are never chosen.</summary>
    public static readonly Vector3 EmptyPlace = new(float.NaN);

    /// <summary>World position of every fragment by table position; <see cref="EmptyPlace"/> (any NaN) for empty places.</summary>
    public NativeArray<Vector3> positions;

    /// <summary>Output, getCount long: table positions of the nearest fragments, nearest first; -1 where nothing was found.</summary>
    public NativeArray<int> outputIndex;

    /// <summary>The hit point, world space.</summary>
    public Vector3 targetPoint;

    /// <summary>How many fragments to find; at least 1.</summary>
    public int getCount;

    public void Execute(int index)
    {
        var position = positions[index];
        if (IsEmpty(position))
        {
            return;
        }

        var dist = Vector3.DistanceSquared(position, targetPoint);
        var output = outputIndex.AsSpan()[..getCount];
        for (var i = 0; i < output.Length; i++)
        {
            var c = output[i];
            if (c != -1 && !(dist < Vector3.DistanceSquared(positions[c], targetPoint)))
            {
                continue;
            }

            // Make room at i: everything up to the first free place moves one on; with none, the last falls off.
            var end = output[i..].IndexOf(-1);
            end = end < 0 ? output.Length - 1 : i + end;
            for (var j = end; j > i; j--)
            {
                output[j] = output[j - 1];
            }

            output[i] = index;
            return;
        }
    }

    /// <summary>True for a position that stands for an empty table place.</summary>
    public static bool IsEmpty(Vector3 position) => float.IsNaN(position.X) || float.IsNaN(position.Y) || float.IsNaN(position.Z);
}
