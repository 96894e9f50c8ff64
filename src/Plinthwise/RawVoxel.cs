using System.Globalization;
using System.Numerics;

namespace Plinthwise;

/// <summary>A voxel as an XYZI chunk stores it.</summary>
/// <param name="Position">The cell's three unsigned bytes x, y, z (0 to 255), as floats.</param>
/// <param name="ColorIndex">The palette index 0 to 255; index i selects palette entry i - 1.</param>
public readonly record struct RawVoxel(Vector3 Position, int ColorIndex)
{
    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "Position: [{0}], Color Index: [{1}]", Position, ColorIndex);
}
