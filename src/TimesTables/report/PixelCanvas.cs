using System.Numerics;
using Platform;

namespace VorlaProgress;

/// <summary>
/// An opaque picture in memory, drawn in code with smooth edges: rounded rectangles, the shapes of a
/// <see cref="Picture"/> and text in <see cref="PixelFont"/>. Coordinates are pixels, y down. For image files
/// made without any window (the mastery map's report).
/// </summary>
public sealed class PixelCanvas
{
    private readonly float[] _rgb;
    private readonly Dictionary<(Picture, int, float), float[]> _masks = new();

    public PixelCanvas(int width, int height, Color background)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        _rgb = new float[width * height * 3];
        for (int i = 0; i < width * height; i++)
        {
            _rgb[(i * 3) + 0] = background.R;
            _rgb[(i * 3) + 1] = background.G;
            _rgb[(i * 3) + 2] = background.B;
        }
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The colour of a pixel, to 8 bits a channel, as the file will hold it.</summary>
    public (byte R, byte G, byte B) this[int x, int y]
    {
        get
        {
            int i = ((y * Width) + x) * 3;
            return (ToByte(_rgb[i]), ToByte(_rgb[i + 1]), ToByte(_rgb[i + 2]));
        }
    }

    /// <summary>The rows of the picture, 8-bit RGB, top row first.</summary>
    public byte[] ToRgbBytes()
    {
        var bytes = new byte[_rgb.Length];
        for (int i = 0; i < bytes.Length; i++)
        {
            bytes[i] = ToByte(_rgb[i]);
        }

        return bytes;
    }

    /// <summary>A filled rectangle with rounded corners (radius in pixels).</summary>
    public void FillRoundedRect(float x, float y, float width, float height, float radius, Color color)
    {
        float r = Math.Clamp(radius, 0, Math.Min(width, height) / 2);
        var centre = new Vector2(x + (width / 2), y + (height / 2));
        var half = new Vector2((width / 2) - r, (height / 2) - r);
        Cover(x, y, x + width, y + height, color, p =>
        {
            // Distance outside a rectangle whose corners are rounded by r.
            Vector2 q = Vector2.Abs(p - centre) - half;
            float outside = Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - r;
            return Math.Clamp(0.5f - outside, 0, 1);
        });
    }

    /// <summary>
    /// Draws a picture's shapes into a square of <paramref name="size"/> pixels with its upper left corner at
    /// (x, y), rounded to whole pixels, in the shapes' own colours or <paramref name="tint"/> for those that take
    /// the image's colour. Each run of shapes of one colour is covered as one: 4 x 4 samples a pixel, so that the
    /// triangles of a polygon meet without seams. The coverage of a picture at a size is worked out once.
    /// </summary>
    public void DrawPicture(Picture picture, float x, float y, float size, Color tint)
    {
        ArgumentNullException.ThrowIfNull(picture);
        int left = (int)MathF.Round(x), top = (int)MathF.Round(y), side = (int)MathF.Ceiling(size);
        IReadOnlyList<PictureShape> shapes = picture.Shapes;
        for (int first = 0; first < shapes.Count;)
        {
            int end = first + 1;
            while (end < shapes.Count && shapes[end].Color == shapes[first].Color)
            {
                end++;
            }

            var key = (picture, first, size);
            if (!_masks.TryGetValue(key, out float[]? mask))
            {
                mask = Mask(shapes, first, end, side, size);
                _masks[key] = mask;
            }

            Color color = shapes[first].Color == Picture.Tint ? tint : shapes[first].Color;
            for (int my = 0; my < side; my++)
            {
                for (int mx = 0; mx < side; mx++)
                {
                    Blend(left + mx, top + my, color, mask[(my * side) + mx]);
                }
            }

            first = end;
        }
    }

    /// <summary>Text in the pixel font, <paramref name="scale"/> pixels to a font pixel; (x, y) is the top left of the capitals.</summary>
    public void DrawText(string text, int x, int y, int scale, Color color)
    {
        ArgumentNullException.ThrowIfNull(text);
        int pen = x;
        foreach (char c in text)
        {
            PixelFont.Glyph glyph = PixelFont.Get(c);
            for (int row = 0; row < glyph.Rows.Length; row++)
            {
                string bits = glyph.Rows[row];
                for (int column = glyph.Left; column <= glyph.Right; column++)
                {
                    if (bits[column] == '#')
                    {
                        FillRect(pen + ((column - glyph.Left) * scale), y + (row * scale), scale, scale, color);
                    }
                }
            }

            pen += glyph.Advance * scale;
        }
    }

    private void FillRect(float x, float y, float width, float height, Color color) =>
        Cover(x, y, x + width, y + height, color, p =>
            Math.Clamp(MathF.Min(p.X - x, x + width - p.X) + 0.5f, 0, 1) * Math.Clamp(MathF.Min(p.Y - y, y + height - p.Y) + 0.5f, 0, 1));

    private static float[] Mask(IReadOnlyList<PictureShape> shapes, int first, int end, int side, float size)
    {
        const int Samples = 4;
        var mask = new float[side * side];
        for (int py = 0; py < side; py++)
        {
            for (int px = 0; px < side; px++)
            {
                int inside = 0;
                for (int sy = 0; sy < Samples; sy++)
                {
                    for (int sx = 0; sx < Samples; sx++)
                    {
                        // The sample in the picture's unit box.
                        var unit = new Vector2((px + ((sx + 0.5f) / Samples)) / size, (py + ((sy + 0.5f) / Samples)) / size);
                        for (int i = first; i < end; i++)
                        {
                            if (Contains(shapes[i], unit))
                            {
                                inside++;
                                break;
                            }
                        }
                    }
                }

                mask[(py * side) + px] = inside / (float)(Samples * Samples);
            }
        }

        return mask;
    }

    private static bool Contains(in PictureShape s, Vector2 p)
    {
        switch (s.Kind)
        {
            case PictureShapeKind.Triangle:
                float ab = Cross(s.B - s.A, p - s.A), bc = Cross(s.C - s.B, p - s.B), ca = Cross(s.A - s.C, p - s.C);
                return (ab >= 0 && bc >= 0 && ca >= 0) || (ab <= 0 && bc <= 0 && ca <= 0);
            case PictureShapeKind.Line:
                // Round ends, as the window draws lines.
                Vector2 segment = s.B - s.A;
                float t = segment.LengthSquared() > 0 ? Math.Clamp(Vector2.Dot(p - s.A, segment) / segment.LengthSquared(), 0, 1) : 0;
                return Vector2.Distance(p, s.A + (t * segment)) <= s.Size / 2;
            default:
                float d = Vector2.Distance(p, s.A);
                if (d > s.Size || d < s.Inner)
                {
                    return false;
                }

                if (MathF.Abs(s.End - s.Start) >= 360)
                {
                    return true;
                }

                // Degrees clockwise from straight up, y down.
                float angle = MathF.Atan2(p.X - s.A.X, s.A.Y - p.Y) * (180 / MathF.PI);
                float from = MathF.Min(s.Start, s.End);
                return ((((angle - from) % 360) + 360) % 360) <= MathF.Abs(s.End - s.Start);
        }
    }

    /// <summary>Blends the colour over every pixel of the box by the coverage the function gives at the pixel's centre.</summary>
    private void Cover(float left, float top, float right, float bottom, Color color, Func<Vector2, float> coverage)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(left - 1)), x1 = Math.Min(Width - 1, (int)MathF.Ceiling(right + 1));
        int y0 = Math.Max(0, (int)MathF.Floor(top - 1)), y1 = Math.Min(Height - 1, (int)MathF.Ceiling(bottom + 1));
        for (int py = y0; py <= y1; py++)
        {
            for (int px = x0; px <= x1; px++)
            {
                Blend(px, py, color, coverage(new Vector2(px + 0.5f, py + 0.5f)));
            }
        }
    }

    private void Blend(int x, int y, Color color, float coverage)
    {
        float a = coverage * color.A;
        if (a <= 0 || x < 0 || y < 0 || x >= Width || y >= Height)
        {
            return;
        }

        int i = ((y * Width) + x) * 3;
        _rgb[i] += (color.R - _rgb[i]) * a;
        _rgb[i + 1] += (color.G - _rgb[i + 1]) * a;
        _rgb[i + 2] += (color.B - _rgb[i + 2]) * a;
    }

    private static float Cross(Vector2 u, Vector2 v) => (u.X * v.Y) - (u.Y * v.X);

    private static byte ToByte(float channel) => (byte)Math.Clamp((int)MathF.Round(channel * 255), 0, 255);
}
