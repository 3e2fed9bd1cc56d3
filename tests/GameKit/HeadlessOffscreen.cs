using System.Numerics;
using Platform;

namespace GameKit;

/// <summary>One picture drawn off screen: its drawing as handed over, and its size.</summary>
public sealed record OffscreenPicture(DrawCommand[] Commands, int Width, int Height, Color Background)
{
    /// <summary>The drawing read back as colours and texts (see <see cref="DrawnFrame"/>).</summary>
    public DrawnFrame Read(ITextMeasurer measurer) => DrawnFrame.Of(ListOf(Commands), Background, measurer);

    private static DrawList ListOf(DrawCommand[] commands)
    {
        var list = new DrawList();
        foreach (DrawCommand c in commands)
        {
            list.Add(c.Kind) = c;
        }

        return list;
    }
}

/// <summary>
/// Drawing off screen for headless games: every fill of the list composited over the background at each pixel's
/// centre (hard edges, clips kept), written as an opaque 8-bit RGB PNG. Text is not drawn, as there are no fonts
/// headless: a test reads it from <see cref="Pictures"/> instead. Every picture asked for is kept there.
/// </summary>
public sealed class HeadlessOffscreen : IOffscreenRenderer
{
    private readonly List<OffscreenPicture> _pictures = new();

    public IReadOnlyList<OffscreenPicture> Pictures => _pictures;

    public byte[]? RenderPng(DrawList list, int width, int height, Color background)
    {
        ArgumentNullException.ThrowIfNull(list);
        DrawCommand[] commands = list.Commands.ToArray();
        _pictures.Add(new OffscreenPicture(commands, width, height, background));
        return Png.Encode(Rasterise(commands, width, height, background), width, height);
    }

    /// <summary>The pixels, row by row from the top, each opaque.</summary>
    public static Color[] Rasterise(ReadOnlySpan<DrawCommand> commands, int width, int height, Color background)
    {
        var pixels = new Color[width * height];
        Array.Fill(pixels, DrawnFrame.Over(background, Color.White));
        var whole = new RectF(0, 0, width, height);
        var clips = new Stack<RectF>();
        RectF clip = whole;
        foreach (ref readonly DrawCommand c in commands)
        {
            switch (c.Kind)
            {
                case DrawKind.PushClip:
                    clips.Push(clip);
                    clip = Intersect(clip, c.Rect);
                    continue;
                case DrawKind.PopClip:
                    clip = clips.Count > 0 ? clips.Pop() : whole;
                    continue;
                case DrawKind.Text:
                    continue;
            }

            if (c.Color.A <= 0)
            {
                continue;
            }

            RectF box = Intersect(Bounds(c), clip);
            int x0 = (int)MathF.Floor(box.X), y0 = (int)MathF.Floor(box.Y);
            int x1 = (int)MathF.Ceiling(box.X + box.Width), y1 = (int)MathF.Ceiling(box.Y + box.Height);
            for (int y = Math.Max(0, y0); y < Math.Min(height, y1); y++)
            {
                for (int x = Math.Max(0, x0); x < Math.Min(width, x1); x++)
                {
                    var p = new Vector2(x + 0.5f, y + 0.5f);
                    if (p.X >= box.X && p.X <= box.X + box.Width && p.Y >= box.Y && p.Y <= box.Y + box.Height && DrawnFrame.Covers(c, p))
                    {
                        ref Color pixel = ref pixels[(y * width) + x];
                        pixel = DrawnFrame.Over(c.Color, pixel);
                    }
                }
            }
        }

        return pixels;
    }

    private static RectF Bounds(in DrawCommand c)
    {
        switch (c.Kind)
        {
            case DrawKind.Ring:
                return new RectF(c.A.X - c.Radius, c.A.Y - c.Radius, 2 * c.Radius, 2 * c.Radius);
            case DrawKind.Triangle:
                {
                    Vector2 min = Vector2.Min(c.A, Vector2.Min(c.B, c.C)), max = Vector2.Max(c.A, Vector2.Max(c.B, c.C));
                    return new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
                }

            case DrawKind.Line:
                {
                    float t = c.Thickness / 2;
                    Vector2 min = Vector2.Min(c.A, c.B) - new Vector2(t), max = Vector2.Max(c.A, c.B) + new Vector2(t);
                    return new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
                }

            default:
                return c.Rect;
        }
    }

    private static RectF Intersect(RectF a, RectF b)
    {
        float x = Math.Max(a.X, b.X), y = Math.Max(a.Y, b.Y);
        float xMax = Math.Min(a.X + a.Width, b.X + b.Width), yMax = Math.Min(a.Y + a.Height, b.Y + b.Height);
        return new RectF(x, y, Math.Max(0, xMax - x), Math.Max(0, yMax - y));
    }
}

/// <summary>The kit's pixels as a PNG, through the runtime's own writer.</summary>
public static class Png
{
    public static byte[] Encode(Color[] pixels, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        var rgba = new byte[pixels.Length * 4];
        for (int i = 0; i < pixels.Length; i++)
        {
            Color c = pixels[i];
            rgba[(i * 4) + 0] = To8(c.R);
            rgba[(i * 4) + 1] = To8(c.G);
            rgba[(i * 4) + 2] = To8(c.B);
            rgba[(i * 4) + 3] = 255;
        }

        return PngWriter.FromRgba(rgba, width, height);
    }

    private static byte To8(float channel) => (byte)MathF.Round(Math.Clamp(float.IsNaN(channel) ? 0 : channel, 0, 1) * 255);
}
