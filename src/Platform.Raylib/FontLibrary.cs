using System.Diagnostics;
using System.Runtime.InteropServices;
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
/// while is released. Atlases hold one byte a texel where the GL can read it as alpha, and keep no second
/// copy of the glyphs: raylib's own loader keeps one per glyph for drawing text into images, which the game
/// never does. They can be rasterised on another thread ahead of
/// their first use (<see cref="Prebake"/>), so that use only uploads them. An atlas holds only the glyphs its
/// size has needed so far, in three nested sets: a question's numerals, the game's own words (in every language it
/// speaks), and every letter a parent may type. Most sizes never need the last, and a large size showing only numbers holds an eighth of them.
/// </summary>
internal sealed unsafe partial class FontLibrary : IDisposable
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

    // Around each glyph in its atlas, as raylib's own loader leaves it, so scaled and smoothed glyphs do not bleed.
    private const int Padding = 4;

    private static readonly int[] Codepoints = BuildCodepoints();

    // The nested glyph sets an atlas may hold, smallest first; the last is every code point above.
    private static readonly int[][] Sets = BuildSets();

    // Which sets hold each ASCII character, looked up for every text of a drawn frame.
    private static readonly bool[][] AsciiIn = [.. Sets.Select(set => Enumerable.Range(0, 128).Select(c => Array.BinarySearch(set, c) >= 0).ToArray())];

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
    private readonly Dictionary<(FontStyle Style, int Size), Baked> _baked = new();
    private bool _warnedDefault;
    private long _frame;
    private long _lastDrawnFrame;

    public FontLibrary(Log log, FontLocator? locator = null)
    {
        _log = log;
        _locator = locator ?? FontLocator.ForThisMachine();
        _fallbacks = [new FallbackFace(log, _locator.CjkCandidates), new FallbackFace(log, _locator.CjkBoldCandidates, 700)];
        _fallbackDraws = [_fallbacks[0].Draws, _fallbacks[1].Draws];
    }

    /// <summary>The code points every atlas holds.</summary>
    internal static ReadOnlySpan<int> AtlasCodepoints => Sets[^1];

    /// <summary>The ladder of atlas sizes, smallest first.</summary>
    internal static ReadOnlySpan<int> AtlasSizes => Steps;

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

    /// <summary>
    /// The atlas to draw <paramref name="text"/> at the size with; loads it when it is not loaded yet, and loads it
    /// again with more glyphs when it lacks some of the text's.
    /// </summary>
    public ResolvedFont Resolve(FontStyle style, float size, ReadOnlySpan<char> text)
    {
        int pixels = PixelSize(size);
        if (pixels == 0)
        {
            return new ResolvedFont(default, 0, null);
        }

        style = Normalise(style);
        int atlas = AtlasSize(pixels);
        int set = SetFor(text);
        if (!_loaded.TryGetValue((style, atlas), out Entry? entry) || (entry.Owned && entry.Set < set))
        {
            if (entry is not null)
            {
                // The same size with a larger set replaces it. Text drawn from the old one earlier in this frame may
                // still wait in raylib's batch: that is drawn first.
                set = Math.Max(set, entry.Set);
                Rlgl.DrawRenderBatchActive();
                Unload(entry);
            }

            entry = _baked.Remove((style, atlas), out Baked? baked) && baked.Set >= set ? Uploaded(baked) ?? Load(style, atlas, set) : Load(style, atlas, set, baked);
            _loaded[(style, atlas)] = entry;
            Evict();
            if (entry.Owned)
            {
                _log.Info($"fonts: loaded {Name(style)} {atlas} px ({SetName(entry.Set)}); {Counts()}");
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
        if (Shown(text, style) is string shown)
        {
            text = shown;
        }

        if (Locate(style) is not null && Metrics(style) is { } metrics)
        {
            return Width(metrics, _fallbacks[FallbackSet(style)], text, pixels);
        }

        // No advances to go by (no font file, or one that could not be read): ask the atlas that will draw it.
        Font font = Resolve(style, pixels, text).Font;
        return Rl.MeasureTextEx(font, buffer.Encode(text), pixels, Spacing).X;
    }

    public void Dispose()
    {
        foreach (Entry entry in _loaded.Values)
        {
            Unload(entry);
        }

        _loaded.Clear();
        foreach (Baked baked in _baked.Values)
        {
            baked.Free();
        }

        _baked.Clear();
        DisposeFallback();
    }

    /// <summary>
    /// Finds the face's file and reads its advances now, so that the first measurement does not wait for them.
    /// One face at a time, while nothing else uses the library: the faces share what their searches met.
    /// </summary>
    public void Prepare(FontStyle style)
    {
        Locate(Normalise(style));
        Metrics(Normalise(style));
    }

    /// <summary>
    /// Rasterises, on the calling thread, the atlas that <paramref name="text"/> of the style and size will be drawn
    /// from, so that its first use only uploads it. Like everything else here, only while no other thread uses the
    /// library.
    /// </summary>
    public void Prebake(FontStyle style, float size, ReadOnlySpan<char> text)
    {
        int pixels = PixelSize(size);
        style = Normalise(style);
        if (pixels == 0 || Locate(style) is not string file)
        {
            return;
        }

        int atlas = AtlasSize(pixels);
        int set = SetFor(text);
        if (_baked.TryGetValue((style, atlas), out Baked? made))
        {
            if (made.Set >= set)
            {
                return;
            }

            _baked.Remove((style, atlas));
            made.Free();
        }

        if (Bake(file, atlas, set) is { } baked)
        {
            _baked[(style, atlas)] = baked;
        }
    }

    /// <summary>The smallest glyph set that holds every character of the text (the largest for any it lacks).</summary>
    internal static int SetFor(ReadOnlySpan<char> text)
    {
        int set = 0;
        foreach (char c in text)
        {
            // The fallback face draws these, or they show as a box, which the text then holds.
            if (c >= 0x1100 && FallbackFace.IsCjk(c))
            {
                continue;
            }

            while (set < Sets.Length - 1 && !Holds(set, c))
            {
                set++;
            }

            if (set == Sets.Length - 1)
            {
                break;
            }
        }

        return set;
    }

    /// <summary>The code points of a glyph set (see <see cref="SetFor"/>).</summary>
    internal static ReadOnlySpan<int> SetCodepoints(int set) => Sets[set];

    /// <summary>Whether the largest set holds the code point: whether a face with the glyph can draw it.</summary>
    internal static bool Holds(int codepoint) =>
        codepoint < 128 ? AsciiIn[^1][codepoint] : Array.BinarySearch(Sets[^1], codepoint) >= 0;

    private static bool Holds(int set, char c) => c < 128 ? AsciiIn[set][c] : Array.BinarySearch(Sets[set], c) >= 0;

    private static string SetName(int set) => set switch
    {
        0 => "numerals",
        1 => "words",
        _ => "every letter",
    };

    /// <summary>A thread-safe measurer that gives the widths <see cref="MeasureWidth"/> gives, for faces whose advances are read.</summary>
    public ITextMeasurer Measurer() => new AdvanceMeasurer(_metrics.ToArray(), _metricsRead.ToArray(), _fallbacks);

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

    private Entry Load(FontStyle style, int pixels, int set, Baked? unwanted = null)
    {
        unwanted?.Free();
        string? file = Locate(style);
        while (file is not null)
        {
            if (Bake(file, pixels, set) is { } baked && Uploaded(baked) is { } entry)
            {
                return entry;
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

    // The glyphs rasterised and packed as raylib's own loader packs them, the atlas kept as one byte a texel (the
    // coverage); no GL call, so any thread may bake.
    private static Baked? Bake(string file, int size, int set)
    {
        try
        {
            using NativeFile data = NativeFile.Read(file);
            return Bake(data, size, Sets[set], set);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static Baked? Bake(NativeFile data, int size, int[] points, int set)
    {
        GlyphInfo* glyphs;
        fixed (int* codepoints = points)
        {
            glyphs = Rl.LoadFontData(data.Data, data.Length, size, codepoints, points.Length, FontType.Default);
        }

        if (glyphs == null)
        {
            return null;
        }

        byte* coverage = FontAtlas.Pack(glyphs, points.Length, size, Padding, out Rectangle* recs, out int width, out int height);
        return new Baked(size, set, points.Length, width, height, coverage, glyphs, recs);
    }

    private static Entry? Uploaded(Baked baked)
    {
        Font font = Upload(baked);
        if (font.Texture.Id != 0)
        {
            return new Entry(font, Owned: true) { Set = baked.Set };
        }

        Rl.UnloadFont(font);
        return null;
    }

    // Uploads a baked atlas: one byte a texel read as alpha where the GL allows, else white and alpha as raylib's.
    private static Font Upload(Baked baked)
    {
        Texture2D texture;
        if (Glx.CanReadRedAsAlpha)
        {
            uint id = Rlgl.LoadTexture(baked.Coverage, baked.Width, baked.Height, PixelFormat.UncompressedGrayscale, 1);
            Glx.ReadRedAsAlpha(id);
            texture = new Texture2D { Id = id, Width = baked.Width, Height = baked.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
        }
        else
        {
            int texels = baked.Width * baked.Height;
            byte* grayAlpha = (byte*)NativeMemory.Alloc((nuint)texels * 2);
            for (int i = 0; i < texels; i++)
            {
                grayAlpha[2 * i] = 255;
                grayAlpha[(2 * i) + 1] = baked.Coverage[i];
            }

            uint id = Rlgl.LoadTexture(grayAlpha, baked.Width, baked.Height, PixelFormat.UncompressedGrayAlpha, 1);
            NativeMemory.Free(grayAlpha);
            texture = new Texture2D { Id = id, Width = baked.Width, Height = baked.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
        }

        Rl.SetTextureFilter(texture, TextureFilter.Bilinear);
        var font = new Font
        {
            BaseSize = baked.Size,
            GlyphCount = baked.Count,
            GlyphPadding = Padding,
            Texture = texture,
            Recs = baked.Recs,
            Glyphs = baked.Glyphs,
        };
        baked.Uploaded();
        return font;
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
            _log.Warning($"No usable TrueType font was found{also}; text uses raylib's small built-in font and will look blocky. {_locator.Hint}");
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
        if (_fallbackAtlases.Count > 0)
        {
            ReleaseUnusedFallback(now);
        }

        // Baked ahead for a frame that, in the end, drew other sizes: they would only hold memory.
        if (_baked.Count > 0)
        {
            foreach (((FontStyle, int) key, Baked baked) in _baked)
            {
                if (now - baked.Made > ReleaseAfter)
                {
                    _expired.Add(key);
                }
            }

            foreach ((FontStyle, int) key in _expired)
            {
                _baked.Remove(key, out Baked? baked);
                baked?.Free();
            }

            _expired.Clear();
        }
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
        points.AddRange(WrittenLetters.Where(c => c > 0xFF));
        points.AddRange(NameLetters);
        return points.Distinct().ToArray();
    }

    /// <summary>
    /// Letters only a child's name brings, in the largest set alone, so the game's own screens never load them:
    /// the rest of Latin Extended-A and Romanian's commas (Czech, Romanian, Turkish, Hungarian names...), Hebrew with its points, Arabic with its vowel marks, joined forms and the letters Persian and Urdu add, and the box that
    /// stands in for a character no face here can draw (an emoji). DejaVu Sans, Segoe UI and Arial hold them all.
    /// </summary>
    internal static IEnumerable<int> NameLetters =>
    [
        .. Enumerable.Range(0x100, 0x80).Except(WrittenLetters), 0x218, 0x219, 0x21A, 0x21B,
        .. Enumerable.Range(0x5B0, 0x18), .. Enumerable.Range(0x5D0, 0x1B), 0x5F0, 0x5F1, 0x5F2,
        0x60C, 0x61B, 0x61F, .. Enumerable.Range(0x621, 0x32), .. Enumerable.Range(0x660, 0x0A),
        0x67E, 0x686, 0x698, 0x6A9, 0x6AF, 0x6CC, .. ArabicForms.Forms, ShownText.Box,
    ];

    // The letters of the languages the game is written in beyond ASCII, whole alphabets so that a new text in one
    // of them needs nothing here: Latin-1's (German, French, Spanish, Italian, Dutch, Portuguese), Polish's and
    // Ukrainian's Cyrillic with its apostrophe. A new script is a new range here.
    private static IEnumerable<int> WrittenLetters =>
    [
        0xA1, 0xBF, .. Enumerable.Range(0xC0, 0x40).Where(c => c is not 0xD7 and not 0xF7),
        0x104, 0x105, 0x106, 0x107, 0x118, 0x119, 0x141, 0x142, 0x143, 0x144, 0x15A, 0x15B, 0x179, 0x17A, 0x17B, 0x17C,
        .. Enumerable.Range(0x410, 0x40), 0x404, 0x406, 0x407, 0x454, 0x456, 0x457, 0x490, 0x491, 0x2BC,
    ];

    private static int[][] BuildSets()
    {
        // A question, a count and a time: the digits and the few signs written beside them.
        int[] numerals = [.. " 0123456789+-=?!x.,:/%()".Select(c => (int)c), 0xD7, 0xF7, 0x2212];

        // Everything the game writes itself, in any of its languages: ASCII, the signs of the full list and the
        // languages' letters. Only a parent's typing needs the rest of Latin-1.
        HashSet<int> names = [.. NameLetters];
        int[] words = [.. Enumerable.Range(32, 95), 0xD7, 0xF7, .. Codepoints.Where(c => c > 0xFF && !names.Contains(c)), .. WrittenLetters.Where(c => c <= 0xFF)];
        int[][] sets = [numerals, words, [.. Codepoints]];
        foreach (int[] set in sets)
        {
            Array.Sort(set);
        }

        return sets;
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

    /// <summary>An atlas rasterised but not yet uploaded: its coverage, and the glyphs and rectangles the font will own.</summary>
    private sealed class Baked(int size, int set, int count, int width, int height, byte* coverage, GlyphInfo* glyphs, Rectangle* recs)
    {
        public int Size => size;

        public int Set => set;

        public int Count => count;

        public int Width => width;

        public int Height => height;

        public byte* Coverage => coverage;

        public GlyphInfo* Glyphs => glyphs;

        public Rectangle* Recs => recs;

        public long Made { get; } = Stopwatch.GetTimestamp();

        /// <summary>The texture has its copy of the coverage; the glyphs and rectangles now belong to the font.</summary>
        public void Uploaded()
        {
            NativeMemory.Free(coverage);
            coverage = null;
        }

        /// <summary>Never uploaded: everything goes.</summary>
        public void Free()
        {
            NativeMemory.Free(coverage);
            Rl.UnloadFontData(glyphs, count);
            Rl.MemFree(recs);
            coverage = null;
        }
    }

    /// <summary>Widths from the faces' advances alone, as <see cref="MeasureWidth"/> gives them; safe on any thread.</summary>
    private sealed class AdvanceMeasurer(FontMetrics?[] metrics, bool[] read, FallbackFace[] fallbacks) : ITextMeasurer
    {
        private readonly ApproximateTextMeasurer _unknown = new();

        public float MeasureWidth(ReadOnlySpan<char> text, float size, FontStyle style)
        {
            int pixels = PixelSize(size), slot = (int)Normalise(style);
            if (pixels == 0 || text.IsEmpty)
            {
                return 0;
            }

            FontMetrics? face = read[slot] ? metrics[slot] : null;
            FallbackFace fallback = fallbacks[FallbackSet(style)];
            if (ShownText.Of(text, face is null ? null : fallback.Draws) is string shown)
            {
                text = shown;
            }

            return face is not null ? Width(face, fallback, text, pixels) : _unknown.MeasureWidth(text, size, style);
        }

        public float LineHeight(float size) => PixelSize(size) * LineSpacing;
    }

    private sealed record Entry(Font Font, bool Owned)
    {
        /// <summary>The glyph set the atlas holds (raylib's built-in font counts as holding the largest).</summary>
        public int Set { get; init; } = Sets.Length - 1;

        public long LastUsed { get; set; }

        public long LastFrame { get; set; }
    }
}
