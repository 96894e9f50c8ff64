using Raylib_cs;

namespace Shatterdoll.Engine.Raylib;

/// <summary>A square depth-only framebuffer whose texture compares in hardware, as the shadow lookups want.</summary>
internal struct DepthMap
{
    // raylib's texture parameter names and values (OpenGL's).
    private const int TextureMagFilter = 0x2800;
    private const int TextureMinFilter = 0x2801;
    private const int FilterLinear = 0x2601;

    /// <summary>The framebuffer as raylib's texture mode takes it.</summary>
    public RenderTexture2D Target;

    public readonly uint Framebuffer => Target.Id;

    public readonly uint Texture => Target.Depth.Id;

    /// <summary>A map of side <paramref name="size"/>; false, with the reason, when the driver cannot give one.</summary>
    public static bool TryCreate(int size, out DepthMap map, out string fault)
    {
        map = default;
        fault = "";
        var target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        target.Texture.Width = size;
        target.Texture.Height = size;
        Rlgl.EnableFramebuffer(target.Id);
        var texture = Rlgl.LoadTextureDepth(size, size, false);
        target.Depth = new Texture2D { Id = texture, Width = size, Height = size, Mipmaps = 1, Format = (PixelFormat)19 };
        Rlgl.FramebufferAttach(target.Id, texture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        var complete = Rlgl.FramebufferComplete(target.Id);
        Rlgl.DisableFramebuffer();
        if (!complete || !GlTextureCompare.Enable(texture))
        {
            fault = complete
                ? "This OpenGL driver offers no depth comparison for the shadow map; drawing without shadows."
                : "The shadow map framebuffer is incomplete on this driver; drawing without shadows.";
            // Unloading the framebuffer deletes its depth texture as well.
            Rlgl.UnloadFramebuffer(target.Id);
            return false;
        }

        Rlgl.TextureParameters(texture, TextureMinFilter, FilterLinear);
        Rlgl.TextureParameters(texture, TextureMagFilter, FilterLinear);
        map.Target = target;
        return true;
    }

    /// <summary>Frees the framebuffer and its depth texture, if there are any.</summary>
    public readonly void Free()
    {
        if (Target.Id != 0)
        {
            Rlgl.UnloadFramebuffer(Target.Id);
        }
    }
}
