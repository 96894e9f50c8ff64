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

    /// <summary>
    /// The material described at path (without ".json"), or null when there is no such file.
    /// </summary>
    /// <exception cref="ContentException">The document is no valid material; the fault names the file and the field.</exception>
    public static Material? LoadMaterial(string path)
    {
        var file = path + ".json";
        if (!PackedFiles.IsInitialised || !PackedFiles.Exists(file))
        {
            return null;
        }

        using var doc = DocumentBuilder.Parse(PackedFiles.ReadAllText(file), file);
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            throw MaterialFault(file, string.Empty, $"a material is an object of its fields ({KnownFields}), not {doc.RootElement.ValueKind}");
        }

        var material = new Material(Path.GetFileName(path));
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            var value = p.Value;
            switch (p.Name)
            {
                case "vertexColors":
                    material.vertexColors = ReadBoolean(file, p);
                    break;
                case "unlit":
                    material.unlit = ReadBoolean(file, p);
                    break;
                case "texturePath":
                    material.texturePath = value.ValueKind == JsonValueKind.String
                        ? value.GetString()
                        : throw MaterialFault(file, p.Name, $"expects a texture path, not {value.ValueKind}");
                    break;
                case "color":
                    material.color = ReadColor(file, p);
                    break;
                default:
                    throw MaterialFault(file, p.Name, $"unknown material field (known: {KnownFields})");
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

    private const string KnownFields = "vertexColors, color, texturePath, unlit";

    private static bool ReadBoolean(string file, JsonProperty p) => p.Value.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw MaterialFault(file, p.Name, $"expects true or false, not {p.Value.ValueKind} {p.Value.GetRawText()}"),
    };

    private static Color ReadColor(string file, JsonProperty p)
    {
        if (p.Value.ValueKind != JsonValueKind.Array || p.Value.GetArrayLength() is not (3 or 4)
            || p.Value.EnumerateArray().Any(static e => e.ValueKind != JsonValueKind.Number || !e.TryGetSingle(out var f) || !float.IsFinite(f)))
        {
            throw MaterialFault(file, p.Name, $"expects [r, g, b] or [r, g, b, a] of numbers, not {p.Value.GetRawText()}");
        }

        var c = p.Value.EnumerateArray().Select(static e => e.GetSingle()).ToArray();
        return c.Length == 3 ? new Color(c[0], c[1], c[2]) : new Color(c[0], c[1], c[2], c[3]);
    }

    private static ContentException MaterialFault(string file, string field, string problem) =>
        new([new ContentError(file, string.Empty, field, problem)]);
}
