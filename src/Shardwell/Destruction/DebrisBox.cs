using System.Globalization;
using System.Numerics;
using Shatterdoll.Engine;

namespace Shardwell;

/// <summary>
/// The steps debris and fragment objects share: loose voxels moved into a box of their own, the
/// box's cells, and the drawn child that carries the mesh.
/// </summary>
internal static class DebrisBox
{
    /// <summary>Name of the child that draws a debris or fragment mesh.</summary>
    public const string ModelChildName = "VoxelModel 1";

    public const string PlacementError = "Error: Position {0}, Final Index {1}, Data Index {2}, Final Length {3}";

    // The same upright turn as the model's own drawn node: file z becomes the scene's up axis.
    public static readonly Quaternion ModelTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);

    /// <summary>Per axis the largest position truncated to an integer, at least 1.</summary>
    public static Vector3Int GetLength(IReadOnlyList<Plinthwise.Voxel> data)
    {
        ArgumentNullException.ThrowIfNull(data);
        int x = 1, y = 1, z = 1;
        foreach (var voxel in data)
        {
            x = Math.Max(x, VoxelData.TruncateToInt(voxel.Position.X));
            y = Math.Max(y, VoxelData.TruncateToInt(voxel.Position.Y));
            z = Math.Max(z, VoxelData.TruncateToInt(voxel.Position.Z));
        }

        return new Vector3Int(x, y, z);
    }

    /// <summary>
    /// Moves <paramref name="data"/> (in place) so its smallest coordinates are 0, and returns the
    /// cells of a box one larger than the largest coordinate per axis, the voxels solid in it. A
    /// voxel that does not fit is logged and left out.
    /// </summary>
    public static Voxel[] Cells(Plinthwise.Voxel[] data, out Vector3Int length, object? context)
    {
        ArgumentNullException.ThrowIfNull(data);
        var min = VoxelData.GetMinV3(data);
        for (var n = 0; n < data.Length; n++)
        {
            data[n] = new Plinthwise.Voxel(data[n].Position - min, Vector3.Zero, data[n].Color);
        }

        length = GetLength(data) + new Vector3Int(1, 1, 1);
        var cells = new Voxel[checked(length.X * length.Y * length.Z)];
        Array.Fill(cells, new Voxel(DebrisVoxels.ClearedColor, false));
        for (var n = 0; n < data.Length; n++)
        {
            var p = data[n].Position;
            var i = VoxelData.Index((int)MathF.Floor(p.X), (int)MathF.Floor(p.Y), (int)MathF.Floor(p.Z), length);
            if ((uint)i >= (uint)cells.Length)
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture, PlacementError, p, i, n, cells.Length), context);
                continue;
            }

            var c = data[n].Color;
            cells[i] = new Voxel(new Color(c.X, c.Y, c.Z, c.W), true);
        }

        return cells;
    }

    /// <summary>The child "VoxelModel 1" under <paramref name="parent"/>: mesh holder, renderer and convex mesh collider.</summary>
    public static MeshHolder CreateModelChild(Node parent, Material? material, int? layer)
    {
        var child = new SceneObject(parent.SceneObject.World, ModelChildName);
        if (layer is { } l)
        {
            child.Layer = l;
        }

        child.Node.SetParent(parent, worldPositionStays: false);
        child.Node.LocalPosition = Vector3.Zero;
        child.Node.LocalRotation = ModelTurn;
        child.Node.LocalScale = Vector3.One;
        var holder = child.AddComponent<MeshHolder>();
        child.AddComponent<MeshRenderer>().material = material;
        child.AddComponent<MeshCollider>().Convex = true;
        return holder;
    }

    /// <summary>Gives <paramref name="mesh"/> to the child's holder and its mesh collider.</summary>
    public static void Install(MeshHolder holder, Mesh mesh)
    {
        holder.mesh = mesh;
        if (holder.GetComponent<MeshCollider>() is { } collider)
        {
            collider.SharedMesh = mesh;
        }
    }
}
