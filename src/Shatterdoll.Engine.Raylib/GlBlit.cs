namespace Shatterdoll.Engine.Raylib;

/// <summary>
/// Copies depth (and colour) from one framebuffer to another of the same size and formats in one
/// driver call. raylib's own blit takes no arguments in the bindings, so this calls OpenGL.
/// </summary>
internal static unsafe class GlBlit
{
    private const int ReadFramebuffer = 0x8CA8;
    private const int DrawFramebuffer = 0x8CA9;
    private const int ColorBufferBit = 0x4000;
    private const int DepthBufferBit = 0x0100;
    private const int Nearest = 0x2600;

    private static delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void> blit;
    private static delegate* unmanaged<int> getError;
    private static bool looked;

    /// <summary>True when the driver offers the copy.</summary>
    public static bool Available
    {
        get
        {
            if (!looked)
            {
                looked = true;
                blit = (delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void>)GlEntryPoints.Find("glBlitFramebuffer");
                getError = (delegate* unmanaged<int>)GlEntryPoints.Find("glGetError");
            }

            return blit is not null && getError is not null;
        }
    }

    /// <summary>Copies a width x height block of colour and/or depth from one framebuffer (0: the window) to another; false when the driver refused.</summary>
    public static bool Copy(uint from, uint to, int width, int height, bool colour, bool depth) =>
        Copy(from, to, new PixelRect(0, 0, width, height), colour, depth);

    /// <summary>Copies one rectangle of colour and/or depth from one framebuffer (0: the window) to the same place in another; false when the driver refused.</summary>
    public static bool Copy(uint from, uint to, PixelRect rect, bool colour, bool depth)
    {
        if (!Available)
        {
            return false;
        }

        Raylib_cs.Rlgl.DrawRenderBatchActive();
        while (getError() != 0)
        {
        }

        Raylib_cs.Rlgl.BindFramebuffer(ReadFramebuffer, from);
        Raylib_cs.Rlgl.BindFramebuffer(DrawFramebuffer, to);
        int x0 = rect.X, y0 = rect.Y, x1 = rect.X + rect.W, y1 = rect.Y + rect.H;
        blit(x0, y0, x1, y1, x0, y0, x1, y1, (depth ? DepthBufferBit : 0) | (colour ? ColorBufferBit : 0), Nearest);
        var ok = getError() == 0;
        Raylib_cs.Rlgl.BindFramebuffer(ReadFramebuffer, 0);
        Raylib_cs.Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        return ok;
    }

    /// <summary>The whole-pixel move <see cref="CopyShifted"/> makes of (dx, dy): rounded, at most a quarter of the window.</summary>
    public static (int X, int Y) ShiftPixels(float dx, float dy, int width, int height) =>
        ((int)MathF.Round(Math.Clamp(dx, -width / 4f, width / 4f)), (int)MathF.Round(Math.Clamp(dy, -height / 4f, height / 4f)));

    /// <summary>
    /// Copies the colour of a width x height framebuffer into the window moved by (dx, dy) pixels
    /// (OpenGL's axes: y up; see <see cref="ShiftPixels"/>); the strip the move uncovers keeps the
    /// unmoved copy laid first. False when the driver refused.
    /// </summary>
    public static bool CopyShifted(uint from, int width, int height, float dx, float dy)
    {
        if (!Available)
        {
            return false;
        }

        Raylib_cs.Rlgl.DrawRenderBatchActive();
        while (getError() != 0)
        {
        }

        var (x, y) = ShiftPixels(dx, dy, width, height);
        Raylib_cs.Rlgl.BindFramebuffer(ReadFramebuffer, from);
        Raylib_cs.Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        blit(0, 0, width, height, 0, 0, width, height, ColorBufferBit, Nearest);
        blit(0, 0, width, height, x, y, width + x, height + y, ColorBufferBit, Nearest);
        var ok = getError() == 0;
        Raylib_cs.Rlgl.BindFramebuffer(ReadFramebuffer, 0);
        Raylib_cs.Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        return ok;
    }
}
