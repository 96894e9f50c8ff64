namespace Shatterdoll.Engine;

/// <summary>What sits at a path, as <see cref="RegularFile.KindOf"/> sees it.</summary>
public enum FileKind
{
    /// <summary>Nothing at the path.</summary>
    Missing,

    /// <summary>An ordinary file with contents that end.</summary>
    Regular,

    /// <summary>A folder.</summary>
    Folder,

    /// <summary>A device, pipe or socket: reading one may block or never end.</summary>
    Special,
}
