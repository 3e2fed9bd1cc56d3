using System.Diagnostics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Platform.Raylib;

/// <summary>
/// An atlas to draw with, the pixel size to draw at (which may be smaller than the atlas's own), and the face's
/// advances to place glyphs by (null for raylib's built-in font, which places its own).
/// </summary>
internal readonly record struct ResolvedFont(Font Font, int Size, FontMetrics? Metrics);

/// <summary>
/// TrueType fonts rasterised at a short ladder of sizes. Text between two steps is drawn scaled down from the
/// next larger atlas, so a screen holds a few atlases per face however many sizes its text and animations ask
/// for. Text is measured from the face's advances, read once from the file: measuring loads no atlas, and a
/// width is the same whichever atlas the text is later drawn from. An atlas no drawn frame has used for a
/// while is released.
/// </summary>
internal sealed class FontLibrary : IDisposable
{
    public const float Spacing = 0;

    /// <summary>Baseline to baseline, as a share of the size: the line box holds ascenders and descenders already.</summary>
    public const float LineSpacing = 1.15f;

    // Beyond this a screen is just showing one huge number; a bigger atlas would cost more memory than it is worth.
    private const int MaxPixelSize = 512;

    // Three steps an octave: text is shrunk by at most a fifth from its atlas, which bilinear filtering does
    // with little softening, and the board's 20 to 120 px needs at most eight steps a face.
    private const float StepRatio = 1.259921f;

    // Long enough that the atlases of the screen just left are still there for a quick return to it.
    private static readonly long ReleaseAfter = 10 * Stopwatch.Frequency;

    // A backstop only: the ladder keeps the real count far below it.
    private const int MaxLoaded = 40;

    private static readonly int[] Codepoints = BuildCodepoints();
    private static readonly int[] Steps = BuildSteps();

    private readonly Log _log;
    private readonly FontLocator _locator;
    private readonly Dictionary<(FontStyle Style, int Size), Entry> _loaded = new();
    private readonly string?[] _files = new string?[4];
    private readonly bool[] _located = new bool[4];
    private readonly FontMetrics?[] _metrics = new FontMetrics?[4];
    private readonly bool[] _metricsRead = new bool[4];
    private readonly HashSet<string> _brokenFiles = new(StringComparer.Ordinal);
    private readonly List<(FontStyle, int)> _expired = new();
    private bool _warnedDefault;
    private long _frame;
    private long _lastDrawnFrame;

    public FontLibrary(Log log, FontLocator? locator = null)
    {
        _log = log;
        _locator = locator ?? FontLocator.ForThisMachine();
    }

    /// <summary>The pixel size text of the given size is drawn at.</summary>
    public static int PixelSize(float size) =>
        float.IsNaN(size) || size < 0.5f ? 0 : (int)MathF.Min(MathF.Round(size), MaxPixelSize);

    /// <summary>The atlas size text of the given pixel size is drawn from: the smallest step not below it.</summary>
    public static int AtlasSize(int pixels)
    {
        foreach (int step in Steps)
        {
            if (step >= pixels)
            {
                return step;
            }
        }

        return MaxPixelSize;
    }

    /// <summary>The atlases loaded now, by face (regular, bold, italic, bold italic).</summary>
    public int Loaded(FontStyle style)
    {
        style = Normalise(style);
        int count = 0;
        foreach (((FontStyle s, _), Entry entry) in _loaded)
        {
            count += s == style && entry.Owned ? 1 : 0;
        }

        return count;
    }

    public void BeginFrame()
    {
        _frame++;
        ReleaseUnused();
    }

    public string? FileFor(FontStyle style) => Locate(Normalise(style));

    /// <summary>The atlas to draw text of the size with; loads it when it is not loaded yet.</summary>
    public ResolvedFont Resolve(FontStyle style, float size)
    {
        int pixels = PixelSize(size);
        if (pixels == 0)
        {
            return new ResolvedFont(default, 0, null);
        }

        style = Normalise(style);
        int atlas = AtlasSize(pixels);
        if (!_loaded.TryGetValue((style, atlas), out Entry? entry))
        {
            entry = Load(style, atlas);
            _loaded[(style, atlas)] = entry;
            Evict();
            if (entry.Owned)
            {
                _log.Info($"fonts: loaded {Name(style)} {atlas} px; {Counts()}");
            }
        }

        entry.LastUsed = Stopwatch.GetTimestamp();
        entry.LastFrame = _frame;
        _lastDrawnFrame = _frame;
        return new ResolvedFont(entry.Font, pixels, entry.Owned ? Metrics(style) : null);
    }

    /// <summary>Width of the text at the size, as <see cref="Resolve"/>'s atlas will draw it; loads nothing when the face's advances are known.</summary>
    public unsafe float MeasureWidth(ReadOnlySpan<char> text, float size, FontStyle style, Utf8Text buffer)
    {
        int pixels = PixelSize(size);
        if (pixels == 0 || text.IsEmpty)
        {
            return 0;
        }

        style = Normalise(style);
        if (Locate(style) is not null && Metrics(style) is { } metrics)
        {
            return metrics.Width(text, pixels);
        }

        // No advances to go by (no font file, or one that could not be read): ask the atlas that will draw it.
        Font font = Resolve(style, pixels).Font;
        return Rl.MeasureTextEx(font, buffer.Encode(text), pixels, Spacing).X;
    }

    public void Dispose()
    {
        foreach (Entry entry in _loaded.Values)
        {
            Unload(entry);
        }

        _loaded.Clear();
    }

    private static FontStyle Normalise(FontStyle style) => style & (FontStyle.Bold | FontStyle.Italic);

    private static string Name(FontStyle style) => style switch
    {
        FontStyle.Bold => "bold",
        FontStyle.Italic => "italic",
        FontStyle.Bold | FontStyle.Italic => "bold italic",
        _ => "regular",
    };

    private string Counts() =>
        $"{_loaded.Values.Count(e => e.Owned)} atlases (regular {Loaded(FontStyle.Regular)}, bold {Loaded(FontStyle.Bold)}, italic {Loaded(FontStyle.Italic)}, bold italic {Loaded(FontStyle.Bold | FontStyle.Italic)})";

    private FontMetrics? Metrics(FontStyle style)
    {
        int slot = (int)style;
        if (!_metricsRead[slot])
        {
            _metricsRead[slot] = true;
            _metrics[slot] = Locate(style) is string file ? FontMetrics.Load(file, Codepoints, _log) : null;
        }

        return _metrics[slot];
    }

    private Entry Load(FontStyle style, int pixels)
    {
        string? file = Locate(style);
        while (file is not null)
        {
            Font font = Rl.LoadFontEx(file, pixels, Codepoints, Codepoints.Length);

            // Raylib hands back its built-in font when a file cannot be read.
            if (font.Texture.Id != 0 && font.Texture.Id != Rl.GetFontDefault().Texture.Id && font.GlyphCount > 0)
            {
                Rl.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                return new Entry(font, Owned: true);
            }

            _log.Warning($"Could not load the font file {file}; trying another.");
            _brokenFiles.Add(file);
            _located[(int)style] = false;
            _metricsRead[(int)style] = false;
            file = Locate(style);
        }

        // Locating said so once when there was no file left to try.
        return new Entry(Rl.GetFontDefault(), Owned: false);
    }

    private string? Locate(FontStyle style)
    {
        int slot = (int)style;
        if (!_located[slot])
        {
            var skipped = new List<SkippedFont>();
            _files[slot] = _locator.Find(style, _brokenFiles, skipped);
            _located[slot] = true;
            foreach (SkippedFont bad in skipped)
            {
                _brokenFiles.Add(bad.File);
            }

            Report(style, _files[slot], skipped);
        }

        return _files[slot];
    }

    // One warning for what a search met: the damaged files passed over, and raylib's built-in font the first time
    // nothing at all was left. A file is checked, and named, once a run.
    private void Report(FontStyle style, string? file, List<SkippedFont> skipped)
    {
        string passedOver = string.Join("; ", skipped.Select(s => $"{s.File}: {s.Reason}"));
        if (file is not null)
        {
            if (skipped.Count > 0)
            {
                _log.Warning($"Skipped damaged font files ({passedOver}); {Name(style)} text uses {file}.");
            }
        }
        else if (!_warnedDefault)
        {
            _warnedDefault = true;
            string also = skipped.Count > 0 ? $" (skipped damaged font files: {passedOver})" : string.Empty;
            _log.Warning($"No usable TrueType font was found{also}; text uses raylib's small built-in font and will look blocky. Install DejaVu Sans (Debian package fonts-dejavu-core).");
        }
        else if (skipped.Count > 0)
        {
            _log.Info($"fonts: also skipped damaged font files ({passedOver})");
        }
    }

    // Between frames nothing of the last one waits in raylib's batch, so any atlas may go. One the latest drawn
    // frame used stays however long ago that was: a still screen that draws nothing new keeps its text.
    private void ReleaseUnused()
    {
        long now = Stopwatch.GetTimestamp();
        foreach (((FontStyle, int) key, Entry entry) in _loaded)
        {
            if (entry.LastFrame < _lastDrawnFrame && now - entry.LastUsed > ReleaseAfter)
            {
                _expired.Add(key);
            }
        }

        foreach ((FontStyle style, int size) in _expired)
        {
            Unload(_loaded[(style, size)]);
            _loaded.Remove((style, size));
            _log.Info($"fonts: released {Name(style)} {size} px; {Counts()}");
        }

        _expired.Clear();
    }

    private void Evict()
    {
        while (_loaded.Count > MaxLoaded)
        {
            // The oldest font not drawn this frame: its texture may still sit in raylib's unflushed batch otherwise.
            KeyValuePair<(FontStyle, int), Entry>? oldest = null;
            foreach (KeyValuePair<(FontStyle, int), Entry> pair in _loaded)
            {
                if (pair.Value.LastFrame < _frame && (oldest is null || pair.Value.LastUsed < oldest.Value.Value.LastUsed))
                {
                    oldest = pair;
                }
            }

            if (oldest is null)
            {
                return;
            }

            Unload(oldest.Value.Value);
            _loaded.Remove(oldest.Value.Key);
        }
    }

    private static void Unload(Entry entry)
    {
        if (entry.Owned)
        {
            Rl.UnloadFont(entry.Font);
        }
    }

    private static int[] BuildCodepoints()
    {
        var points = new List<int>();
        for (int c = 32; c <= 126; c++)
        {
            points.Add(c);
        }

        // Latin-1, for the accented letters of a parent's feedback (the times and divide signs, the degree sign
        // and a half are among them). Each glyph costs every atlas a little: the wider Latin ranges are left out.
        for (int c = 0xA1; c <= 0xFF; c++)
        {
            points.Add(c);
        }

        // Signs the game writes: dashes, tick and cross, bullet, ellipsis, arrows, quotes, minus; the euro and oe.
        // A glyph the font lacks is simply left blank by raylib.
        points.AddRange([0x20AC, 0x152, 0x153, 0x2013, 0x2014, 0x2713, 0x2717, 0x2022, 0x2026, 0x2190, 0x2192, 0x2018, 0x2019, 0x201C, 0x201D, 0x2212]);
        return points.ToArray();
    }

    private static int[] BuildSteps()
    {
        var steps = new List<int>();
        for (float s = 8; s < MaxPixelSize; s *= StepRatio)
        {
            steps.Add((int)MathF.Round(s));
        }

        steps.Add(MaxPixelSize);
        return steps.ToArray();
    }

    private sealed record Entry(Font Font, bool Owned)
    {
        public long LastUsed { get; set; }

        public long LastFrame { get; set; }
    }
}
