namespace Shatterdoll.Engine.Raylib;

/// <summary>
/// Switches a depth texture to hardware depth comparison, so one shadow lookup returns the
/// filtered share of a 2 x 2 texel block that is lit. raylib's texture parameters stop short of
/// the compare mode, so this one call goes straight to the system's OpenGL library, whose
/// core entry points act on the current context.
/// </summary>
internal static unsafe class GlTextureCompare
{
    private const int Texture2D = 0x0DE1;
    private const int CompareMode = 0x884C;
    private const int CompareFunc = 0x884D;
    private const int CompareRefToTexture = 0x884E;
    private const int LessOrEqual = 0x0203;

    private static delegate* unmanaged<int, int, int, void> texParameteri;
    private static bool looked;

    /// <summary>True when the compare mode was set on the texture bound to unit 0 for <paramref name="textureId"/>.</summary>
    public static bool Enable(uint textureId)
    {
        var set = Resolve();
        if (set is null)
        {
            return false;
        }

        Raylib_cs.Rlgl.ActiveTextureSlot(0);
        Raylib_cs.Rlgl.EnableTexture(textureId);
        set(Texture2D, CompareMode, CompareRefToTexture);
        set(Texture2D, CompareFunc, LessOrEqual);
        Raylib_cs.Rlgl.DisableTexture();
        return true;
    }

    private static delegate* unmanaged<int, int, int, void> Resolve()
    {
        if (!looked)
        {
            looked = true;
            texParameteri = (delegate* unmanaged<int, int, int, void>)GlEntryPoints.Find("glTexParameteri");
        }

        return texParameteri;
    }
}
