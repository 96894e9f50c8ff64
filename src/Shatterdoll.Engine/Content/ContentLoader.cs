namespace Shatterdoll.Engine;

/// <summary>
/// Builds scene documents into a world. The objects are created inside
/// <see cref="World.SuspendActivation"/>, their settings and references applied, and only then
/// does everything wake together. The document format is described in content/README.md.
/// </summary>
public static class ContentLoader
{
    /// <summary>
    /// Builds the top-level objects of a scene document (json) into world and returns them.
    /// file names the document in error messages ("scenes/Level1.json"). Throws
    /// <see cref="ContentException"/> listing every fault; nothing of a faulty document remains.
    /// </summary>
    public static IReadOnlyList<SceneObject> LoadScene(World world, string json, string file = "scene.json", ContentTypes? types = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(json);
        using var doc = DocumentBuilder.Parse(json, file);
        return new DocumentBuilder(world, file, types ?? ContentTypes.Default).BuildScene(doc.RootElement);
    }

    /// <summary>Reads a scene document through <see cref="PackedFiles"/> ("scenes/Level1.json") and builds it.</summary>
    public static IReadOnlyList<SceneObject> LoadSceneFile(World world, string file, ContentTypes? types = null)
    {
        ArgumentNullException.ThrowIfNull(file);
        return LoadScene(world, ReadDocument(file), file, types);
    }

    internal static SceneObject BuildTemplate(World world, string json, string file, Node? parent, ContentTypes types)
    {
        using var doc = DocumentBuilder.Parse(json, file);
        return new DocumentBuilder(world, file, types).BuildTemplate(doc.RootElement, parent);
    }

    /// <summary>The text of a document; a missing one is a content fault naming the file.</summary>
    internal static string ReadDocument(string file)
    {
        if (!PackedFiles.Exists(file))
        {
            throw new ContentException([new ContentError(file, string.Empty, string.Empty, "no such file in the content folder")]);
        }

        return PackedFiles.ReadAllText(file);
    }
}
