namespace Shatterdoll.Engine.Raylib;

/// <summary>A rectangle of window pixels in OpenGL's convention (x, y of the bottom-left corner).</summary>
internal readonly record struct PixelRect(int X, int Y, int W, int H)
{
    public bool IsEmpty => W <= 0 || H <= 0;

    public bool Overlaps(PixelRect o) => X < o.X + o.W && o.X < X + W && Y < o.Y + o.H && o.Y < Y + H;

    /// <summary>The part both cover (empty when they do not overlap).</summary>
    public PixelRect Intersect(PixelRect o)
    {
        int x0 = Math.Max(X, o.X), y0 = Math.Max(Y, o.Y);
        int x1 = Math.Min(X + W, o.X + o.W), y1 = Math.Min(Y + H, o.Y + o.H);
        return x1 > x0 && y1 > y0 ? new PixelRect(x0, y0, x1 - x0, y1 - y0) : default;
    }

    /// <summary>The smallest rectangle holding both (an empty one adds nothing).</summary>
    public PixelRect Union(PixelRect o)
    {
        if (IsEmpty || o.IsEmpty)
        {
            return IsEmpty ? o : this;
        }

        int x0 = Math.Min(X, o.X), y0 = Math.Min(Y, o.Y);
        int x1 = Math.Max(X + W, o.X + o.W), y1 = Math.Max(Y + H, o.Y + o.H);
        return new PixelRect(x0, y0, x1 - x0, y1 - y0);
    }
}
