using Raylib_cs;

namespace Shatterdoll.Engine.Raylib;

/// <summary>
/// A framebuffer of colour and depth renderbuffers, multisampled when asked (raylib's render
/// textures are single-sampled, so the renderbuffers are made through OpenGL). Framebuffers made
/// alike have the same formats, so one copies into another in one driver call.
/// </summary>
internal static unsafe class SampledFramebuffer
{
    private const int Renderbuffer = 0x8D41;
    private const int Rgba8 = 0x8058;
    private const int Depth24 = 0x81A6;

    private static delegate* unmanaged<int, uint*, void> genRenderbuffers;
    private static delegate* unmanaged<int, uint*, void> deleteRenderbuffers;
    private static delegate* unmanaged<int, uint, void> bindRenderbuffer;
    private static delegate* unmanaged<int, int, int, int, int, void> storageMultisample;
    private static bool looked;

    private static bool Available
    {
        get
        {
            if (!looked)
            {
                looked = true;
                genRenderbuffers = (delegate* unmanaged<int, uint*, void>)GlEntryPoints.Find("glGenRenderbuffers");
                deleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)GlEntryPoints.Find("glDeleteRenderbuffers");
                bindRenderbuffer = (delegate* unmanaged<int, uint, void>)GlEntryPoints.Find("glBindRenderbuffer");
                storageMultisample = (delegate* unmanaged<int, int, int, int, int, void>)GlEntryPoints.Find("glRenderbufferStorageMultisample");
            }

            return genRenderbuffers is not null && deleteRenderbuffers is not null && bindRenderbuffer is not null && storageMultisample is not null;
        }
    }

    /// <summary>
    /// A framebuffer of the given size and samples per pixel, as raylib's texture mode takes it
    /// (its texture id is the colour renderbuffer's, for <see cref="Free"/>); false when the driver
    /// cannot make one.
    /// </summary>
    public static bool TryCreate(int width, int height, int samples, out RenderTexture2D target)
    {
        target = default;
        if (!Available)
        {
            return false;
        }

        uint colour, depth;
        genRenderbuffers(1, &colour);
        genRenderbuffers(1, &depth);
        bindRenderbuffer(Renderbuffer, colour);
        storageMultisample(Renderbuffer, samples, Rgba8, width, height);
        bindRenderbuffer(Renderbuffer, depth);
        storageMultisample(Renderbuffer, samples, Depth24, width, height);
        bindRenderbuffer(Renderbuffer, 0);

        var id = Rlgl.LoadFramebuffer();
        Rlgl.FramebufferAttach(id, colour, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Renderbuffer, 0);
        Rlgl.FramebufferAttach(id, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
        target = new RenderTexture2D
        {
            Id = id,
            Texture = new Texture2D { Id = colour, Width = width, Height = height, Mipmaps = 1 },
            Depth = new Texture2D { Id = depth, Width = width, Height = height, Mipmaps = 1 },
        };
        if (!Rlgl.FramebufferComplete(id))
        {
            Free(target);
            target = default;
            return false;
        }

        return true;
    }

    /// <summary>Frees a framebuffer made by <see cref="TryCreate"/> and its renderbuffers.</summary>
    public static void Free(RenderTexture2D target)
    {
        if (target.Id == 0)
        {
            return;
        }

        // raylib's unload frees the depth attachment with the framebuffer; the colour is ours.
        Rlgl.UnloadFramebuffer(target.Id);
        var colour = target.Texture.Id;
        deleteRenderbuffers(1, &colour);
    }
}
