namespace Plinthwise.Writer;

/// <summary>One model to write and where the scene puts it.</summary>
/// <param name="Size">Cells along x, y and z, each 1 to 256.</param>
/// <param name="Voxels">The voxels, each inside <paramref name="Size"/>, written in this order.</param>
/// <param name="Translation">The model's translation in the scene, in cells; zero by default.</param>
/// <param name="Name">The transform node's "_name"; none by default.</param>
public sealed record VoxSceneModel(Int3 Size, IReadOnlyList<VoxelEntry> Voxels, Int3 Translation = default, string? Name = null);
