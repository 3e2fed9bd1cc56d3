using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Platform.Raylib;

/// <summary>A font to draw with and the pixel size to draw it at.</summary>
internal readonly record struct ResolvedFont(Font Font, int Size);

/// <summary>
/// TrueType fonts rasterised at exactly the pixel sizes in use, so text is sharp at every size. Each (style,
/// size) is loaded on first use and kept, up to a limit. Drawing and measuring always use the exact font: layout
/// keeps what it measured, so a stand-in font's slightly different widths would stay wrong on screen.
/// </summary>
internal sealed class FontLibrary : IDisposable
{
    public const float Spacing = 0;

    /// <summary>Baseline to baseline, as a share of the size: the line box holds ascenders and descenders already.</summary>
    public const float LineSpacing = 1.15f;

    // Beyond this a screen is just showing one huge number; a bigger atlas would cost more memory than it is worth.
    private const int MaxPixelSize = 512;

    // Animated text (a popup growing) asks for a new size every frame; enough room that the sizes of one
    // animation are still there the next time it plays.
    private const int MaxLoaded = 64;

    private static readonly int[] Codepoints = BuildCodepoints();

    private readonly Log _log;
    private readonly Dictionary<(FontStyle Style, int Size), Entry> _loaded = new();
    private readonly string?[] _files = new string?[4];
    private readonly bool[] _located = new bool[4];
    private readonly HashSet<string> _brokenFiles = new(StringComparer.Ordinal);
    private bool _warnedDefault;
    private long _frame;

    public FontLibrary(Log log) => _log = log;

    /// <summary>The pixel size text of the given size is drawn at.</summary>
    public static int PixelSize(float size) =>
        float.IsNaN(size) || size < 0.5f ? 0 : (int)MathF.Min(MathF.Round(size), MaxPixelSize);

    public void BeginFrame() => _frame++;

    public string? FileFor(FontStyle style) => Locate(Normalise(style));

    public ResolvedFont Resolve(FontStyle style, float size)
    {
        int pixels = PixelSize(size);
        if (pixels == 0)
        {
            return new ResolvedFont(default, 0);
        }

        style = Normalise(style);
        if (_loaded.TryGetValue((style, pixels), out Entry? entry))
        {
            entry.LastUsed = _frame;
            return new ResolvedFont(entry.Font, pixels);
        }

        entry = Load(style, pixels);
        _loaded[(style, pixels)] = entry;
        Evict();
        return new ResolvedFont(entry.Font, pixels);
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
                return new Entry(font, Owned: true) { LastUsed = _frame };
            }

            _log.Warning($"Could not load the font file {file}; trying another.");
            _brokenFiles.Add(file);
            _located[(int)style] = false;
            file = Locate(style);
        }

        if (!_warnedDefault)
        {
            _warnedDefault = true;
            _log.Warning("No TrueType font was found (install DejaVu Sans, Debian package fonts-dejavu-core); text uses raylib's small built-in font and will look blocky.");
        }

        return new Entry(Rl.GetFontDefault(), Owned: false) { LastUsed = _frame };
    }

    private string? Locate(FontStyle style)
    {
        int slot = (int)style;
        if (!_located[slot])
        {
            _files[slot] = FontLocator.Find(style, _brokenFiles);
            _located[slot] = true;
        }

        return _files[slot];
    }

    private void Evict()
    {
        while (_loaded.Count > MaxLoaded)
        {
            // The oldest font not drawn this frame: its texture may still sit in raylib's unflushed batch otherwise.
            KeyValuePair<(FontStyle, int), Entry>? oldest = null;
            foreach (KeyValuePair<(FontStyle, int), Entry> pair in _loaded)
            {
                if (pair.Value.LastUsed < _frame && (oldest is null || pair.Value.LastUsed < oldest.Value.Value.LastUsed))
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

        // Signs the game writes: times, divide, dashes, tick and cross, arrows, ellipsis, degree, quotes.
        // A glyph the font lacks is simply left blank by raylib.
        points.AddRange([0xD7, 0xF7, 0x2013, 0x2014, 0x2713, 0x2717, 0x2022, 0x2026, 0xB0, 0x2190, 0x2192, 0x2018, 0x2019, 0x201C, 0x201D, 0x2212, 0xBD]);
        return points.ToArray();
    }

    private sealed record Entry(Font Font, bool Owned)
    {
        public long LastUsed { get; set; }
    }
}
