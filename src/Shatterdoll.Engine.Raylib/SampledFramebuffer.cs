using Raylib_cs;

namespace Shatterdoll.Engine.Raylib;

/// <summary>
/// A framebuffer of colour and depth renderbuffers, multisampled when asked (raylib's render
/// textures are single-sampled, so the renderbuffers are made through OpenGL). The depth can be a
/// multisampled texture instead, which shaders read sample by sample. Framebuffers made alike
/// have the same formats, so one copies into another in one driver call.
/// </summary>
internal static unsafe class SampledFramebuffer
{
    private const int Renderbuffer = 0x8D41;
    private const int Rgba8 = 0x8058;
    private const int Depth24 = 0x81A6;
    private const int Framebuffer = 0x8D40;
    private const int DepthAttachment = 0x8D00;
    private const int Texture2DMultisample = 0x9100;

    private static delegate* unmanaged<int, uint*, void> genRenderbuffers;
    private static delegate* unmanaged<int, uint*, void> deleteRenderbuffers;
    private static delegate* unmanaged<int, uint, void> bindRenderbuffer;
    private static delegate* unmanaged<int, int, int, int, int, void> storageMultisample;
    private static delegate* unmanaged<int, uint*, void> genTextures;
    private static delegate* unmanaged<int, uint, void> bindTexture;
    private static delegate* unmanaged<int, int, int, int, int, byte, void> textureMultisample;
    private static delegate* unmanaged<int, int, int, uint, int, void> framebufferTexture;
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
                genTextures = (delegate* unmanaged<int, uint*, void>)GlEntryPoints.Find("glGenTextures");
                bindTexture = (delegate* unmanaged<int, uint, void>)GlEntryPoints.Find("glBindTexture");
                textureMultisample = (delegate* unmanaged<int, int, int, int, int, byte, void>)GlEntryPoints.Find("glTexImage2DMultisample");
                framebufferTexture = (delegate* unmanaged<int, int, int, uint, int, void>)GlEntryPoints.Find("glFramebufferTexture2D");
            }

            return genRenderbuffers is not null && deleteRenderbuffers is not null && bindRenderbuffer is not null && storageMultisample is not null;
        }
    }

    /// <summary>
    /// A framebuffer of the given size and samples per pixel, as raylib's texture mode takes it
    /// (its texture id is the colour renderbuffer's, for <see cref="Free"/>), its depth a
    /// multisampled texture when <paramref name="depthTexture"/>; false when the driver cannot make one.
    /// </summary>
    public static bool TryCreate(int width, int height, int samples, out RenderTexture2D target, bool depthTexture = false)
    {
        target = default;
        if (!Available || (depthTexture && (genTextures is null || bindTexture is null || textureMultisample is null || framebufferTexture is null)))
        {
            return false;
        }

        uint colour, depth;
        genRenderbuffers(1, &colour);
        bindRenderbuffer(Renderbuffer, colour);
        storageMultisample(Renderbuffer, samples, Rgba8, width, height);
        bindRenderbuffer(Renderbuffer, 0);
        if (depthTexture)
        {
            genTextures(1, &depth);
            bindTexture(Texture2DMultisample, depth);
            textureMultisample(Texture2DMultisample, samples, Depth24, width, height, 1);
            bindTexture(Texture2DMultisample, 0);
        }
        else
        {
            genRenderbuffers(1, &depth);
            bindRenderbuffer(Renderbuffer, depth);
            storageMultisample(Renderbuffer, samples, Depth24, width, height);
            bindRenderbuffer(Renderbuffer, 0);
        }

        var id = Rlgl.LoadFramebuffer();
        Rlgl.FramebufferAttach(id, colour, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Renderbuffer, 0);
        if (depthTexture)
        {
            Rlgl.EnableFramebuffer(id);
            framebufferTexture(Framebuffer, DepthAttachment, Texture2DMultisample, depth, 0);
            Rlgl.DisableFramebuffer();
        }
        else
        {
            Rlgl.FramebufferAttach(id, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
        }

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
