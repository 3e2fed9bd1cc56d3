using System.Globalization;
using System.Numerics;

namespace Platform.UI;

public enum TextAlign
{
    Left,
    Center,
    Right,
}

public enum TextVerticalAlign
{
    Top,
    Middle,
    Bottom,
}

/// <summary>
/// Text in the node's rectangle. Rich text understands &lt;b&gt;, &lt;i&gt;, &lt;color=#RRGGBB&gt; and
/// &lt;size=N&gt; (reference units) with their closing tags; anything else is shown as written. Lines wrap
/// at spaces when <see cref="Wrap"/> is on. The laid-out lines are cached until the text, its style or
/// the rectangle changes, so an unchanged label costs nothing but its draw commands.
/// </summary>
public sealed class Label : Graphic
{
    private List<Run> _runs = new();
    private List<Placed> _placed = new();
    private bool _keepWords;
    private bool _rightToLeft;

    // The text the pieces were cut from: a change of text is parsed before the next layout.
    private string _placedText = string.Empty;
    private string _text = string.Empty;
    private string _plain = string.Empty;
    private float _fontSize = 44;
    private bool _bold;
    private bool _italic;
    private bool _rich = true;
    private bool _wrap = true;
    private TextAlign _align = TextAlign.Center;
    private TextVerticalAlign _verticalAlign = TextVerticalAlign.Middle;
    private bool _parsed;
    private RectF _laidRect;
    private float _laidScale;
    private bool _laidOut;
    private bool _shrinkToFit = true;
    private bool _keepEnd;
    private Vector2 _endTopLeft;
    private float _endLineHeight;

    public Label()
    {
        Color = new Color(0.106f, 0.149f, 0.192f);
        HitTarget = false;
    }

    /// <summary>
    /// Sets the field directly: nothing has been parsed or laid out yet, so there is nothing to
    /// invalidate.
    /// </summary>
    public Label(string text)
        : this() => _text = text ?? string.Empty;

    public string Text
    {
        get => _text;
        set
        {
            value ??= string.Empty;
            if (_text == value)
            {
                return;
            }

            _text = value;
            Invalidate(reparse: true);
        }
    }

    /// <summary>Type size in reference units.</summary>
    public float FontSize
    {
        get => _fontSize;
        set
        {
            if (_fontSize.Equals(value))
            {
                return;
            }

            // A negative size is stored as 0, at which Draw returns before parsing or laying out.
            _fontSize = Math.Max(0, value);
            Invalidate(reparse: true);
        }
    }

    public bool Bold
    {
        get => _bold;
        set
        {
            _bold = value;
            Invalidate(reparse: true);
        }
    }

    public bool Italic
    {
        get => _italic;
        set
        {
            _italic = value;
            Invalidate(reparse: true);
        }
    }

    public bool RichText
    {
        get => _rich;
        set
        {
            _rich = value;
            Invalidate(reparse: true);
        }
    }

    public bool Wrap
    {
        get => _wrap;
        set
        {
            _wrap = value;
            Invalidate(reparse: false);
        }
    }

    /// <summary>
    /// With <see cref="Wrap"/>, break lines only between words (and after a hyphen), never inside a word: a word too
    /// long for the line is left for <see cref="ShrinkToFit"/> to make smaller. For names, which read badly cut.
    /// </summary>
    public bool KeepWords
    {
        get => _keepWords;
        set
        {
            if (_keepWords != value)
            {
                _keepWords = value;
                Invalidate(reparse: false);
            }
        }
    }

    /// <summary>Shrink the type (down to half) when the text would not fit the rectangle.</summary>
    public bool ShrinkToFit
    {
        get => _shrinkToFit;
        set
        {
            if (_shrinkToFit != value)
            {
                _shrinkToFit = value;
                Invalidate(reparse: false);
            }
        }
    }

    /// <summary>
    /// For text being typed: a line break at the end starts a new, empty line, and text taller than the rectangle
    /// leaves out its first lines rather than its last, so that the end (where the caret is) stays in view.
    /// </summary>
    public bool KeepEndInView
    {
        get => _keepEnd;
        set
        {
            if (_keepEnd != value)
            {
                _keepEnd = value;
                Invalidate(reparse: false);
            }
        }
    }

    public TextAlign Align
    {
        get => _align;
        set
        {
            _align = value;
            Invalidate(reparse: false);
        }
    }

    public TextVerticalAlign VerticalAlign
    {
        get => _verticalAlign;
        set
        {
            _verticalAlign = value;
            Invalidate(reparse: false);
        }
    }

    /// <summary>The text without its tags, as shown.</summary>
    public string PlainText
    {
        get
        {
            EnsureParsed();
            return _plain;
        }
    }

    /// <summary>The number of lines of the last layout, those left out by <see cref="KeepEndInView"/> included.</summary>
    public int LineCount { get; private set; }

    /// <summary>
    /// Where the last layout ended, in window pixels: the top of the last line shown and the point just after its
    /// last character, with that line's height. False before the text has been laid out (an empty text never is).
    /// </summary>
    public bool TryGetEnd(out Vector2 topLeft, out float lineHeight)
    {
        topLeft = _endTopLeft;
        lineHeight = _endLineHeight;
        return _laidOut && _text.Length > 0;
    }

    /// <summary>
    /// Pass true when the change affects what a run stores (text, size, bold, italic, or whether
    /// tags are read). Wrapping, alignment and fitting only affect Place, so they keep the runs and
    /// redo the layout.
    /// </summary>
    private void Invalidate(bool reparse)
    {
        if (reparse)
        {
            _parsed = false;
        }

        _laidOut = false;
        MarkDirty();
    }

    protected internal override void OnCloned(CloneMap map)
    {
        // Runs and laid-out pieces are each label's own: copies sharing them would all draw where one was laid out.
        _runs = new List<Run>();
        _placed = new List<Placed>();
        _placedText = string.Empty;
        _parsed = false;
        _laidOut = false;
    }

    protected internal override void Draw(in DrawContext context)
    {
        if (_text.Length == 0 || _fontSize <= 0)
        {
            return;
        }

        EnsureParsed();
        if (!_laidOut || _laidRect != context.PixelRect || !_laidScale.Equals(context.Scale))
        {
            LayOut(context.Text, context.PixelRect, context.Scale);
        }

        // Colour is read at each draw and is not part of the layout, so changing it needs no new
        // parse or line breaking.
        Color baseColor = Color * StateTint;
        foreach (Placed p in _placed)
        {
            Run run = _runs[p.Run];
            // A colour tag replaces the label's colour but still follows its opacity: a tag with
            // alpha 1 in a label at alpha 0.5 is drawn at 0.5, so fading a label fades its
            // coloured words too.
            Color color = run.HasColor ? run.Color with { A = run.Color.A * baseColor.A } : baseColor;
            context.List.Text(_plain, p.Start, p.Length, p.TopLeft, p.Size, context.Fade(color), run.Style);
        }
    }

    private void EnsureParsed()
    {
        if (_parsed)
        {
            return;
        }

        _parsed = true;
        _runs.Clear();
        // The style outside any tag. Tags add to it, so in a bold label a bold tag changes nothing
        // and its closing tag returns to bold.
        FontStyle baseStyle = (_bold ? FontStyle.Bold : 0) | (_italic ? FontStyle.Italic : 0);
        if (!_rich)
        {
            _plain = _text;
            _runs.Add(new Run(0, _text.Length, baseStyle, default, false, _fontSize));
            return;
        }

        var plain = new System.Text.StringBuilder(_text.Length);
        var styles = new Stack<FontStyle>();
        var colors = new Stack<Color>();
        var sizes = new Stack<float>();
        FontStyle style = baseStyle;
        Color? color = null;
        float size = _fontSize;
        int runStart = 0;

        // Ends the current run with the style, colour and size in force so far, so it must be
        // called before a tag changes any of them. For "a<b>b</b>" the opening tag closes run (0,
        // 1) in the base style, the closing tag closes run (1, 1) in bold, and the last call adds
        // nothing because no text follows.
        void Flush()
        {
            if (plain.Length > runStart)
            {
                _runs.Add(new Run(runStart, plain.Length - runStart, style, color ?? default, color.HasValue, size));
            }

            runStart = plain.Length;
        }

        int i = 0;
        while (i < _text.Length)
        {
            if (_text[i] == '<')
            {
                int close = _text.IndexOf('>', i + 1);
                if (close > i)
                {
                    string tag = _text.Substring(i + 1, close - i - 1).Trim();
                    if (TryApplyTag(tag))
                    {
                        i = close + 1;
                        continue;
                    }
                }
            }

            // Only one character is taken as literal when a tag is not recognised, so scanning
            // resumes just after the '<'. In "<<b>" the first bracket is shown and the second
            // still opens bold.
            plain.Append(_text[i]);
            i++;
        }

        Flush();
        _plain = plain.ToString();

        bool TryApplyTag(string tag)
        {
            string lower = tag.ToLowerInvariant();
            switch (lower)
            {
                case "b":
                    Flush();
                    styles.Push(style);
                    style |= FontStyle.Bold;
                    return true;
                case "i":
                    Flush();
                    styles.Push(style);
                    style |= FontStyle.Italic;
                    return true;
                case "/b":
                case "/i":
                    Flush();
                    // Bold and italic share one stack, so either closing tag returns to the style
                    // before the most recently opened of the two. With none open, the label's own
                    // style applies.
                    style = styles.Count > 0 ? styles.Pop() : baseStyle;
                    return true;
                case "/color":
                    Flush();
                    color = colors.Count > 0 ? colors.Pop() : null;
                    // The stack holds plain colours, so Clear is pushed to mean that no colour tag
                    // was in force; here it is turned back into null.
                    if (color == Color.Clear)
                    {
                        color = null;
                    }

                    return true;
                case "/size":
                    Flush();
                    size = sizes.Count > 0 ? sizes.Pop() : _fontSize;
                    return true;
            }

            if (lower.StartsWith("color=", StringComparison.Ordinal))
            {
                string value = tag[6..].Trim('"', '\'', ' ');
                try
                {
                    // Parsed before Flush and the push, so a bad value leaves the state untouched
                    // and the tag is shown as text.
                    Color parsed = Color.FromHex(value);
                    Flush();
                    colors.Push(color ?? Color.Clear);
                    color = parsed;
                    return true;
                }
                catch (FormatException)
                {
                    return false;
                }
            }

            // A size that is not a number, or not above zero, fails this test, and the tag stays
            // in the text as written.
            if (lower.StartsWith("size=", StringComparison.Ordinal)
                && float.TryParse(tag[5..].Trim('"', '\'', ' '), NumberStyles.Float, CultureInfo.InvariantCulture, out float newSize) && newSize > 0)
            {
                Flush();
                sizes.Push(size);
                size = newSize;
                return true;
            }

            return false;
        }
    }

    private void LayOut(ITextMeasurer measurer, RectF box, float scale)
    {
        _laidOut = true;
        _laidRect = box;
        _laidScale = scale;
        float fit = 1f;
        for (int attempt = 0; attempt < 6; attempt++)
        {
            float height = Place(measurer, box, scale * fit, out float widest);

            // A word cut in two is a last resort: a label that may shrink does so first.
            bool fits = height <= box.Height + 0.5f && widest <= box.Width + 0.5f && !CutsAWord;
            if (fits || !ShrinkToFit || fit <= 0.5f)
            {
                break;
            }

            fit = Math.Max(0.5f, fit * Math.Min(0.9f, Math.Min(box.Width / Math.Max(widest, 1), MathF.Sqrt(box.Height / Math.Max(height, 1)))));
        }
    }

    /// <summary>Breaks the runs into lines and positions every piece; returns the total height.</summary>
    private float Place(ITextMeasurer measurer, RectF box, float scale, out float widest)
    {
        _placed.Clear();
        _placedText = _plain;
        CutsAWord = false;
        _rightToLeft = TextDirection.HasRightToLeft(_plain);
        var lines = new List<(int First, int Count, float Width, float Height)>();
        int lineFirst = 0;
        float x = 0, lineHeight = 0, wid = 0;

        void EndLine()
        {
            lines.Add((lineFirst, _placed.Count - lineFirst, x, lineHeight));
            wid = Math.Max(wid, x);
            lineFirst = _placed.Count;
            x = 0;
            lineHeight = 0;
        }

        for (int r = 0; r < _runs.Count; r++)
        {
            Run run = _runs[r];
            float px = run.Size * scale;
            float lh = measurer.LineHeight(px);
            int pos = run.Start, end = run.Start + run.Length;
            while (pos < end)
            {
                int newline = _plain.IndexOf('\n', pos, end - pos);
                int segmentEnd = newline < 0 ? end : newline;

                // Take words while they fit; a word longer than a whole line is cut where it overflows.
                while (pos < segmentEnd)
                {
                    int wordEnd = pos;
                    while (wordEnd < segmentEnd && _plain[wordEnd] == ' ')
                    {
                        wordEnd++;
                    }

                    while (wordEnd < segmentEnd && _plain[wordEnd] != ' ')
                    {
                        wordEnd++;

                        // A word kept whole may still break after its hyphen, as a double name does.
                        if (_keepWords && _plain[wordEnd - 1] == '-' && wordEnd < segmentEnd && _plain[wordEnd] != ' ')
                        {
                            break;
                        }
                    }

                    float w = measurer.MeasureWidth(_plain.AsSpan(pos, wordEnd - pos), px, run.Style);
                    if (_wrap && x > 0 && x + w > box.Width)
                    {
                        EndLine();
                        while (pos < segmentEnd && _plain[pos] == ' ')
                        {
                            pos++;
                        }

                        continue;
                    }

                    if (_wrap && !_keepWords && x == 0 && w > box.Width && wordEnd - pos > 1)
                    {
                        int cut = pos + 1;
                        while (cut < wordEnd && measurer.MeasureWidth(_plain.AsSpan(pos, cut + 1 - pos), px, run.Style) <= box.Width)
                        {
                            cut++;
                        }

                        // Never between the two halves of one character (an emoji).
                        if (cut < wordEnd && char.IsLowSurrogate(_plain[cut]))
                        {
                            cut += cut - 1 > pos ? -1 : 1;
                        }

                        wordEnd = cut;
                        CutsAWord = true;
                        w = measurer.MeasureWidth(_plain.AsSpan(pos, wordEnd - pos), px, run.Style);
                    }

                    // Right-to-left words of one run on one line are one piece, so the line is drawn, and its words
                    // ordered, as a whole; other text keeps a piece a word.
                    if (_rightToLeft && _placed.Count > lineFirst && _placed[^1] is { } last && last.Run == r && last.Start + last.Length == pos)
                    {
                        _placed[^1] = last with { Length = last.Length + (wordEnd - pos), Width = last.Width + w };
                    }
                    else
                    {
                        _placed.Add(new Placed(r, pos, wordEnd - pos, new Vector2(x, 0), px, w));
                    }

                    x += w;
                    lineHeight = Math.Max(lineHeight, lh);
                    pos = wordEnd;
                }

                if (newline >= 0)
                {
                    lineHeight = Math.Max(lineHeight, lh);
                    EndLine();
                    pos = newline + 1;
                }
            }
        }

        if (_placed.Count > lineFirst || lines.Count == 0 || (_keepEnd && _plain.EndsWith('\n')))
        {
            if (lineHeight <= 0 && _runs.Count > 0)
            {
                lineHeight = measurer.LineHeight(_runs[^1].Size * scale);
            }

            EndLine();
        }

        LineCount = lines.Count;
        float total = 0;
        foreach (var line in lines)
        {
            total += line.Height;
        }

        // Text being typed shows its end: the first lines go until the rest fits (the last one always stays).
        if (_keepEnd)
        {
            int skip = 0;
            while (total > box.Height + 0.5f && skip < lines.Count - 1)
            {
                total -= lines[skip].Height;
                skip++;
            }

            if (skip > 0)
            {
                int cut = lines[skip].First;
                _placed.RemoveRange(0, cut);
                lines.RemoveRange(0, skip);
                for (int i = 0; i < lines.Count; i++)
                {
                    lines[i] = lines[i] with { First = lines[i].First - cut };
                }
            }
        }

        float y = _verticalAlign switch
        {
            TextVerticalAlign.Top => box.Y,
            TextVerticalAlign.Bottom => box.YMax - total,
            _ => box.Y + ((box.Height - total) / 2),
        };
        foreach (var line in lines)
        {
            float startX = _align switch
            {
                TextAlign.Left => box.X,
                TextAlign.Right => box.XMax - line.Width,
                _ => box.X + ((box.Width - line.Width) / 2),
            };
            _endTopLeft = new Vector2(startX + line.Width, y);
            _endLineHeight = line.Height;
            for (int i = line.First; i < line.First + line.Count; i++)
            {
                Placed p = _placed[i];

                // Pieces of a line share its baseline: smaller type sits lower.
                float drop = line.Height - measurer.LineHeight(p.Size);
                _placed[i] = p with { TopLeft = new Vector2(startX + p.TopLeft.X, y + drop) };
            }

            y += line.Height;
        }

        widest = wid;
        return total;
    }

    /// <summary>Whether the last layout cut a word longer than a whole line where it overflowed.</summary>
    public bool CutsAWord { get; private set; }

    /// <summary>The pieces of the last layout: text, window-pixel top-left, pixel size and width, for tests and tools.</summary>
    public IEnumerable<(string Text, Vector2 TopLeft, float Size, float Width)> Pieces =>
        _placed.Select(p => (_placedText.Substring(p.Start, p.Length), p.TopLeft, p.Size, p.Width));

    /// <summary>
    /// Start and Length index _plain, not the text with its tags. Color means something only when
    /// HasColor is true, and Size is in reference units, before scaling.
    /// </summary>
    private readonly record struct Run(int Start, int Length, FontStyle Style, Color Color, bool HasColor, float Size);

    /// <summary>
    /// Run is an index into _runs, which supplies style and colour at draw time. Size is in pixels,
    /// with the scale and any shrinking already applied.
    /// </summary>
    private readonly record struct Placed(int Run, int Start, int Length, Vector2 TopLeft, float Size, float Width);
}
