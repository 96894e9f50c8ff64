using System.Globalization;
using System.Numerics;
using Shardwell;
using Shatterdoll.Engine;

namespace Shatterdoll;

/// <summary>
/// A player's own .vox file, read from disk (never from the packed content) and cached by its
/// full path: the first drop of a path reads and builds it, later drops copy what the first one
/// built. An old editor's file is upgraded in memory. A file the reader refuses, one without a
/// model, or one over the caps below is refused with the reason, and nothing else happens.
/// </summary>
public static class OwnModelFile
{
    /// <summary>Most solid voxels a dropped model may have: every one of them may fly off as a body.</summary>
    public const int MaxVoxels = 262_144;

    /// <summary>Most cells a dropped model's grid may span (128³): the grid is held twice, and its mesh is rebuilt on every hit.</summary>
    public const int MaxCells = 2_097_152;

    /// <summary>What a drop of <paramref name="path"/> brings into <paramref name="world"/>: the model to build, or the refusal.</summary>
    public static OwnModelLoad Load(World world, string path)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(path);
        string fullPath;
        try
        {
            fullPath = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return OwnModelLoad.Refused(path, path, e.Message);
        }

        if (VoxelObject.TryGetCached(world, fullPath, out var cachedSize, out var cachedExtent, out var cachedVoxels))
        {
            return new OwnModelLoad(fullPath, Name(fullPath), null, cachedSize, cachedExtent, cachedVoxels, null);
        }

        if (DiskModelFile.Read(fullPath, out var refusal) is not { } file)
        {
            return OwnModelLoad.Refused(fullPath, Name(fullPath), refusal ?? "it could not be read");
        }

        if (file.Models.Count == 0)
        {
            return OwnModelLoad.Refused(fullPath, Name(fullPath), "it holds no model");
        }

        // The first model is the one a voxel object builds.
        var model = file.Models[0];
        var size = new Vector3Int((int)MathF.Round(model.Size.X), (int)MathF.Round(model.Size.Y), (int)MathF.Round(model.Size.Z));
        var voxels = model.Voxels.Count;
        var cells = (long)size.X * size.Y * size.Z;
        string? over = null;
        if (voxels == 0 || cells == 0)
        {
            over = "its model holds no voxels";
        }
        else if (voxels > MaxVoxels)
        {
            over = string.Format(CultureInfo.InvariantCulture, "its model has {0:N0} voxels, more than the {1:N0} a dropped model may have", voxels, MaxVoxels);
        }
        else if (cells > MaxCells)
        {
            over = string.Format(CultureInfo.InvariantCulture, "its model spans {0} x {1} x {2} cells, more than the {3:N0} a dropped model may span", size.X, size.Y, size.Z, MaxCells);
        }

        return over is null
            ? new OwnModelLoad(fullPath, Name(fullPath), file, size, Extent(model.Voxels), voxels, null)
            : OwnModelLoad.Refused(fullPath, Name(fullPath), over);
    }

    // The cells the voxels span along each axis.
    private static Vector3Int Extent(IReadOnlyList<Plinthwise.Voxel> voxels)
    {
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var v in voxels)
        {
            min = Vector3.Min(min, v.Position);
            max = Vector3.Max(max, v.Position);
        }

        var span = max - min + Vector3.One;
        return new Vector3Int((int)MathF.Round(span.X), (int)MathF.Round(span.Y), (int)MathF.Round(span.Z));
    }

    private static string Name(string fullPath) => Path.GetFileNameWithoutExtension(fullPath);
}
