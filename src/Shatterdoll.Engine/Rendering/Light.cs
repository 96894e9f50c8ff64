namespace Shatterdoll.Engine;

/// <summary>
/// A light: directional (along the node's forward axis) or point (from the node's position up to
/// its range). The brightest enabled directional light is the main light; only it casts shadows.
/// </summary>
public sealed class Light : Component
{
    /// <summary>Directional or point. Default directional.</summary>
    public LightType type = LightType.Directional;

    /// <summary>Colour of the light. Default white.</summary>
    public Color color = Color.White;

    /// <summary>Brightness factor on the colour. Default 1.</summary>
    public float intensity = 1f;

    /// <summary>Point lights: distance in world units at which the light has faded out. Default 10.</summary>
    public float range = 10f;

    /// <summary>Shadows cast by this light (directional main light only). Default none.</summary>
    public LightShadows shadows = LightShadows.None;

    /// <summary>Direction the light travels, in world space (the node's forward axis).</summary>
    [NotCopied]
    public System.Numerics.Vector3 Direction => Node.Forward;

    protected internal override void OnEnable() => World.RequireSystem<RenderSystem>().Add(this);

    protected internal override void OnDisable() => World.GetSystem<RenderSystem>()?.Remove(this);
}
