namespace Shatterdoll.Engine;

/// <summary>A picture for <see cref="Image"/> widgets: a whole texture, by name.</summary>
public sealed class Sprite
{
    public Sprite(Texture texture, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(texture);
        Texture = texture;
        Name = name ?? texture.Name;
    }

    public string Name { get; }

    public Texture Texture { get; }

    /// <summary>Pixels across.</summary>
    public int Width => Texture.Width;

    /// <summary>Pixels down.</summary>
    public int Height => Texture.Height;

    /// <summary>Width over height.</summary>
    public float Aspect => (float)Texture.Width / Texture.Height;

    /// <summary>A sprite of the image at that content path (see <see cref="Texture.Load"/> for how it is found).</summary>
    /// <exception cref="FileNotFoundException">No file matches.</exception>
    public static Sprite Load(string contentPath) => new(Texture.Load(contentPath));

    /// <summary>As <see cref="Load"/>, but null when no file matches.</summary>
    public static Sprite? TryLoad(string contentPath) => Texture.TryLoad(contentPath) is { } t ? new Sprite(t) : null;

    public override string ToString() => $"Sprite({Name})";
}
