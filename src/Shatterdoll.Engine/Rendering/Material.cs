namespace Shatterdoll.Engine;

/// <summary>
/// How a renderer colours its mesh: vertex colours times a tint, optionally times a texture, lit by
/// the scene's lights unless unlit. Materials are shared between renderers (copies of an object
/// keep the same material), so changing one changes every renderer that uses it.
/// </summary>
public sealed class Material
{
    public Material(string name = "Material") => this.name = name;

    /// <summary>A name for logs and scene documents. Default "Material".</summary>
    public string name;

    /// <summary>Multiply by the mesh's vertex colours (white where a mesh has none). Default true.</summary>
    public bool vertexColors = true;

    /// <summary>Tint multiplied into every pixel, alpha included. Default white.</summary>
    public Color color = Color.White;

    /// <summary>Image file sampled with the mesh's uv channel, as a content path ("images/wood.png"); null for none. Default null.</summary>
    public string? texturePath;

    /// <summary>Skip lighting and shadows: the colour is drawn as it is. Default false.</summary>
    public bool unlit;

    /// <summary>A new material with vertex colours on and a white tint.</summary>
    public static Material CreateDefault() => new("Default");

    public override string ToString() => $"Material({name})";
}
