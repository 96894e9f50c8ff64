using System.Globalization;
using System.Numerics;

namespace Plinthwise;

/// <summary>
/// A voxel with its colour resolved. The reader's output record; the debris code also uses it to
/// hand loose voxels around.
/// </summary>
/// <param name="Position">The voxel's cell within its model.</param>
/// <param name="GlobalPosition">The voxel's position in the file's scene: model position + cell - size / 2.</param>
/// <param name="Color">(r, g, b, a) = (X, Y, Z, W) on the 0 to 255 scale.</param>
public readonly record struct Voxel(Vector3 Position, Vector3 GlobalPosition, Vector4 Color)
{
    /// <summary>A voxel outside any scene: the global position is (0, 0, 0).</summary>
    public Voxel(Vector3 position, Vector4 color)
        : this(position, Vector3.Zero, color)
    {
    }

    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "Position: [{0}], Color: [{1}]", Position, Color);
}
