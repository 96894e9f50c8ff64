using System.Globalization;
using System.Numerics;
using Plinthwise;
using Shatterdoll.Engine;

namespace Shardwell;

/// <summary>Turns the file reader's models into voxel grids.</summary>
public static class VoxToVoxelData
{
    private const string SortErrorFormat = "Error sorting Voxel Array! \n Voxel: {0}, Array Position: {1}/{2}/{3}";

    /// <summary>
    /// A grid of the model's size (each component floored) with every voxel of the model made
    /// solid at its cell (a later voxel at the same cell wins), colours taken from 0..255 to 0..1
    /// with alpha 1, and every other cell empty with colour (0, 0, 0, 1). A voxel outside the
    /// model's size logs a warning and fails the conversion.
    /// </summary>
    public static VoxelData GenerateVoxelData(IModel model)
    {
        ArgumentNullException.ThrowIfNull(model);
        var size = new Vector3Int(Floor(model.Size.X), Floor(model.Size.Y), Floor(model.Size.Z));
        if (size.X < 0 || size.Y < 0 || size.Z < 0)
        {
            throw new ArgumentException($"The model's size {model.Size} is negative; a model needs at least 0 cells per axis.", nameof(model));
        }

        var cells = new Voxel[checked(size.X * size.Y * size.Z)];
        Array.Fill(cells, new Voxel(new Color(0f, 0f, 0f, 1f), false));

        var voxels = model.Voxels;
        for (var n = 0; n < voxels.Count; n++)
        {
            var voxel = voxels[n];
            int x = (int)voxel.Position.X, y = (int)voxel.Position.Y, z = (int)voxel.Position.Z;
            try
            {
                if ((uint)x >= (uint)size.X || (uint)y >= (uint)size.Y || (uint)z >= (uint)size.Z)
                {
                    throw new IndexOutOfRangeException($"Cell {x}/{y}/{z} lies outside the model's {size.X} x {size.Y} x {size.Z} cells.");
                }

                var c = voxel.Color;
                cells[VoxelData.Index(x, y, z, size)] = new Voxel(new Color(c.X, c.Y, c.Z, c.W), true);
            }
            catch (IndexOutOfRangeException error)
            {
                Log.Warning(string.Format(CultureInfo.InvariantCulture, SortErrorFormat, n, x, y, z) + error.Message + error.StackTrace);
                throw;
            }
        }

        return new VoxelData(size, cells);
    }

    /// <summary>
    /// index.x + length.x·(index.y + index.z·length.y) in single-precision floats, truncated toward
    /// zero; an infinite or out-of-range sum gives int.MinValue.
    /// </summary>
    public static int To1D(Vector3 index, Vector3 length) =>
        VoxelData.TruncateToInt(index.X + (length.X * (index.Y + (index.Z * length.Y))));

    private static int Floor(float value) => VoxelData.TruncateToInt(MathF.Floor(value));
}
