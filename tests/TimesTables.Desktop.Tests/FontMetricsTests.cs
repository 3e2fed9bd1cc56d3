using Platform;
using Platform.Raylib;
using Rl = Raylib_cs.Raylib;

namespace DesktopTests;

/// <summary>
/// Text is measured and placed from advances read straight from the font file; they must be the ones raylib's own
/// rasteriser gives each glyph at that size, or text would be measured at one width and drawn at another.
/// </summary>
public sealed class FontMetricsTests
{
    private static readonly int[] Points = [.. Enumerable.Range(32, 95), 0xD7, 0xF7, 0x2013, 0x2713, 0x2190];

    [Theory]
    [InlineData(FontStyle.Regular, 16)]
    [InlineData(FontStyle.Bold, 23)]
    [InlineData(FontStyle.Italic, 57)]
    [InlineData(FontStyle.Bold | FontStyle.Italic, 117)]
    public unsafe void Advances_read_from_the_file_are_those_raylib_rasterises(FontStyle style, int pixels)
    {
        string? file = FontLocator.ForThisMachine().Find(style, new HashSet<string>(), new List<SkippedFont>());
        if (file is null)
        {
            return; // No TrueType font on this machine: text falls back to raylib's own font and measurer.
        }

        FontMetrics metrics = FontMetrics.Load(file, Points, new Log(new RecordingLogSink()))
            ?? throw new InvalidOperationException($"{file} could not be read.");
        byte[] data = File.ReadAllBytes(file);
        int[] points = Points;
        int count;
        Raylib_cs.GlyphInfo* glyphs;
        fixed (byte* bytes = data)
        fixed (int* p = points)
        {
            glyphs = Rl.LoadFontData(bytes, data.Length, pixels, p, points.Length, Raylib_cs.FontType.Default);
            count = points.Length;
        }

        try
        {
            var wrong = new List<string>();
            int checkedGlyphs = 0;
            for (int i = 0; i < count; i++)
            {
                Raylib_cs.GlyphInfo g = glyphs[i];

                // A code point the face lacks is left empty; one without an outline (but the space) keeps no advance.
                if (g.Value == 0 || (g.Image.Width == 0 && g.Value != ' '))
                {
                    continue;
                }

                checkedGlyphs++;
                int ours = metrics.Step(g.Value, pixels);
                if (ours != g.AdvanceX)
                {
                    wrong.Add($"U+{g.Value:X4}: raylib {g.AdvanceX} px, read {ours} px");
                }
            }

            Assert.True(checkedGlyphs > 90, $"Only {checkedGlyphs} glyphs came back from raylib.");
            Assert.True(wrong.Count == 0, $"{file} at {pixels} px:\n" + string.Join('\n', wrong));
        }
        finally
        {
            Rl.UnloadFontData(glyphs, count);
        }
    }
}
