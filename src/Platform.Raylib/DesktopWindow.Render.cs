using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Platform.Raylib;

public sealed partial class DesktopWindow
{
    private readonly Utf8Text _textBuffer = new();
    private readonly List<PixelRect> _clips = new();
    private readonly FrameDamage _damage = new();
    private readonly List<PixelRect> _areas = new();

    // What this frame drew, to be shown when it ends.
    private readonly List<PixelRect> _shown = new();
    private PixelRect _area;
    private PixelRect _window;
    private PixelRect _scissor;
    private bool _scissoring;

    public void Render(DrawList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        ObjectDisposedException.ThrowIf(_disposed, this);
        ReadOnlySpan<DrawCommand> commands = list.Commands;
        var window = new PixelRect(0, 0, Rl.GetRenderWidth(), Rl.GetRenderHeight());
        if (window.IsEmpty)
        {
            return;
        }

        _window = window;
        _damage.Update(commands, window, ClearColor, _shapes.Feather, this, _areas);
        if (_areas.Count == 0)
        {
            // The list draws exactly what is on screen already.
            return;
        }

        // A swap leaves the back buffer undefined: without the kept frame, every change is drawn whole.
        if (_subBuffer is null && !(_areas.Count == 1 && _areas[0] == window))
        {
            _areas.Clear();
            _areas.Add(window);
        }

        BeginDrawing();
        ReadOnlySpan<PixelRect> footprints = _damage.Footprints;
        foreach (PixelRect area in _areas)
        {
            DrawArea(commands, footprints, area);
            _shown.Add(area);
        }

        if (_checkFrames && _areas[0] != window)
        {
            CheckAgainstWhole(commands, footprints, window);
        }
    }

    // A developer check (CheckFramesVariable): the frame drawn in parts must equal the same list drawn whole.
    private unsafe void CheckAgainstWhole(ReadOnlySpan<DrawCommand> commands, ReadOnlySpan<PixelRect> footprints, PixelRect window)
    {
        Rlgl.DrawRenderBatchActive();
        byte* parts = Rlgl.ReadScreenPixels(window.Width, window.Height);
        DrawArea(commands, footprints, window);
        Rlgl.DrawRenderBatchActive();
        byte* whole = Rlgl.ReadScreenPixels(window.Width, window.Height);
        int differing = 0;
        PixelRect where = PixelRect.Empty;
        for (int y = 0; y < window.Height; y++)
        {
            for (int x = 0; x < window.Width; x++)
            {
                int at = ((y * window.Width) + x) * 4;
                if (parts[at] != whole[at] || parts[at + 1] != whole[at + 1] || parts[at + 2] != whole[at + 2])
                {
                    differing++;
                    where = where.Union(new PixelRect(x, y, 1, 1));
                }
            }
        }

        Rl.MemFree(parts);
        Rl.MemFree(whole);
        FramesChecked++;
        if (FramesChecked % 50 == 0)
        {
            _log.Info($"frame check: {FramesChecked} frames drawn in parts compared with whole ones, {FramesMismatched} differed");
        }

        if (differing > 0)
        {
            FramesMismatched++;
            _log.Warning($"frame check: {differing} pixels drawn in parts differ from the whole frame, within {where}");

            // The whole frame is in the back buffer now; it is what must show.
            _shown.Clear();
            _shown.Add(window);
        }
    }

    // Redraws one damaged area from the clear colour up, every command cut to it; those that cannot reach it are
    // skipped, but their fonts still count as in use.
    private void DrawArea(ReadOnlySpan<DrawCommand> commands, ReadOnlySpan<PixelRect> footprints, PixelRect area)
    {
        _area = area;
        _clips.Clear();
        Scissor(area);
        Raylib_cs.Color clear = ToRaylib(ClearColor);
        if (CoversOpaque(commands, area))
        {
            // The first fill hides the clear.
        }
        else if (area == _window || clear.A < 255)
        {
            Rl.ClearBackground(clear);
        }
        else
        {
            // A clear cut by the scissor is drawn by the GL driver with a shader of its own (one more to compile
            // under software GL); an opaque fill gives the same pixels with the shapes' own.
            Rl.DrawRectangle(area.X, area.Y, area.Width, area.Height, clear);
        }

        DrawCut(commands, footprints, area);
    }

    // Draws a whole list into a picture off screen (the icon, a report's picture): nothing cut, nothing kept for the next frame.
    private void DrawCommands(DrawList list, int width, int height)
    {
        ReadOnlySpan<DrawCommand> commands = list.Commands;
        var whole = new PixelRect(0, 0, width, height);
        var footprints = new PixelRect[commands.Length];
        Array.Fill(footprints, whole);
        PixelRect window = _window;
        _window = whole;
        _area = whole;
        _clips.Clear();
        try
        {
            DrawCut(commands, footprints, whole);
        }
        finally
        {
            _window = window;
        }
    }

    // Draws the commands that reach the area, each cut to it and to its clips.
    private void DrawCut(ReadOnlySpan<DrawCommand> commands, ReadOnlySpan<PixelRect> footprints, PixelRect area)
    {
        for (int i = 0; i < commands.Length; i++)
        {
            ref readonly DrawCommand command = ref commands[i];
            bool reaches = footprints[i].Intersects(area);
            switch (command.Kind)
            {
                case DrawKind.RoundedRect when reaches:
                    Scissor();
                    FillRoundedRect(command.Rect, command.Radius, ToRaylib(command.Color), CoveredBand(commands, i));
                    break;
                case DrawKind.RoundedRectOutline when reaches:
                    Scissor();
                    OutlineRoundedRect(command.Rect, command.Radius, command.Thickness, ToRaylib(command.Color));
                    break;
                case DrawKind.Ring when reaches:
                    Scissor();
                    DrawRing(command);
                    break;
                case DrawKind.Triangle:
                    // A run is smoothed as one shape, so it is drawn whole or not at all, as in a whole frame.
                    int run = TriangleRun(commands, i);
                    if (Reaches(footprints.Slice(i, run), area))
                    {
                        Scissor();
                        _shapes.Triangles(commands.Slice(i, run), ToRaylib(command.Color));
                    }

                    i += run - 1;
                    break;
                case DrawKind.Line when reaches:
                    Scissor();
                    DrawCappedLine(command.A, command.B, command.Thickness, ToRaylib(command.Color));
                    break;
                case DrawKind.Text when reaches:
                    Scissor();
                    DrawText(command);
                    break;
                case DrawKind.Text:
                    _fonts.Resolve(command.Style, command.Size, TextOf(command));
                    _fonts.KeepFallback(command.Style, TextOf(command));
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

    private static bool Reaches(ReadOnlySpan<PixelRect> footprints, PixelRect area)
    {
        foreach (PixelRect footprint in footprints)
        {
            if (footprint.Intersects(area))
            {
                return true;
            }
        }

        return false;
    }

    // A first fill that is opaque, square and over the whole area hides the clear under it.
    private static bool CoversOpaque(ReadOnlySpan<DrawCommand> commands, PixelRect area)
    {
        if (commands.IsEmpty)
        {
            return false;
        }

        ref readonly DrawCommand c = ref commands[0];
        return c.Kind == DrawKind.RoundedRect && c.Radius <= 0.5f && To8(c.Color.A) == 255
            && c.Rect.X <= area.X && c.Rect.Y <= area.Y && c.Rect.XMax >= area.XMax && c.Rect.YMax >= area.YMax;
    }

    float ITextExtent.Width(in DrawCommand text)
    {
        if (text.Text is null)
        {
            return 0;
        }

        int start = Math.Clamp(text.TextStart, 0, text.Text.Length);
        int length = Math.Clamp(text.TextLength, 0, text.Text.Length - start);
        return _fonts.MeasureWidth(text.Text.AsSpan(start, length), text.Size, text.Style, _textBuffer);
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

        ReadOnlySpan<char> span = TextOf(c);
        if (_fonts.Shown(span, c.Style) is string shown)
        {
            span = shown;
        }

        ResolvedFont font = _fonts.Resolve(c.Style, c.Size, span);
        if (span.IsEmpty || font.Size <= 0)
        {
            return;
        }

        // Whole pixels, so text drawn at its atlas's own size lands on the texels it was rendered into.
        var at = new Vector2(MathF.Round(c.A.X), MathF.Round(c.A.Y));
        Raylib_cs.Color color = ToRaylib(c.Color);
        if (font.Metrics is not { } metrics)
        {
            Rl.DrawTextEx(font.Font, _textBuffer.Encode(span), at, font.Size, FontLibrary.Spacing, color);
            return;
        }

        // The pen steps by the face's own advances, exactly as the text was measured, whole pixels at a time; a
        // Chinese, Japanese or Korean letter comes from the fallback face, on the same baseline.
        bool fallback = _fonts.ResolveFallback(c.Style, font.Size, metrics, span);
        int pen = 0;
        int i = 0;
        while (i < span.Length)
        {
            System.Text.Rune.DecodeFromUtf16(span[i..], out System.Text.Rune rune, out int used);
            i += Math.Max(used, 1);
            int cp = rune.Value;
            if (fallback && cp >= 0x1100 && _fonts.DrawsWithFallback(cp) && _fonts.FallbackOf(cp) is { } other)
            {
                Rl.DrawTextCodepoint(other.Font, cp, new Vector2(at.X + pen, at.Y + MathF.Round(other.Down)), other.Size, color);
                pen += other.Step(cp);
                continue;
            }

            if (cp > ' ' && cp != 0x7F)
            {
                Rl.DrawTextCodepoint(font.Font, cp, new Vector2(at.X + pen, at.Y), font.Size, color);
            }

            pen += metrics.Step(cp, font.Size);
        }
    }

    // The part of its string a text command draws.
    internal static ReadOnlySpan<char> TextOf(in DrawCommand c)
    {
        if (c.Text is null)
        {
            return default;
        }

        int start = Math.Clamp(c.TextStart, 0, c.Text.Length);
        return c.Text.AsSpan(start, Math.Clamp(c.TextLength, 0, c.Text.Length - start));
    }

    public float MeasureWidth(ReadOnlySpan<char> text, float size, FontStyle style)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        return _fonts.MeasureWidth(text, size, style, _textBuffer);
    }

    /// <summary>The font atlases loaded now for a face; text of every size in that face is drawn from these.</summary>
    public int FontAtlases(FontStyle style) => _fonts.Loaded(style);

    public float LineHeight(float size) => FontLibrary.PixelSize(size) * FontLibrary.LineSpacing;

    // Clips only say what the scissor must be; it is set when something is drawn under it.
    private void PushClip(RectF rect)
    {
        _clips.Add(PixelRect.From(rect).Intersect(_clips.Count > 0 ? _clips[^1] : _area));
    }

    private void PopClip()
    {
        if (_clips.Count > 0)
        {
            _clips.RemoveAt(_clips.Count - 1);
        }
    }

    private void EndClipping()
    {
        _clips.Clear();
        if (_scissoring)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableScissorTest();
            _scissoring = false;
        }
    }

    private void Scissor() => Scissor(_clips.Count > 0 ? _clips[^1] : _area);

    private void Scissor(PixelRect clip)
    {
        if (_scissoring ? clip == _scissor : clip == _window)
        {
            return;
        }

        // Nothing to cut to over the whole window: drawn as without a scissor, and cleared the quick way.
        if (clip == _window)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableScissorTest();
            _scissoring = false;
            return;
        }

        // What is batched was drawn under the old scissor. Raylib's own scissor call expects window units on
        // high-density screens; these are pixels, y down, flipped by the height of what is drawn into (the window, or
        // a picture off screen).
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(clip.X, _window.Height - clip.YMax, Math.Max(clip.Width, 0), Math.Max(clip.Height, 0));
        _scissor = clip;
        _scissoring = true;
    }
}
