using System.Text.Json;

namespace Shatterdoll.Engine;

/// <summary>
/// Makes materials and built-in meshes nameable in scene documents. "materials/Wood" reads
/// materials/Wood.json, an object of the material's fields ({"color": [0.6, 0.4, 0.2]});
/// "primitives/cube" is the shared unit cube, "primitives/sphere" the shared sphere.
/// </summary>
public static class RenderAssets
{
    /// <summary>Content path of the shared unit cube mesh.</summary>
    public const string CubePath = "primitives/cube";

    /// <summary>Content path of the shared sphere mesh (diameter 1).</summary>
    public const string SpherePath = "primitives/sphere";

    public static void RegisterLoaders()
    {
        Resources.RegisterLoader(LoadMaterial);
        Resources.RegisterLoader(LoadMesh);
    }

    /// <summary>The material described at path (without ".json"), or null when there is no such file.</summary>
    public static Material? LoadMaterial(string path)
    {
        var file = path + ".json";
        if (!PackedFiles.IsInitialised || !PackedFiles.Exists(file))
        {
            return null;
        }

        using var doc = JsonDocument.Parse(PackedFiles.ReadAllText(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var material = new Material(Path.GetFileName(path));
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            switch (p.Name)
            {
                case "vertexColors":
                    material.vertexColors = p.Value.GetBoolean();
                    break;
                case "unlit":
                    material.unlit = p.Value.GetBoolean();
                    break;
                case "texturePath":
                    material.texturePath = p.Value.GetString();
                    break;
                case "color":
                    var c = p.Value.EnumerateArray().Select(e => e.GetSingle()).ToArray();
                    material.color = c.Length switch
                    {
                        3 => new Color(c[0], c[1], c[2]),
                        4 => new Color(c[0], c[1], c[2], c[3]),
                        _ => throw new InvalidDataException($"{file}: color takes 3 or 4 numbers, not {c.Length}."),
                    };
                    break;
                default:
                    throw new InvalidDataException($"{file}: unknown material field '{p.Name}' (known: vertexColors, color, texturePath, unlit).");
            }
        }

        return material;
    }

    public static Mesh? LoadMesh(string path) => path switch
    {
        CubePath => Primitives.CubeMesh(),
        SpherePath => Primitives.SphereMesh(),
        _ => null,
    };
}
