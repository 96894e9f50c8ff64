/*
 * Keeps textures on the graphics card from first request until disposal. Get calls Load only for a
 * path not yet in the dictionary, and Dispose unloads what was loaded. Both make raylib texture
 * calls, so they belong on the thread that holds the graphics context.
 */
using Raylib_cs;

namespace Shatterdoll.Engine.Raylib;

/// <summary>Material textures by content path, loaded once; a path that fails is reported once and drawn untextured.</summary>
internal sealed class TextureCache : IDisposable
{
    private readonly Dictionary<string, Texture2D?> textures = new(StringComparer.Ordinal);

    public Texture2D? Get(string path)
    {
        // A hit can hold null, the mark of an earlier failure, so a bad path is neither retried
        // nor logged again.
        if (textures.TryGetValue(path, out var texture))
        {
            return texture;
        }

        texture = Load(path);
        textures[path] = texture;
        return texture;
    }

    public void Dispose()
    {
        foreach (var t in textures.Values)
        {
            if (t is { } texture)
            {
                Raylib_cs.Raylib.UnloadTexture(texture);
            }
        }

        // Emptied so that a second Dispose cannot unload the same textures twice.
        textures.Clear();
    }

    private static Texture2D? Load(string path)
    {
        try
        {
            var bytes = PackedFiles.ReadAllBytes(path);
            var image = Raylib_cs.Raylib.LoadImageFromMemory(Path.GetExtension(path).ToLowerInvariant(), bytes);
            // Raylib signals a failed decode with an empty image, not an exception.
            if (image.Width == 0)
            {
                Log.Warning($"Texture '{path}' is not an image raylib can read; the material is drawn without it.");
                return null;
            }

            var texture = Raylib_cs.Raylib.LoadTextureFromImage(image);
            // The pixels are uploaded by now, so the copy in main memory can go.
            Raylib_cs.Raylib.UnloadImage(image);
            Raylib_cs.Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            return texture;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
        {
            Log.Warning($"Texture '{path}' could not be read ({e.Message}); the material is drawn without it.");
            return null;
        }
    }
}
