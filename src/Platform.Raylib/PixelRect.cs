namespace Platform.Raylib;

/// <summary>A rectangle of whole window pixels, y down; empty when either side is 0.</summary>
internal readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public static PixelRect Empty => default;

    public int XMax => X + Width;

    public int YMax => Y + Height;

    public bool IsEmpty => Width <= 0 || Height <= 0;

    public long Area => IsEmpty ? 0 : (long)Width * Height;

    /// <summary>The pixels a rectangle touches at all (its edges rounded outwards).</summary>
    public static PixelRect From(RectF r)
    {
        if (!(r.Width > 0 && r.Height > 0) || !float.IsFinite(r.X) || !float.IsFinite(r.Y) || !float.IsFinite(r.Width) || !float.IsFinite(r.Height))
        {
            return Empty;
        }

        // Held to a range where the sums below cannot overflow; nothing drawn is that far out.
        const float Far = 1 << 24;
        int x0 = (int)MathF.Floor(Math.Clamp(r.X, -Far, Far)), y0 = (int)MathF.Floor(Math.Clamp(r.Y, -Far, Far));
        int x1 = (int)MathF.Ceiling(Math.Clamp(r.XMax, -Far, Far)), y1 = (int)MathF.Ceiling(Math.Clamp(r.YMax, -Far, Far));
        return new PixelRect(x0, y0, x1 - x0, y1 - y0);
    }

    public PixelRect Intersect(PixelRect o)
    {
        int x0 = Math.Max(X, o.X), y0 = Math.Max(Y, o.Y);
        int x1 = Math.Min(XMax, o.XMax), y1 = Math.Min(YMax, o.YMax);
        return x1 > x0 && y1 > y0 ? new PixelRect(x0, y0, x1 - x0, y1 - y0) : Empty;
    }

    public bool Intersects(PixelRect o) => !Intersect(o).IsEmpty;

    /// <summary>The smallest rectangle holding both; an empty one adds nothing.</summary>
    public PixelRect Union(PixelRect o)
    {
        if (o.IsEmpty)
        {
            return this;
        }

        if (IsEmpty)
        {
            return o;
        }

        int x0 = Math.Min(X, o.X), y0 = Math.Min(Y, o.Y);
        return new PixelRect(x0, y0, Math.Max(XMax, o.XMax) - x0, Math.Max(YMax, o.YMax) - y0);
    }

    public override string ToString() => $"{Width} x {Height} at {X}, {Y}";

    public bool Contains(PixelRect o) => o.IsEmpty || (o.X >= X && o.Y >= Y && o.XMax <= XMax && o.YMax <= YMax);
}
