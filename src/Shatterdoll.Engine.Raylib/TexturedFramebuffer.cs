using Raylib_cs;

namespace Shatterdoll.Engine.Raylib;

/// <summary>
/// A single-sampled framebuffer of a colour texture and a depth texture that shaders can read
/// (raylib's render textures keep depth in a renderbuffer). Framebuffers made alike have the same
/// formats, so one copies into another in one driver call.
/// </summary>
internal static class TexturedFramebuffer
{
    // OpenGL's texture parameter names and values.
    private const int TextureMagFilter = 0x2800;
    private const int TextureMinFilter = 0x2801;
    private const int FilterNearest = 0x2600;

    /// <summary>A framebuffer of the given size, as raylib's texture mode takes it; false when the driver cannot make it complete.</summary>
    public static unsafe bool TryCreate(int width, int height, out RenderTexture2D target)
    {
        target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        Rlgl.EnableFramebuffer(target.Id);
        var colour = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        var depth = Rlgl.LoadTextureDepth(width, height, false);
        // Read texel for texel: nothing may be filtered, and no mipmaps are wanted.
        foreach (var texture in new[] { colour, depth })
        {
            Rlgl.TextureParameters(texture, TextureMinFilter, FilterNearest);
            Rlgl.TextureParameters(texture, TextureMagFilter, FilterNearest);
        }

        target.Texture = new Texture2D { Id = colour, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        target.Depth = new Texture2D { Id = depth, Width = width, Height = height, Mipmaps = 1, Format = (PixelFormat)19 };
        Rlgl.FramebufferAttach(target.Id, colour, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferAttach(target.Id, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        var complete = Rlgl.FramebufferComplete(target.Id);
        Rlgl.DisableFramebuffer();
        if (!complete)
        {
            Free(target);
            target = default;
        }

        return complete;
    }

    /// <summary>Frees a framebuffer made by <see cref="TryCreate"/> and both its textures.</summary>
    public static void Free(RenderTexture2D target)
    {
        if (target.Id == 0)
        {
            return;
        }

        // raylib's unload frees the colour texture, and the depth attachment with the framebuffer.
        Raylib_cs.Raylib.UnloadRenderTexture(target);
    }
}
