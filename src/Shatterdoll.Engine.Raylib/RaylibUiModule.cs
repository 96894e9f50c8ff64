/*
 * Turns the UI system's list of draw commands into Raylib calls each frame, in list order, so
 * later commands cover earlier ones. Initialise loads the font before anything is drawn,
 * DrawOverlay walks the commands, and Dispose gives back what was loaded. Images become GPU
 * textures on first use and stay cached until Dispose. Stages are handed to a delegate set from
 * outside and are skipped while there is none. Loading, drawing and unloading all need Raylib's
 * window to be open.
 */
using System.Numerics;
using System.Text;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Shatterdoll.Engine.Raylib;

/// <summary>
/// Draws the world's UI (<see cref="UiSystem.DrawCommands"/>) over the 3D view: rectangles,
/// images and text in the game's font, loaded once at a large size and scaled down smoothly.
/// Textures are uploaded the first time they are drawn.
/// </summary>
public sealed unsafe class RaylibUiModule : IRaylibModule
{
    /// <summary>The font the game ships, under the content folder.</summary>
    public const string DefaultFontPath = "fonts/DejaVuSans.ttf";

    private readonly string fontPath;
    private readonly int fontBaseSize;
    /// <summary>
    /// A null value marks an image that failed to load, so it is neither decoded nor logged again
    /// on later frames.
    /// </summary>
    private readonly Dictionary<Engine.Texture, Texture2D?> textures = [];
    private readonly RaylibUiText texts = new();
    private Font font;
    /// <summary>
    /// True only for a font loaded from the content folder. Raylib's built-in font belongs to
    /// Raylib and must not be unloaded here.
    /// </summary>
    private bool ownsFont;
    private bool initialised;

    /// <param name="fontPath">Packed content path of the TTF font. Default "fonts/DejaVuSans.ttf".</param>
    /// <param name="fontBaseSize">Pixel size the glyphs are rasterised at; larger text is scaled up from it. Default 64.</param>
    public RaylibUiModule(string fontPath = DefaultFontPath, int fontBaseSize = 64)
    {
        ArgumentException.ThrowIfNullOrEmpty(fontPath);
        ArgumentOutOfRangeException.ThrowIfLessThan(fontBaseSize, 8);
        this.fontPath = fontPath;
        this.fontBaseSize = fontBaseSize;
    }

    /// <summary>Draws a stage in a rectangle of the window (the backend's); none outside a backend.</summary>
    internal Action<PreviewStage, Rect, Rect?>? StageDrawer { get; set; }

    /// <summary>Textures uploaded so far.</summary>
    public int TextureCount => textures.Count;

    public void Initialise(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.RequireSystem<UiSystem>();
        // Loading again without a Dispose between would overwrite the only handle to the first
        // font and leak its atlas.
        if (initialised)
        {
            return;
        }

        initialised = true;
        font = LoadFont();
    }

    public void BeginFrame(World world)
    {
    }

    public void DrawOverlay(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (world.GetSystem<UiSystem>() is not { } ui)
        {
            return;
        }

        var commands = ui.DrawCommands;
        for (var i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            if (c.Clip is { } clip)
            {
                // Scissor bounds are whole pixels: X 10.6 with width 20.2 becomes 10 and 21.
                RL.BeginScissorMode((int)MathF.Floor(clip.X), (int)MathF.Floor(clip.Y), (int)MathF.Ceiling(clip.Width), (int)MathF.Ceiling(clip.Height));
            }

            switch (c.Kind)
            {
                case UiDrawKind.Rectangle:
                    RL.DrawRectangleRec(ToRaylib(c.Rect), ToRaylib(c.Color));
                    break;
                case UiDrawKind.Texture when c.Texture is not null:
                    if (Upload(c.Texture) is { } tex)
                    {
                        RL.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), ToRaylib(c.Rect), Vector2.Zero, 0f, ToRaylib(c.Color));
                    }

                    break;
                case UiDrawKind.Text when c.Text is not null:
                    DrawText(c);
                    break;
                // The scissor set above is still active while the drawer runs, and the clip is
                // passed to it as well.
                case UiDrawKind.Stage when c.Stage is { IsDisposed: false } && StageDrawer is not null:
                    StageDrawer(c.Stage, c.Rect, c.Clip);
                    break;
            }

            // Ended after each clipped command, so that its clip does not carry over to the next
            // one.
            if (c.Clip is not null)
            {
                RL.EndScissorMode();
            }
        }

        // Must follow the last text of the frame, because it drops the converted strings that this
        // pass did not use.
        texts.EndFrame();
    }

    public void Dispose()
    {
        foreach (var t in textures.Values)
        {
            if (t is { } tex)
            {
                RL.UnloadTexture(tex);
            }
        }

        // Clearing the cache and the flags lets Initialise and Upload load everything afresh after
        // a Dispose.
        textures.Clear();
        if (ownsFont)
        {
            RL.UnloadFont(font);
            ownsFont = false;
        }

        initialised = false;
    }

    private void DrawText(in UiDrawCommand c)
    {
        var size = c.FontSize;
        var spacing = 0f;
        // This spacing is global state in Raylib and affects measuring too, so it is set before
        // both calls. Size 24 gives 4.8, rounded to 5.
        RL.SetTextLineSpacing((int)MathF.Round(size * 0.2f));
        // Pinned because Raylib reads the bytes through a raw pointer up to the terminating zero.
        fixed (byte* text = texts.Utf8(c.Text!))
        {
            var measured = RL.MeasureTextEx(font, (sbyte*)text, size, spacing);
            // The factors are the share of the free space placed left of and above the text.
            // Centred text 80 wide in a rectangle at X 100, width 200, starts at 100 + 120 * 0.5 =
            // 160. Text wider than its rectangle makes the free space negative, so centred text
            // sticks out equally on both sides.
            var (hx, hy) = c.Alignment switch
            {
                TextAlignment.TopLeft => (0f, 0f),
                TextAlignment.Top => (0.5f, 0f),
                TextAlignment.TopRight => (1f, 0f),
                TextAlignment.Left => (0f, 0.5f),
                TextAlignment.Center => (0.5f, 0.5f),
                TextAlignment.Right => (1f, 0.5f),
                TextAlignment.BottomLeft => (0f, 1f),
                TextAlignment.Bottom => (0.5f, 1f),
                _ => (1f, 1f),
            };
            // Whole-pixel positions keep the glyphs from being blurred by filtering between
            // pixels.
            var position = new Vector2(
                MathF.Round(c.Rect.X + ((c.Rect.Width - measured.X) * hx)),
                MathF.Round(c.Rect.Y + ((c.Rect.Height - measured.Y) * hy)));
            RL.DrawTextEx(font, (sbyte*)text, position, size, spacing, ToRaylib(c.Color));
        }
    }

    private Texture2D? Upload(Engine.Texture texture)
    {
        if (textures.TryGetValue(texture, out var cached))
        {
            return cached;
        }

        Texture2D? result = null;
        var image = RL.LoadImageFromMemory(texture.FileType, texture.Data.ToArray());
        if (RL.IsImageValid(image))
        {
            var tex = RL.LoadTextureFromImage(image);
            // The decoded pixels in main memory are no longer needed once they have been uploaded.
            RL.UnloadImage(image);
            if (RL.IsTextureValid(tex))
            {
                RL.SetTextureFilter(tex, TextureFilter.Bilinear);
                result = tex;
            }
        }

        if (result is null)
        {
            Log.Error($"Image '{texture.Name}' could not be decoded; it is not drawn.");
        }

        // Stored on failure too, which is what limits the error above to one per cached texture.
        textures[texture] = result;
        return result;
    }

    /// <summary>
    /// Both fallbacks return before ownsFont is set, so Dispose leaves the built-in font alone.
    /// </summary>
    private Font LoadFont()
    {
        if (!PackedFiles.IsInitialised || !PackedFiles.Exists(fontPath))
        {
            Log.Warning($"Font \"{fontPath}\" not found in the content folder; labels use Raylib's built-in font.");
            return RL.GetFontDefault();
        }

        var bytes = PackedFiles.ReadAllBytes(fontPath);
        // Latin-1 (accents, the multiplication sign) and the usual typographic punctuation.
        int[] extra = [0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2192, 0x2713];
        // The 224 consecutive codepoints run from 32 to 255, and the 12 extras follow, 236 in all.
        // A character needs its codepoint here to get a glyph in the atlas.
        var codepoints = new int[224 + extra.Length];
        for (var i = 0; i < 224; i++)
        {
            codepoints[i] = 32 + i;
        }

        extra.CopyTo(codepoints, 224);

        // Raylib picks the font loader by extension and expects a C string, hence the added zero:
        // ".ttf" is passed as five bytes.
        var type = Encoding.ASCII.GetBytes(Path.GetExtension(fontPath) + "\0");
        Font loaded;
        fixed (byte* t = type)
        fixed (byte* data = bytes)
        fixed (int* cps = codepoints)
        {
            loaded = RL.LoadFontFromMemory((sbyte*)t, data, bytes.Length, fontBaseSize, cps, codepoints.Length);
        }

        if (!RL.IsFontValid(loaded))
        {
            Log.Warning($"Font \"{fontPath}\" could not be loaded; labels use Raylib's built-in font.");
            return RL.GetFontDefault();
        }

        // Mipmaps keep small labels crisp when they are drawn far below the base size.
        var atlas = loaded.Texture;
        // Raylib writes the new mipmap count into the local copy. The filter is set afterwards
        // because trilinear filtering depends on that count, and the copy is then stored back in
        // the font.
        RL.GenTextureMipmaps(&atlas);
        RL.SetTextureFilter(atlas, TextureFilter.Trilinear);
        loaded.Texture = atlas;
        ownsFont = true;
        return loaded;
    }

    private static Rectangle ToRaylib(Rect r) => new(r.X, r.Y, r.Width, r.Height);

    /// <summary>
    /// Clamped before the byte cast, which would otherwise wrap: 1.2 gives 306 and ends as 255, not
    /// 50.
    /// </summary>
    private static Raylib_cs.Color ToRaylib(Engine.Color c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.R * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.G * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.B * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.A * 255f), 0, 255));
}
