using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Platform.Raylib;

public sealed partial class DesktopWindow
{
    private readonly Utf8Text _textBuffer = new();
    private readonly List<PixelRect> _clips = new();

    public void Render(DrawList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        ObjectDisposedException.ThrowIf(_disposed, this);
        BeginDrawing();
        DrawCommands(list);
    }

    private void DrawCommands(DrawList list)
    {
        ReadOnlySpan<DrawCommand> commands = list.Commands;
        for (int i = 0; i < commands.Length; i++)
        {
            ref readonly DrawCommand command = ref commands[i];
            switch (command.Kind)
            {
                case DrawKind.RoundedRect:
                    FillRoundedRect(command.Rect, command.Radius, ToRaylib(command.Color), CoveredBand(commands, i));
                    break;
                case DrawKind.RoundedRectOutline:
                    OutlineRoundedRect(command.Rect, command.Radius, command.Thickness, ToRaylib(command.Color));
                    break;
                case DrawKind.Ring:
                    DrawRing(command);
                    break;
                case DrawKind.Triangle:
                    int run = TriangleRun(commands, i);
                    _shapes.Triangles(commands.Slice(i, run), ToRaylib(command.Color));
                    i += run - 1;
                    break;
                case DrawKind.Line:
                    DrawCappedLine(command.A, command.B, command.Thickness, ToRaylib(command.Color));
                    break;
                case DrawKind.Text:
                    DrawText(command);
                    break;
                case DrawKind.PushClip:
                    PushClip(command.Rect);
                    break;
                case DrawKind.PopClip:
                    PopClip();
                    break;
            }
        }

        // An unbalanced list must not cut off whatever is drawn after it.
        EndClipping();
    }

    // A fill straight under an opaque outline of the same rectangle: the outline's solid band hides the fill's
    // edge, which would otherwise tint the outline's own smoothed edge.
    private float CoveredBand(ReadOnlySpan<DrawCommand> commands, int i)
    {
        if (i + 1 >= commands.Length || _shapes.Feather <= 0)
        {
            return 0;
        }

        ref readonly DrawCommand fill = ref commands[i];
        ref readonly DrawCommand outline = ref commands[i + 1];
        if (outline.Kind != DrawKind.RoundedRectOutline || outline.Rect != fill.Rect || outline.Radius != fill.Radius
            || To8(outline.Color.A) < 255 || outline.Thickness <= _shapes.Feather)
        {
            return 0;
        }

        return MathF.Min(outline.Thickness, MathF.Min(fill.Rect.Width, fill.Rect.Height) / 2) / 2;
    }

    // Consecutive triangles of one colour are smoothed as one shape.
    private static int TriangleRun(ReadOnlySpan<DrawCommand> commands, int i)
    {
        int end = i + 1;
        while (end < commands.Length && end - i < EdgeShapes.TriangleRun && commands[end].Kind == DrawKind.Triangle
            && commands[end].Color == commands[i].Color)
        {
            end++;
        }

        return end - i;
    }

    private void FillRoundedRect(RectF rect, float radius, Raylib_cs.Color color, float coveredBand)
    {
        if (rect.Width <= 0 || rect.Height <= 0 || color.A == 0)
        {
            return;
        }

        // Square corners: straight edges along the pixel grid need no smoothing.
        if (radius <= 0.5f)
        {
            Rl.DrawRectangleRec(new Rectangle(rect.X, rect.Y, rect.Width, rect.Height), color);
            return;
        }

        radius = MathF.Min(radius, MathF.Min(rect.Width, rect.Height) / 2);
        _shapes.RoundedRect(rect, radius, CornerSegments(radius), color, coveredBand);
    }

    private void OutlineRoundedRect(RectF rect, float radius, float thickness, Raylib_cs.Color color)
    {
        if (rect.Width <= 0 || rect.Height <= 0 || thickness <= 0 || color.A == 0)
        {
            return;
        }

        float shorter = MathF.Min(rect.Width, rect.Height);
        thickness = MathF.Min(thickness, shorter / 2);
        radius = Math.Clamp(radius, 0, shorter / 2);
        if (radius <= 0.5f)
        {
            Rl.DrawRectangleLinesEx(new Rectangle(rect.X, rect.Y, rect.Width, rect.Height), thickness, color);
            return;
        }

        // The stroke stays inside the edge; where it is wider than the corner, its inner corner is square.
        _shapes.RoundedRectOutline(rect, radius, thickness, CornerSegments(radius), color);
    }

    // Enough segments that a corner's facets stay under a tenth of a pixel from the true arc.
    private static int CornerSegments(float radius) => Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(radius) * 2.5f), 4, 64);

    private static int ArcSegments(float radius, float sweepDegrees) =>
        Math.Clamp((int)MathF.Ceiling(MathF.Abs(sweepDegrees) / 360f * (12 + (MathF.Sqrt(radius) * 10))), 2, 720);

    private void DrawRing(in DrawCommand c)
    {
        float outer = c.Radius, inner = MathF.Max(0, c.InnerRadius);
        float sweep = c.EndAngle - c.StartAngle;
        if (outer <= 0 || inner >= outer || sweep == 0 || c.Color.A <= 0)
        {
            return;
        }

        sweep = Math.Clamp(sweep, -360, 360);

        // The draw list measures clockwise from straight up; the shapes measure clockwise from the right.
        const float Radians = MathF.PI / 180;
        _shapes.Ring(c.A, inner, outer, (c.StartAngle - 90) * Radians, sweep * Radians, ArcSegments(outer, sweep), ToRaylib(c.Color));
    }

    private void DrawCappedLine(Vector2 a, Vector2 b, float thickness, Raylib_cs.Color color)
    {
        if (thickness <= 0 || color.A == 0)
        {
            return;
        }

        _shapes.Line(a, b, thickness, ArcSegments(thickness / 2, 180), color);
    }

    private unsafe void DrawText(in DrawCommand c)
    {
        if (c.Text is null || c.TextLength <= 0 || c.Color.A <= 0)
        {
            return;
        }

        int start = Math.Clamp(c.TextStart, 0, c.Text.Length);
        int length = Math.Clamp(c.TextLength, 0, c.Text.Length - start);
        ResolvedFont font = _fonts.Resolve(c.Style, c.Size);
        if (length == 0 || font.Size <= 0)
        {
            return;
        }

        // Whole pixels, so text drawn at its atlas's own size lands on the texels it was rendered into.
        var at = new Vector2(MathF.Round(c.A.X), MathF.Round(c.A.Y));
        Raylib_cs.Color color = ToRaylib(c.Color);
        if (font.Metrics is not { } metrics)
        {
            Rl.DrawTextEx(font.Font, _textBuffer.Encode(c.Text.AsSpan(start, length)), at, font.Size, FontLibrary.Spacing, color);
            return;
        }

        // The pen steps by the face's own advances, exactly as the text was measured, whole pixels at a time.
        ReadOnlySpan<char> span = c.Text.AsSpan(start, length);
        int pen = 0;
        int i = 0;
        while (i < span.Length)
        {
            System.Text.Rune.DecodeFromUtf16(span[i..], out System.Text.Rune rune, out int used);
            i += Math.Max(used, 1);
            int cp = rune.Value;
            if (cp > ' ' && cp != 0x7F)
            {
                Rl.DrawTextCodepoint(font.Font, cp, new Vector2(at.X + pen, at.Y), font.Size, color);
            }

            pen += metrics.Step(cp, font.Size);
        }
    }

    public float MeasureWidth(ReadOnlySpan<char> text, float size, FontStyle style)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        return _fonts.MeasureWidth(text, size, style, _textBuffer);
    }

    /// <summary>The font atlases loaded now for a face; text of every size in that face is drawn from these.</summary>
    public int FontAtlases(FontStyle style) => _fonts.Loaded(style);

    public float LineHeight(float size) => FontLibrary.PixelSize(size) * FontLibrary.LineSpacing;

    private void PushClip(RectF rect)
    {
        var clip = PixelRect.From(rect);
        if (_clips.Count > 0)
        {
            clip = clip.Intersect(_clips[^1]);
        }

        _clips.Add(clip);
        ApplyClip(clip);
    }

    private void PopClip()
    {
        if (_clips.Count == 0)
        {
            return;
        }

        _clips.RemoveAt(_clips.Count - 1);
        if (_clips.Count > 0)
        {
            ApplyClip(_clips[^1]);
        }
        else
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableScissorTest();
        }
    }

    private void EndClipping()
    {
        if (_clips.Count > 0)
        {
            _clips.Clear();
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableScissorTest();
        }
    }

    private static void ApplyClip(PixelRect clip)
    {
        // Raylib's own scissor call expects window units on high-density screens; ours are pixels, y down.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(clip.X, Rl.GetRenderHeight() - (clip.Y + clip.Height), clip.Width, clip.Height);
    }

    private readonly record struct PixelRect(int X, int Y, int Width, int Height)
    {
        public static PixelRect From(RectF r)
        {
            int x0 = (int)MathF.Floor(r.X), y0 = (int)MathF.Floor(r.Y);
            int x1 = (int)MathF.Ceiling(r.X + MathF.Max(0, r.Width)), y1 = (int)MathF.Ceiling(r.Y + MathF.Max(0, r.Height));
            return new PixelRect(x0, y0, x1 - x0, y1 - y0);
        }

        public PixelRect Intersect(PixelRect o)
        {
            int x0 = Math.Max(X, o.X), y0 = Math.Max(Y, o.Y);
            int x1 = Math.Min(X + Width, o.X + o.Width), y1 = Math.Min(Y + Height, o.Y + o.Height);
            return new PixelRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        }
    }
}
