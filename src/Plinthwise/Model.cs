using System.Globalization;
using System.Numerics;

namespace Plinthwise;

/// <summary>One model as placed in the file's scene.</summary>
public sealed class Model : IModel
{
    private readonly Voxel[] voxels;

    /// <summary>A model record; <paramref name="voxels"/> is kept, not copied.</summary>
    public Model(string? name, Vector3 position, Vector3 size, Voxel[] voxels, int id, bool isCopy)
    {
        ArgumentNullException.ThrowIfNull(voxels);
        Name = name;
        Position = position;
        Size = size;
        this.voxels = voxels;
        Id = id;
        IsCopy = isCopy;
    }

    public string? Name { get; }

    public Vector3 Position { get; }

    public Vector3 Size { get; }

    public IReadOnlyList<Voxel> Voxels => voxels;

    public int Id { get; }

    public bool IsCopy { get; }

    /// <summary>A new model with the same fields, sharing the voxel array, with <see cref="IsCopy"/> true.</summary>
    public Model GetCopy() => new(Name, Position, Size, voxels, Id, isCopy: true);

    IModel IModel.GetCopy() => GetCopy();

    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "Id: {0}, Name: {1}, Position: {2}, Size: {3}, Voxel Count: {4}", Id, Name, Position, Size, voxels.Length);
}
