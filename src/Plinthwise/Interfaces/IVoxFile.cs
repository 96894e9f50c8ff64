namespace Plinthwise;

/// <summary>A whole .vox file as read: its version, its models, its palette and its chunk tree.</summary>
public interface IVoxFile
{
    /// <summary>The version number stored at offset 4 (150 or 200 for files of the voxel editor).</summary>
    int VersionNumber { get; }

    /// <summary>Every model found through the scene graph, in extraction order; empty when there is none.</summary>
    IReadOnlyList<IModel> Models { get; }

    IPalette Palette { get; }

    /// <summary>The root chunk's children, in file order.</summary>
    IReadOnlyList<IChunk> Chunks { get; }
}
