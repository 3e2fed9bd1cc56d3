using System.Diagnostics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Platform.Raylib;

/// <summary>
/// The fallback face's atlas at one step of the ladder, the size to draw it at, how far below the line's top its
/// glyphs go to sit on the game's typeface's baseline, and the face's advances.
/// </summary>
internal readonly record struct FallbackFont(Font Font, float Size, float Down, FontMetrics Metrics)
{
    /// <summary>How far the pen moves past a code point of the fallback, in whole pixels.</summary>
    public int Step(int codepoint) => (int)(Metrics.Advance(codepoint) * (Size / Metrics.Height));
}

/// <summary>
/// Chinese, Japanese and Korean letters, drawn from a fallback face (<see cref="FallbackFace"/>) at the em size of
/// the game's typeface and on its baseline. A CJK face holds tens of thousands of glyphs; its atlases hold only the
/// letters the shown names have brought so far, and an atlas is baked again, with every letter seen, when a text
/// brings a new one.
/// </summary>
internal sealed unsafe partial class FontLibrary
{
    // Regular, then bold: bold text takes a bold CJK face where the system has one.
    private readonly FallbackFace[] _fallbacks;
    private readonly Func<int, bool>[] _fallbackDraws;
    private readonly Dictionary<(int Set, int Face, int Size), FallbackAtlas> _fallbackAtlases = new();
    private readonly Dictionary<(int Set, int Face), SortedSet<int>> _fallbackWanted = new();
    private readonly List<(int, int, int)> _fallbackExpired = new();

    // The atlases the text being drawn uses, by face, and whether they are the bold set's.
    private readonly List<FallbackFont?> _fallbackResolved = new();
    private int _resolvedSet;

    private static int FallbackSet(FontStyle style) => (style & FontStyle.Bold) != 0 ? 1 : 0;

    /// <summary>
    /// Where the fallback face draws at <paramref name="pixels"/> of the game's face: at the same em, so its letters
    /// are as big as the game's, moved down by the difference of the two faces' baselines.
    /// </summary>
    internal static (float Size, float Down) FallbackPlacement(int pixels, FontMetrics primary, FontMetrics fallback)
    {
        float em = pixels * primary.UnitsPerEm / primary.Height;
        float size = em * fallback.Height / fallback.UnitsPerEm;
        float down = (pixels * primary.Ascender / primary.Height) - (size * fallback.Ascender / fallback.Height);
        return (size, down);
    }

    /// <summary>Whether a fallback face draws the code point (see <see cref="FallbackFace.Choose"/>).</summary>
    public bool DrawsWithFallback(int codepoint) => _fallbackDraws[_resolvedSet](codepoint);

    /// <summary>The text as the faces draw it; with a TrueType face for the style, CJK letters a fallback holds stay.</summary>
    public string? Shown(ReadOnlySpan<char> text, FontStyle style) =>
        ShownText.Of(text, Locate(Normalise(style)) is not null && Metrics(Normalise(style)) is not null ? _fallbackDraws[FallbackSet(style)] : null);

    /// <summary>
    /// Readies the fallback atlases for the shown text's CJK letters at the pixel size of <paramref name="primary"/>,
    /// an atlas baked again with every letter seen when it lacks one of them; false when the text has none a
    /// fallback draws. <see cref="FallbackOf"/> then gives each letter's.
    /// </summary>
    public bool ResolveFallback(FontStyle style, int pixels, FontMetrics primary, ReadOnlySpan<char> shown)
    {
        _fallbackResolved.Clear();
        _resolvedSet = FallbackSet(style);
        if (!NeedsFallback(shown))
        {
            return false;
        }

        bool any = false;
        foreach (System.Text.Rune rune in shown.EnumerateRunes())
        {
            if (!_fallbackDraws[_resolvedSet](rune.Value))
            {
                continue;
            }

            int index = _fallbacks[_resolvedSet].FaceOf(rune.Value);
            while (_fallbackResolved.Count <= index)
            {
                _fallbackResolved.Add(null);
            }

            if (_fallbackResolved[index] is null && ResolveFallback(index, pixels, primary, shown) is { } font)
            {
                _fallbackResolved[index] = font;
                any = true;
            }
        }

        return any;
    }

    /// <summary>The atlas <see cref="ResolveFallback(FontStyle, int, FontMetrics, ReadOnlySpan{char})"/> readied for the letter, if any.</summary>
    public FallbackFont? FallbackOf(int codepoint)
    {
        int index = _fallbacks[_resolvedSet].FaceOf(codepoint);
        return index >= 0 && index < _fallbackResolved.Count ? _fallbackResolved[index] : null;
    }

    private FallbackFont? ResolveFallback(int index, int pixels, FontMetrics primary, ReadOnlySpan<char> shown)
    {
        int set = _resolvedSet;
        FallbackFace fallback = _fallbacks[set];
        FallbackFace.Found face = fallback.Faces[index];
        (float size, float down) = FallbackPlacement(pixels, primary, face.Metrics);
        int atlas = AtlasSize(Math.Max(1, (int)MathF.Ceiling(size)));
        _fallbackAtlases.TryGetValue((set, index, atlas), out FallbackAtlas? entry);
        if (!_fallbackWanted.TryGetValue((set, index), out SortedSet<int>? wanted))
        {
            _fallbackWanted[(set, index)] = wanted = new SortedSet<int>();
        }

        bool lacks = entry is null;
        foreach (System.Text.Rune rune in shown.EnumerateRunes())
        {
            if (_fallbackDraws[set](rune.Value) && fallback.FaceOf(rune.Value) == index)
            {
                wanted.Add(rune.Value);
                lacks |= entry is null || Array.BinarySearch(entry.Codepoints, rune.Value) < 0;
            }
        }

        if (lacks)
        {
            int[] points = [.. wanted];
            if (BakeFallback(face.File, fallback.Weight, atlas, points) is not { } font)
            {
                return null;
            }

            if (entry is not null)
            {
                // Text drawn from the old atlas earlier in this frame may still wait in raylib's batch.
                Rlgl.DrawRenderBatchActive();
                Rl.UnloadFont(entry.Font);
            }

            entry = new FallbackAtlas(font, points);
            _fallbackAtlases[(set, index, atlas)] = entry;
            _log.Info($"fonts: loaded {face.File} at {atlas} px ({points.Length} letters)");
        }

        entry!.LastUsed = Stopwatch.GetTimestamp();
        entry.LastFrame = _frame;
        return new FallbackFont(entry.Font, size, down, face.Metrics);
    }

    /// <summary>
    /// Keeps the fallback atlases of the style in use for a CJK text that a frame kept but did not draw again (a
    /// partial frame elsewhere on the screen): baking one again reads its face's file, megabytes of it.
    /// </summary>
    public void KeepFallback(FontStyle style, ReadOnlySpan<char> text)
    {
        if (_fallbackAtlases.Count == 0)
        {
            return;
        }

        foreach (char c in text)
        {
            if (c >= 0x1100 && (char.IsSurrogate(c) || FallbackFace.IsCjk(c)))
            {
                int set = FallbackSet(style);
                long now = Stopwatch.GetTimestamp();
                foreach (((int Set, int, int) key, FallbackAtlas atlas) in _fallbackAtlases)
                {
                    if (key.Set == set)
                    {
                        atlas.LastUsed = now;
                        atlas.LastFrame = _frame;
                    }
                }

                return;
            }
        }
    }

    // Whether a shown text holds a letter the fallback draws; cheap for every other text.
    private bool NeedsFallback(ReadOnlySpan<char> shown)
    {
        foreach (char c in shown)
        {
            if (c >= 0x1100 && (char.IsSurrogate(c) || FallbackFace.IsCjk(c)))
            {
                foreach (System.Text.Rune rune in shown.EnumerateRunes())
                {
                    if (_fallbackDraws[_resolvedSet](rune.Value))
                    {
                        return true;
                    }
                }

                return false;
            }
        }

        return false;
    }

    /// <summary>The width of a shown text: the game's face's advances, and the fallback's for the letters it draws.</summary>
    private static float Width(FontMetrics primary, FallbackFace fallback, ReadOnlySpan<char> text, int pixels)
    {
        int width = 0;
        for (int i = 0; i < text.Length;)
        {
            System.Text.Rune.DecodeFromUtf16(text[i..], out System.Text.Rune rune, out int used);
            i += Math.Max(used, 1);
            if (rune.Value >= 0x1100 && fallback.Draws(rune.Value))
            {
                FontMetrics face = fallback.Faces[fallback.FaceOf(rune.Value)].Metrics;
                (float size, float down) = FallbackPlacement(pixels, primary, face);
                width += new FallbackFont(default, size, down, face).Step(rune.Value);
            }
            else
            {
                width += primary.Step(rune.Value, pixels);
            }
        }

        return width;
    }

    private Font? BakeFallback(string file, int weight, int size, int[] points)
    {
        try
        {
            using NativeFile? face = NativeFile.ReadFace(file, out _, weight);
            if (face is not null && Bake(face, size, points, Sets.Length - 1) is { } baked && Uploaded(baked) is { } entry)
            {
                return entry.Font;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"Could not read the font file {file} again ({e.Message}); its letters show boxes.");
            return null;
        }

        _log.Warning($"Could not load the font file {file}; its letters show boxes.");
        return null;
    }

    // As the game's own atlases: one no drawn frame has used for a while goes, never one the latest drawn frame used.
    private void ReleaseUnusedFallback(long now)
    {
        foreach (((int, int, int) key, FallbackAtlas atlas) in _fallbackAtlases)
        {
            if (atlas.LastFrame < _lastDrawnFrame && now - atlas.LastUsed > ReleaseAfter)
            {
                _fallbackExpired.Add(key);
            }
        }

        foreach ((int set, int face, int size) in _fallbackExpired)
        {
            _fallbackAtlases.Remove((set, face, size), out FallbackAtlas? atlas);
            Rl.UnloadFont(atlas!.Font);
            _log.Info($"fonts: released fallback face {face} at {size} px");
        }

        _fallbackExpired.Clear();
    }

    private void DisposeFallback()
    {
        foreach (FallbackAtlas atlas in _fallbackAtlases.Values)
        {
            Rl.UnloadFont(atlas.Font);
        }

        _fallbackAtlases.Clear();
    }

    private sealed class FallbackAtlas(Font font, int[] codepoints)
    {
        public Font Font => font;

        /// <summary>The letters it holds, in order.</summary>
        public int[] Codepoints => codepoints;

        public long LastUsed { get; set; }

        public long LastFrame { get; set; }
    }
}
