namespace ContentBuilder;

/// <summary>One kind of generated content (sounds, models, fragment files, icons).</summary>
internal interface IContentGenerator
{
    /// <summary>Short name shown in the build log ("sounds", "models").</summary>
    string Name { get; }

    /// <summary>
    /// Folders under content/ (forward slashes, no trailing slash) whose files all come from the
    /// builder, so any other file found there is stale. Several generators may share a folder.
    /// </summary>
    IReadOnlyList<string> OwnedFolders { get; }

    /// <summary>The files, with paths relative to content/; the same bytes on every run.</summary>
    IReadOnlyList<ContentFile> Generate();
}
