using System.Globalization;
using System.Numerics;
using Platform;

namespace GameKit;

/// <summary>One run of text as drawn: its text, where (window pixels), size, style and colour.</summary>
public readonly record struct DrawnText(int Index, string Text, RectF Rect, float Size, FontStyle Style, Color Color)
{
    /// <summary>Large text (from 24 px bold or 32 px regular) needs 3:1, other text 4.5:1.</summary>
    public double Needed => ((Style & FontStyle.Bold) != 0 && Size >= 24) || Size >= 32 ? 3.0 : 4.5;

    public override string ToString() => string.Create(
        CultureInfo.InvariantCulture,
        $"\"{Text}\" ({Size:0.#} px{((Style & FontStyle.Bold) != 0 ? " bold" : string.Empty)} at {Rect.X:0},{Rect.Y:0})");
}

/// <summary>
/// A frame's drawing read back as colours: what a window pixel shows (every fill composited over the page
/// colour, clips kept), and what lies behind each text. Built once from the draw list; reading allocates nothing
/// per pixel.
/// </summary>
public sealed class DrawnFrame
{
    private readonly DrawCommand[] _commands;
    private readonly RectF[] _clips;
    private readonly Color _page;

    private DrawnFrame(DrawCommand[] commands, Color page, ITextMeasurer measurer)
    {
        _commands = commands;
        _page = page;
        _clips = new RectF[commands.Length];
        var stack = new Stack<RectF>();
        var all = new RectF(-1e6f, -1e6f, 2e6f, 2e6f);
        RectF current = all;
        var texts = new List<DrawnText>();
        for (int i = 0; i < commands.Length; i++)
        {
            ref DrawCommand c = ref commands[i];
            if (c.Kind == DrawKind.PushClip)
            {
                stack.Push(current);
                current = Intersect(current, c.Rect);
            }
            else if (c.Kind == DrawKind.PopClip)
            {
                current = stack.Count > 0 ? stack.Pop() : all;
            }

            _clips[i] = current;
            if (c.Kind == DrawKind.Text && c.Text is not null && c.TextLength > 0 && c.Color.A > 0.01f)
            {
                string text = c.Text.Substring(c.TextStart, c.TextLength);
                if (!string.IsNullOrWhiteSpace(text))
                {
                    float width = measurer.MeasureWidth(text, c.Size, c.Style);
                    RectF rect = Intersect(new RectF(c.A.X, c.A.Y, width, c.Size), current);
                    if (rect.Width > 0.5f && rect.Height > 0.5f)
                    {
                        texts.Add(new DrawnText(i, text.Trim(), rect, c.Size, c.Style, c.Color));
                    }
                }
            }
        }

        Texts = texts;
    }

    public IReadOnlyList<DrawnText> Texts { get; }

    /// <summary>The game's frame as it stands now, over the page colour the window is cleared to.</summary>
    public static DrawnFrame Of(HeadlessGame game, Color page)
    {
        ArgumentNullException.ThrowIfNull(game);
        game.Runtime.Ui.BuildDrawList();
        return new DrawnFrame(game.Runtime.Ui.DrawList.Commands.ToArray(), page, game.Runtime.Ui.Text);
    }

    /// <summary>A frame from drawing made by hand, for checking the reading itself.</summary>
    public static DrawnFrame Of(DrawList list, Color page, ITextMeasurer measurer)
    {
        ArgumentNullException.ThrowIfNull(list);
        return new DrawnFrame(list.Commands.ToArray(), page, measurer);
    }

    /// <summary>What the pixel shows: every fill (text aside) that covers it, composited in order.</summary>
    public Color At(Vector2 p) => Composite(p, 0, _commands.Length, _page);

    /// <summary>
    /// The lowest contrast of a text against what lies behind it, over points spread across its run, and
    /// the background there. Points under a later fill (a popup's veil, a card on top) are not read: the text
    /// is not meant to be seen there. NaN when every point is covered.
    /// </summary>
    public (double Ratio, Color Behind) Contrast(DrawnText text)
    {
        double worst = double.NaN;
        Color behind = _page;
        const int across = 9, down = 3;
        for (int ix = 0; ix < across; ix++)
        {
            for (int iy = 0; iy < down; iy++)
            {
                var p = new Vector2(
                    text.Rect.X + (text.Rect.Width * (0.05f + (0.9f * ix / (across - 1)))),
                    text.Rect.Y + (text.Rect.Height * (0.2f + (0.6f * iy / (down - 1)))));
                if (CoveredAfter(p, text.Index))
                {
                    continue;
                }

                Color back = Composite(p, 0, text.Index, _page);
                Color ink = Over(text.Color, back);
                double ratio = Color.Contrast(ink, back);
                if (double.IsNaN(worst) || ratio < worst)
                {
                    worst = ratio;
                    behind = back;
                }
            }
        }

        return (worst, behind);
    }

    private bool CoveredAfter(Vector2 p, int index)
    {
        for (int i = index + 1; i < _commands.Length; i++)
        {
            ref DrawCommand c = ref _commands[i];
            if (c.Kind is not (DrawKind.Text or DrawKind.PushClip or DrawKind.PopClip) && c.Color.A > 0.02f && Contains(_clips[i], p) && Covers(c, p))
            {
                return true;
            }
        }

        return false;
    }

    private Color Composite(Vector2 p, int from, int to, Color start)
    {
        Color colour = start;
        for (int i = from; i < to; i++)
        {
            ref DrawCommand c = ref _commands[i];
            if (c.Kind is DrawKind.Text or DrawKind.PushClip or DrawKind.PopClip || c.Color.A <= 0)
            {
                continue;
            }

            if (Contains(_clips[i], p) && Covers(c, p))
            {
                colour = Over(c.Color, colour);
            }
        }

        return colour;
    }

    /// <summary>A colour laid over an opaque one.</summary>
    public static Color Over(Color top, Color under)
    {
        float a = Math.Clamp(top.A, 0, 1);
        return new Color(
            (top.R * a) + (under.R * (1 - a)),
            (top.G * a) + (under.G * (1 - a)),
            (top.B * a) + (under.B * (1 - a)));
    }

    /// <summary>The grey a colour shows as in a greyscale view (its relative luminance, as sRGB).</summary>
    public static Color Greyscale(Color colour)
    {
        double y = colour.Luminance();
        float g = (float)(y <= 0.0031308 ? y * 12.92 : (1.055 * Math.Pow(y, 1 / 2.4)) - 0.055);
        return new Color(g, g, g);
    }

    internal static bool Covers(in DrawCommand c, Vector2 p)
    {
        switch (c.Kind)
        {
            case DrawKind.RoundedRect:
                return InRoundedRect(c.Rect, c.Radius, p);
            case DrawKind.RoundedRectOutline:
                {
                    float t = c.Thickness;
                    var inner = new RectF(c.Rect.X + t, c.Rect.Y + t, c.Rect.Width - (2 * t), c.Rect.Height - (2 * t));
                    return InRoundedRect(c.Rect, c.Radius, p) && !(inner.Width > 0 && inner.Height > 0 && InRoundedRect(inner, Math.Max(0, c.Radius - t), p));
                }

            case DrawKind.Ring:
                {
                    Vector2 d = p - c.A;
                    float r = d.Length();
                    if (r > c.Radius || r < c.InnerRadius)
                    {
                        return false;
                    }

                    if (c.EndAngle - c.StartAngle >= 360)
                    {
                        return true;
                    }

                    // Clockwise from up, with y down.
                    float angle = MathF.Atan2(d.X, -d.Y) * 180 / MathF.PI;
                    angle = ((angle % 360) + 360) % 360;
                    float start = ((c.StartAngle % 360) + 360) % 360;
                    float span = c.EndAngle - c.StartAngle;
                    float from = ((angle - start) % 360 + 360) % 360;
                    return from <= span;
                }

            case DrawKind.Triangle:
                {
                    float d1 = Cross(p, c.A, c.B), d2 = Cross(p, c.B, c.C), d3 = Cross(p, c.C, c.A);
                    bool negative = d1 < 0 || d2 < 0 || d3 < 0, positive = d1 > 0 || d2 > 0 || d3 > 0;
                    return !(negative && positive);
                }

            case DrawKind.Line:
                {
                    Vector2 ab = c.B - c.A;
                    float t = ab.LengthSquared() > 0 ? Math.Clamp(Vector2.Dot(p - c.A, ab) / ab.LengthSquared(), 0, 1) : 0;
                    return Vector2.Distance(p, c.A + (ab * t)) <= c.Thickness / 2;
                }

            default:
                return false;
        }
    }

    private static float Cross(Vector2 p, Vector2 a, Vector2 b) => ((p.X - b.X) * (a.Y - b.Y)) - ((a.X - b.X) * (p.Y - b.Y));

    private static bool InRoundedRect(RectF rect, float radius, Vector2 p)
    {
        if (!Contains(rect, p))
        {
            return false;
        }

        float r = Math.Clamp(radius, 0, Math.Min(rect.Width, rect.Height) / 2);
        float cx = rect.X + (rect.Width / 2), cy = rect.Y + (rect.Height / 2);
        float dx = Math.Max(Math.Abs(p.X - cx) - ((rect.Width / 2) - r), 0);
        float dy = Math.Max(Math.Abs(p.Y - cy) - ((rect.Height / 2) - r), 0);
        return (dx * dx) + (dy * dy) <= r * r;
    }

    private static bool Contains(RectF r, Vector2 p) => p.X >= r.X && p.X <= r.X + r.Width && p.Y >= r.Y && p.Y <= r.Y + r.Height;

    private static RectF Intersect(RectF a, RectF b)
    {
        float x = Math.Max(a.X, b.X), y = Math.Max(a.Y, b.Y);
        float xMax = Math.Min(a.X + a.Width, b.X + b.Width), yMax = Math.Min(a.Y + a.Height, b.Y + b.Height);
        return new RectF(x, y, Math.Max(0, xMax - x), Math.Max(0, yMax - y));
    }
}
