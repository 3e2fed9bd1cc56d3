using System.Buffers.Binary;
using System.Text;

namespace Platform.Raylib;

/// <summary>
/// The horizontal advances of one TrueType face, read from its tables without rasterising anything. Text is
/// measured and its glyphs are placed from these, at any size, so a width never depends on which atlas is
/// loaded or drawn from. Sizes are pixel heights as raylib means them: ascender to descender. An advance is cut
/// to whole pixels as raylib does when it rasterises a face at exactly that size, so text is as wide, and its
/// glyphs start on the same pixels, as when every size had an atlas of its own.
/// </summary>
internal sealed class FontMetrics
{
    private readonly int[] _ascii = new int[128];
    private readonly Dictionary<int, int> _others = new();
    private readonly int _fallback;
    private readonly float _height;

    private FontMetrics(ReadOnlySpan<byte> file, IReadOnlyList<int>? codepoints, Func<int, bool>? mapped = null)
    {
        Table hhea = Find(file, "hhea"), hmtx = Find(file, "hmtx"), cmap = Find(file, "cmap"), head = Find(file, "head");
        ReadOnlySpan<byte> h = file.Slice(hhea.Offset, hhea.Length);
        int height = I16(h, 4) - I16(h, 6);
        _height = height;
        Ascender = I16(h, 4);
        UnitsPerEm = head.Length >= 20 ? U16(file, head.Offset + 18) : 0;
        if (UnitsPerEm is < 16 or > 16384)
        {
            throw new InvalidDataException($"The face gives {UnitsPerEm} units to the em.");
        }

        int metricCount = U16(h, 34);
        if (height <= 0 || metricCount == 0)
        {
            throw new InvalidDataException("The face has no usable line height or advances.");
        }

        ReadOnlySpan<byte> advances = file.Slice(hmtx.Offset, hmtx.Length);
        int map = IndexMap(file, cmap.Offset);

        // What raylib draws for a code point its atlas lacks: the question mark, as its glyph lookup falls back to it.
        int question = GlyphIndex(file, map, '?');
        _fallback = Advance(advances, question, metricCount);
        Array.Fill(_ascii, _fallback);
        if (mapped is not null)
        {
            // Every code point the map gives a glyph that the caller wants: a fallback face is asked about any of them.
            var found = new List<(int Codepoint, int Glyph)>();
            Mappings(file, map, mapped, found);
            foreach ((int cp, int glyph) in found)
            {
                _others[cp] = Advance(advances, glyph, metricCount);
            }
        }

        foreach (int cp in codepoints ?? [])
        {
            int glyph = GlyphIndex(file, map, cp);
            int advance = glyph > 0 ? Advance(advances, glyph, metricCount) : _fallback;
            if (cp < _ascii.Length)
            {
                _ascii[cp] = advance;
            }
            else
            {
                _others[cp] = advance;
            }
        }
    }

    /// <summary>The face's metrics for the code points an atlas holds, or null when the file cannot be read as TrueType.</summary>
    public static FontMetrics? Load(string file, IReadOnlyList<int> codepoints, Log log)
    {
        try
        {
            using NativeFile bytes = NativeFile.Read(file);
            return new FontMetrics(bytes.Bytes, codepoints);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentOutOfRangeException)
        {
            log.Warning($"Could not read the advances of {file} ({e.Message}); its text is measured from a loaded atlas instead.");
            return null;
        }
    }

    /// <summary>
    /// The metrics of a fallback face for every code point its map holds that <paramref name="mapped"/> wants, or
    /// null (with a warning) when the face cannot be read.
    /// </summary>
    public static FontMetrics? LoadMapped(ReadOnlySpan<byte> face, string file, Func<int, bool> mapped, Log log)
    {
        try
        {
            return new FontMetrics(face, null, mapped);
        }
        catch (Exception e) when (e is InvalidDataException or ArgumentOutOfRangeException)
        {
            log.Warning($"Could not read the character map of {file} ({e.Message}); it is not used.");
            return null;
        }
    }

    /// <summary>Units to the em, from the head table.</summary>
    public int UnitsPerEm { get; }

    /// <summary>The ascender, in font units: where raylib puts the baseline below a line's top.</summary>
    public int Ascender { get; }

    /// <summary>Ascender to descender in font units: what raylib's pixel size measures.</summary>
    public float Height => _height;

    /// <summary>Whether the face was read with an advance of its own for the code point.</summary>
    public bool Has(int codepoint) => (uint)codepoint < (uint)_ascii.Length || _others.ContainsKey(codepoint);

    /// <summary>The advance of a code point in font units.</summary>
    public int Advance(int codepoint) =>
        (uint)codepoint < (uint)_ascii.Length ? _ascii[codepoint] : _others.GetValueOrDefault(codepoint, _fallback);

    /// <summary>Width of the text at the pixel size: the sum of the advances that drawing steps by.</summary>
    public float Width(ReadOnlySpan<char> text, int pixels)
    {
        int width = 0;
        int i = 0;
        while (i < text.Length)
        {
            Rune.DecodeFromUtf16(text[i..], out Rune rune, out int used);
            i += Math.Max(used, 1);
            width += Step(rune.Value, pixels);
        }

        return width;
    }

    /// <summary>How far the pen moves past a code point, in whole pixels; control characters take no room.</summary>
    public int Step(int codepoint, int pixels) =>
        codepoint < 32 ? 0 : (int)(Advance(codepoint) * ((float)pixels / _height));

    // Glyphs past the last full metric share its advance.
    private static int Advance(ReadOnlySpan<byte> hmtx, int glyph, int metricCount) =>
        U16(hmtx, 4 * Math.Min(glyph, metricCount - 1));

    private readonly record struct Table(int Offset, int Length);

    private static Table Find(ReadOnlySpan<byte> file, string tag)
    {
        int count = U16(file, 4);
        for (int i = 0; i < count; i++)
        {
            int record = 12 + (16 * i);
            if (Encoding.ASCII.GetString(file.Slice(record, 4)) == tag)
            {
                int offset = (int)U32(file, record + 8), length = (int)U32(file, record + 12);
                if (offset < 0 || length < 0 || offset + length > file.Length)
                {
                    throw new InvalidDataException($"The {tag} table lies outside the file.");
                }

                return new Table(offset, length);
            }
        }

        throw new InvalidDataException($"The face has no {tag} table.");
    }

    // The same subtable the rasteriser uses: a Unicode one, the last of them when there are several.
    private static int IndexMap(ReadOnlySpan<byte> file, int cmap)
    {
        int found = -1;
        int count = U16(file, cmap + 2);
        for (int i = 0; i < count; i++)
        {
            int record = cmap + 4 + (8 * i);
            int platform = U16(file, record), encoding = U16(file, record + 2);
            if (platform == 0 || (platform == 3 && encoding is 1 or 10))
            {
                found = cmap + (int)U32(file, record + 4);
            }
        }

        return found >= 0 ? found : throw new InvalidDataException("The face has no Unicode character map.");
    }

    // Every code point the map gives a glyph that is wanted, with that glyph, in one walk of the map.
    private static void Mappings(ReadOnlySpan<byte> file, int map, Func<int, bool> wanted, List<(int, int)> into)
    {
        switch (U16(file, map))
        {
            case 4:
            {
                int segments = U16(file, map + 6) / 2;
                int ends = map + 14, starts = ends + (2 * segments) + 2, deltas = starts + (2 * segments), ranges = deltas + (2 * segments);
                for (int s = 0; s < segments; s++)
                {
                    int start = U16(file, starts + (2 * s)), end = U16(file, ends + (2 * s));
                    int delta = I16(file, deltas + (2 * s)), range = U16(file, ranges + (2 * s));
                    for (int cp = start; cp <= end && cp != 0xFFFF; cp++)
                    {
                        if (!wanted(cp))
                        {
                            continue;
                        }

                        int glyph = range == 0 ? (cp + delta) & 0xFFFF : U16(file, ranges + (2 * s) + range + (2 * (cp - start)));
                        glyph = range == 0 || glyph == 0 ? glyph : (glyph + delta) & 0xFFFF;
                        if (glyph > 0)
                        {
                            into.Add((cp, glyph));
                        }
                    }
                }

                return;
            }

            case 12:
            {
                uint groups = U32(file, map + 12);
                for (int g = 0; g < groups; g++)
                {
                    int group = map + 16 + (12 * g);
                    uint first = U32(file, group), last = Math.Min(U32(file, group + 4), 0x10FFFF);
                    uint glyph = U32(file, group + 8);
                    for (uint cp = first; cp <= last; cp++)
                    {
                        if (wanted((int)cp) && glyph + (cp - first) > 0)
                        {
                            into.Add(((int)cp, (int)(glyph + (cp - first))));
                        }
                    }
                }

                return;
            }

            default:
                throw new InvalidDataException($"Character map format {U16(file, map)} is not read here.");
        }
    }

    private static int GlyphIndex(ReadOnlySpan<byte> file, int map, int cp)
    {
        switch (U16(file, map))
        {
            case 4:
            {
                if (cp > 0xFFFF)
                {
                    return 0;
                }

                int segments = U16(file, map + 6) / 2;
                int ends = map + 14, starts = ends + (2 * segments) + 2, deltas = starts + (2 * segments), ranges = deltas + (2 * segments);
                for (int s = 0; s < segments; s++)
                {
                    if (U16(file, ends + (2 * s)) < cp)
                    {
                        continue;
                    }

                    int start = U16(file, starts + (2 * s));
                    if (start > cp)
                    {
                        return 0;
                    }

                    int delta = I16(file, deltas + (2 * s)), range = U16(file, ranges + (2 * s));
                    if (range == 0)
                    {
                        return (cp + delta) & 0xFFFF;
                    }

                    int glyph = U16(file, ranges + (2 * s) + range + (2 * (cp - start)));
                    return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
                }

                return 0;
            }

            case 12:
            {
                uint groups = U32(file, map + 12);
                for (int g = 0; g < groups; g++)
                {
                    int group = map + 16 + (12 * g);
                    uint first = U32(file, group), last = U32(file, group + 4);
                    if ((uint)cp >= first && (uint)cp <= last)
                    {
                        return (int)(U32(file, group + 8) + ((uint)cp - first));
                    }
                }

                return 0;
            }

            default:
                throw new InvalidDataException($"Character map format {U16(file, map)} is not read here.");
        }
    }

    private static int U16(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadUInt16BigEndian(data[at..]);

    private static int I16(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadInt16BigEndian(data[at..]);

    private static uint U32(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadUInt32BigEndian(data[at..]);
}
