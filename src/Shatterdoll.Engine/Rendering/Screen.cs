namespace Shatterdoll.Engine;

/// <summary>
/// Size of the window's drawing area in pixels. The window backend updates it every frame; without a
/// window it stays at 1280 x 720 unless a test sets another size.
/// </summary>
public static class Screen
{
    /// <summary>Width in pixels. Default 1280.</summary>
    public static int Width { get; private set; } = 1280;

    /// <summary>Height in pixels. Default 720.</summary>
    public static int Height { get; private set; } = 720;

    /// <summary>Width over height.</summary>
    public static float Aspect => (float)Width / Height;

    /// <summary>Sets the size; backends call it when the window changes, tests to fix a size.</summary>
    public static void SetSize(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"A screen of {width} x {height} pixels cannot be drawn; both sides must be at least 1.");
        }

        Width = width;
        Height = height;
    }
}
