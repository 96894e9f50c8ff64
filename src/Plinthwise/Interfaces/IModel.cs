using System.Numerics;

namespace Plinthwise;

/// <summary>One model as placed in the file's scene, with its voxels' colours resolved.</summary>
public interface IModel
{
    /// <summary>The "_name" of the transform node that places the model; null when it has none.</summary>
    string? Name { get; }

    /// <summary>The model's translation in the file's scene (sum of the first frames up the node graph).</summary>
    Vector3 Position { get; }

    /// <summary>Cells along x, y and z, from the model's SIZE chunk.</summary>
    Vector3 Size { get; }

    /// <summary>The voxels in XYZI order; shared with every copy of this model.</summary>
    IReadOnlyList<Voxel> Voxels { get; }

    /// <summary>Index of the model's SIZE/XYZI pair in the file.</summary>
    int Id { get; }

    /// <summary>True for a second or later appearance of the same model id, and for <see cref="GetCopy"/>.</summary>
    bool IsCopy { get; }

    /// <summary>A new model with the same fields, sharing the voxel array, marked as a copy.</summary>
    IModel GetCopy();
}
