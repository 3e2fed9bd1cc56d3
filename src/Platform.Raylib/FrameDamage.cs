namespace Platform.Raylib;

/// <summary>How wide a run of text is drawn, for the pixels a text command may touch.</summary>
internal interface ITextExtent
{
    float Width(in DrawCommand text);
}

/// <summary>
/// The frame on screen and the parts of it a new draw list changes. Each command's footprint is the pixels it may
/// touch: its bounds, widened by the smoothed edge, cut to its clip and to the window. A command equal to the kept
/// frame's command at its place, with the same footprint, draws the same pixels again; every other command damages
/// its old and its new footprint. Outside the damage the new frame's pixels are the kept frame's, so redrawing all
/// commands cut to the damaged areas gives exactly the picture a whole redraw would.
/// </summary>
internal sealed class FrameDamage
{
    /// <summary>At most this many areas a frame: each costs a pass over the list and a copy to the screen.</summary>
    public const int MaxAreas = 4;

    // Past this share of the window one pass over all of it costs less than several over its parts.
    private const double WholeShare = 0.5;

    private DrawCommand[] _kept = new DrawCommand[256];
    private PixelRect[] _keptFootprints = new PixelRect[256];
    private int _keptCount;
    private PixelRect _keptWindow;
    private Color _keptClear;
    private bool _valid;

    private PixelRect[] _footprints = new PixelRect[256];
    private PixelRect[] _clips = new PixelRect[16];

    /// <summary>The footprints of the list last given to <see cref="Update"/>, by command.</summary>
    public ReadOnlySpan<PixelRect> Footprints => _keptFootprints.AsSpan(0, _keptCount);

    /// <summary>The picture on screen is gone or unknown: the next update damages the whole window.</summary>
    public void Forget() => _valid = false;

    /// <summary>
    /// Fills <paramref name="areas"/> with the parts of the window the list changes (none when it changes nothing;
    /// the whole window after <see cref="Forget"/>, a new size or a new clear colour), then keeps the list as the
    /// frame on screen.
    /// </summary>
    public void Update(ReadOnlySpan<DrawCommand> commands, PixelRect window, Color clear, float feather, ITextExtent text, List<PixelRect> areas)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(areas);
        areas.Clear();
        Measure(commands, window, feather, text);
        if (!_valid || window != _keptWindow || clear != _keptClear)
        {
            areas.Add(window);
        }
        else
        {
            Compare(commands, areas);
            long damaged = 0;
            foreach (PixelRect area in areas)
            {
                damaged += area.Area;
            }

            if (damaged > WholeShare * window.Area)
            {
                areas.Clear();
                areas.Add(window);
            }
        }

        Keep(commands, window, clear);
    }

    /// <summary>The pixels a command may touch: its bounds widened by the smoothed edge, cut to the clip.</summary>
    public static PixelRect Footprint(in DrawCommand c, PixelRect clip, float feather, ITextExtent text)
    {
        ArgumentNullException.ThrowIfNull(text);
        float edge = 1 + feather;
        RectF bounds;
        switch (c.Kind)
        {
            case DrawKind.RoundedRect:
            case DrawKind.RoundedRectOutline:
                bounds = Widen(c.Rect, edge);
                break;
            case DrawKind.Ring:
                float r = MathF.Max(c.Radius, c.InnerRadius) + edge;
                bounds = new RectF(c.A.X - r, c.A.Y - r, 2 * r, 2 * r);
                break;
            case DrawKind.Triangle:
                // A smoothed corner moves outwards along its miter, up to twice the feather.
                bounds = Widen(Box(c.A, c.B, c.C), edge + (2 * feather));
                break;
            case DrawKind.Line:
                bounds = Widen(Box(c.A, c.B, c.B), (MathF.Max(c.Thickness, 0) / 2) + edge);
                break;
            case DrawKind.Text when c.Text is not null && c.TextLength > 0 && c.Size > 0:
                // Glyphs hang past the advances they are placed by (italics, padding in the atlas, rounding to pixels).
                float margin = (c.Size / 2) + 4;
                bounds = new RectF(c.A.X - margin, c.A.Y - margin, MathF.Max(text.Width(c), 0) + (2 * margin), c.Size + (2 * margin));
                break;
            default:
                return PixelRect.Empty;
        }

        return PixelRect.From(bounds).Intersect(clip);
    }

    /// <summary>Whether two commands draw the same (text compared by its characters).</summary>
    public static bool Same(in DrawCommand a, in DrawCommand b)
    {
        if (a.Kind != b.Kind || a.Style != b.Style || a.Color != b.Color || a.Rect != b.Rect || a.A != b.A || a.B != b.B
            || a.C != b.C || a.Radius != b.Radius || a.InnerRadius != b.InnerRadius || a.Thickness != b.Thickness
            || a.StartAngle != b.StartAngle || a.EndAngle != b.EndAngle || a.Size != b.Size)
        {
            return false;
        }

        return a.Kind != DrawKind.Text || Chars(a).SequenceEqual(Chars(b));
    }

    private static ReadOnlySpan<char> Chars(in DrawCommand c)
    {
        if (c.Text is null)
        {
            return default;
        }

        int start = Math.Clamp(c.TextStart, 0, c.Text.Length);
        return c.Text.AsSpan(start, Math.Clamp(c.TextLength, 0, c.Text.Length - start));
    }

    private void Measure(ReadOnlySpan<DrawCommand> commands, PixelRect window, float feather, ITextExtent text)
    {
        if (_footprints.Length < commands.Length)
        {
            _footprints = new PixelRect[Math.Max(commands.Length, _footprints.Length * 2)];
        }

        // The same clipping as the renderer's: each clip cut to the one around it, a stray pop ignored.
        int depth = 0;
        PixelRect clip = window;
        for (int i = 0; i < commands.Length; i++)
        {
            ref readonly DrawCommand c = ref commands[i];
            switch (c.Kind)
            {
                case DrawKind.PushClip:
                    if (depth == _clips.Length)
                    {
                        Array.Resize(ref _clips, depth * 2);
                    }

                    _clips[depth++] = clip;
                    clip = PixelRect.From(c.Rect).Intersect(clip);
                    _footprints[i] = PixelRect.Empty;
                    break;
                case DrawKind.PopClip:
                    if (depth > 0)
                    {
                        clip = _clips[--depth];
                    }

                    _footprints[i] = PixelRect.Empty;
                    break;
                default:
                    _footprints[i] = Footprint(c, clip, feather, text);
                    break;
            }
        }
    }

    private void Compare(ReadOnlySpan<DrawCommand> commands, List<PixelRect> areas)
    {
        int n = commands.Length, m = _keptCount;
        if (n == m)
        {
            for (int i = 0; i < n; i++)
            {
                if (!Unchanged(commands, i, i))
                {
                    Damage(areas, _keptFootprints[i]);
                    Damage(areas, _footprints[i]);
                }
            }

            return;
        }

        // Something came or went: what matches at the start and at the end stays, everything between is damaged.
        int head = 0;
        while (head < n && head < m && Unchanged(commands, head, head))
        {
            head++;
        }

        int tail = 0;
        while (tail < n - head && tail < m - head && Unchanged(commands, n - 1 - tail, m - 1 - tail))
        {
            tail++;
        }

        for (int i = head; i < m - tail; i++)
        {
            Damage(areas, _keptFootprints[i]);
        }

        for (int i = head; i < n - tail; i++)
        {
            Damage(areas, _footprints[i]);
        }
    }

    private bool Unchanged(ReadOnlySpan<DrawCommand> commands, int now, int kept) =>
        _footprints[now] == _keptFootprints[kept] && Same(commands[now], _kept[kept]);

    private static void Damage(List<PixelRect> areas, PixelRect r)
    {
        if (r.IsEmpty)
        {
            return;
        }

        r = Absorb(areas, r);
        areas.Add(r);
        while (areas.Count > MaxAreas)
        {
            // Join the two areas whose join adds the fewest pixels.
            int best0 = 0, best1 = 1;
            long bestCost = long.MaxValue;
            for (int a = 0; a < areas.Count; a++)
            {
                for (int b = a + 1; b < areas.Count; b++)
                {
                    long cost = areas[a].Union(areas[b]).Area - areas[a].Area - areas[b].Area;
                    if (cost < bestCost)
                    {
                        (best0, best1, bestCost) = (a, b, cost);
                    }
                }
            }

            PixelRect joined = areas[best0].Union(areas[best1]);
            areas.RemoveAt(best1);
            areas.RemoveAt(best0);
            areas.Add(Absorb(areas, joined));
        }
    }

    // Takes every area the rectangle overlaps into it (and those the grown rectangle then overlaps), so the areas
    // stay apart and no pixel is drawn twice.
    private static PixelRect Absorb(List<PixelRect> areas, PixelRect r)
    {
        for (int k = 0; k < areas.Count;)
        {
            if (areas[k].Intersects(r))
            {
                r = r.Union(areas[k]);
                areas.RemoveAt(k);
                k = 0;
            }
            else
            {
                k++;
            }
        }

        return r;
    }

    private void Keep(ReadOnlySpan<DrawCommand> commands, PixelRect window, Color clear)
    {
        if (_kept.Length < commands.Length)
        {
            int size = Math.Max(commands.Length, _kept.Length * 2);
            _kept = new DrawCommand[size];
            _keptFootprints = new PixelRect[size];
        }

        // The stale tail is cleared so the kept frame holds on to no text it no longer shows.
        commands.CopyTo(_kept);
        if (_keptCount > commands.Length)
        {
            Array.Clear(_kept, commands.Length, _keptCount - commands.Length);
        }

        (_keptFootprints, _footprints) = (_footprints, _keptFootprints);
        if (_footprints.Length < _keptFootprints.Length)
        {
            _footprints = new PixelRect[_keptFootprints.Length];
        }

        _keptCount = commands.Length;
        _keptWindow = window;
        _keptClear = clear;
        _valid = true;
    }

    private static RectF Widen(RectF r, float by) => new(r.X - by, r.Y - by, r.Width + (2 * by), r.Height + (2 * by));

    private static RectF Box(System.Numerics.Vector2 a, System.Numerics.Vector2 b, System.Numerics.Vector2 c)
    {
        float x0 = MathF.Min(a.X, MathF.Min(b.X, c.X)), y0 = MathF.Min(a.Y, MathF.Min(b.Y, c.Y));
        float x1 = MathF.Max(a.X, MathF.Max(b.X, c.X)), y1 = MathF.Max(a.Y, MathF.Max(b.Y, c.Y));
        return new RectF(x0, y0, x1 - x0, y1 - y0);
    }
}
