using System.Numerics;

namespace Shatterdoll.Engine.Raylib;

/// <summary>
/// What the last frame drawn over the kept scenery picture showed besides the scenery: each
/// moving renderer drawn (its mesh and version, its material as it was, its placement) and the
/// picture and shadow maps under it. While the picture and maps are the same and nothing drawn
/// has moved more than <see cref="StillPixels"/> on screen since, the frame's framebuffer still
/// holds the frame and is copied to the window again instead of drawn: a figure that only sways
/// by a fraction of a pixel costs one copy. Where only some of them changed, the frame is drawn
/// again only round those (see <see cref="Set"/>): the others stay as recorded, and are drawn
/// where recorded when the part drawn again crosses them.
/// </summary>
internal sealed class KeptFrame
{
    /// <summary>
    /// How far on screen a drawn thing may move from where the kept frame shows it: a slow sway
    /// shows in half-pixel steps.
    /// </summary>
    public const float StillPixels = 0.5f;

    private readonly List<Drawn> drawn = [];
    private Key kept;
    private bool holds;

    /// <summary>Renderers the kept frame drew, in drawing order.</summary>
    public int Count => drawn.Count;

    /// <summary>True when the kept frame was drawn over the same picture and shadow maps.</summary>
    public bool Holds(in Key key) => holds && key == kept;

    /// <summary>Forgets the kept frame: the next one is drawn.</summary>
    public void Forget() => holds = false;

    /// <summary>Starts the record of a frame drawn now; <see cref="Add"/> each moving renderer drawn.</summary>
    public void Begin(in Key key)
    {
        drawn.Clear();
        kept = key;
        holds = true;
    }

    /// <summary>Records a renderer drawn now, covering <paramref name="rect"/> of the window (empty: off screen).</summary>
    public void Add(MeshRenderer renderer, Mesh mesh, Material material, PixelRect rect) => drawn.Add(Record(renderer, mesh, material, rect));

    /// <summary>Records the index-th renderer drawn anew.</summary>
    public void Set(int index, MeshRenderer renderer, Mesh mesh, Material material, PixelRect rect) => drawn[index] = Record(renderer, mesh, material, rect);

    /// <summary>The mesh of the kept frame's index-th renderer (to keep its GPU copy alive).</summary>
    public Mesh MeshAt(int index) => drawn[index].Mesh;

    /// <summary>Where the index-th renderer was placed when drawn.</summary>
    public Matrix4x4 PlacementAt(int index) => drawn[index].Placement;

    /// <summary>The window rectangle the index-th renderer covered when drawn.</summary>
    public PixelRect RectAt(int index) => drawn[index].Rect;

    /// <summary>True when the index-th renderer of the kept frame is this one.</summary>
    public bool IsAt(int index, MeshRenderer renderer) => index < drawn.Count && ReferenceEquals(drawn[index].Renderer, renderer);

    private static Drawn Record(MeshRenderer renderer, Mesh mesh, Material material, PixelRect rect) =>
        new(renderer, mesh, mesh.Version, mesh.ShapeColor, material, new Look(material), renderer.receiveShadows, renderer.Node.LocalToWorldMatrix, rect);

    /// <summary>
    /// True when the renderer drawn index-th now is the one the kept frame drew there, unchanged
    /// but for a move of at most <see cref="StillPixels"/> through <paramref name="viewProjection"/>
    /// onto a screen of half-size <paramref name="halfScreen"/> pixels.
    /// </summary>
    public bool Shows(int index, MeshRenderer renderer, Mesh mesh, Material material, Matrix4x4 viewProjection, Vector2 halfScreen)
    {
        if (index >= drawn.Count)
        {
            return false;
        }

        var d = drawn[index];
        if (!ReferenceEquals(d.Renderer, renderer) || !ReferenceEquals(d.Mesh, mesh) || d.Version != mesh.Version || d.ShapeColor != mesh.ShapeColor ||
            !ReferenceEquals(d.Material, material) || d.Look != new Look(material) || d.ReceiveShadows != renderer.receiveShadows)
        {
            return false;
        }

        var now = renderer.Node.LocalToWorldMatrix;
        return now == d.Placement || Near(mesh.Bounds, d.Placement * viewProjection, now * viewProjection, halfScreen);
    }

    // A change of placement moves the points of a box affinely, so the largest move is at a
    // corner; over a fraction of a pixel the projection bends that too little to matter.
    private static bool Near(Bounds local, Matrix4x4 then, Matrix4x4 now, Vector2 halfScreen)
    {
        const float LimitSquared = StillPixels * StillPixels;
        for (var k = 0; k < 8; k++)
        {
            var c = new Vector4((k & 1) == 0 ? local.Min.X : local.Max.X, (k & 2) == 0 ? local.Min.Y : local.Max.Y, (k & 4) == 0 ? local.Min.Z : local.Max.Z, 1f);
            var a = Vector4.Transform(c, then);
            var b = Vector4.Transform(c, now);
            if (a.W <= 1e-3f || b.W <= 1e-3f)
            {
                return false;
            }

            var move = new Vector2((a.X / a.W) - (b.X / b.W), (a.Y / a.W) - (b.Y / b.W)) * halfScreen;
            if (!(move.LengthSquared() <= LimitSquared))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Everything besides the moving renderers that the kept frame depends on.</summary>
    public readonly record struct Key(SceneryPicture.Key Picture, int PictureDraws, int FrameMapEpoch, bool FrameMap, RenderSystem Scene, int Width, int Height);

    // A material's settings as they were drawn: materials are shared and changed in place.
    private readonly record struct Look(Color Color, string? Texture, bool Unlit, bool VertexColors)
    {
        public Look(Material m)
            : this(m.color, m.texturePath, m.unlit, m.vertexColors)
        {
        }
    }

    private readonly record struct Drawn(MeshRenderer Renderer, Mesh Mesh, int Version, Color ShapeColor, Material Material, Look Look, bool ReceiveShadows, Matrix4x4 Placement, PixelRect Rect);
}
