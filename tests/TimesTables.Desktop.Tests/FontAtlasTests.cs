using Platform;
using Platform.Raylib;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace DesktopTests;

/// <summary>
/// The game packs its font atlases itself, one byte a texel; text drawn from them must be what raylib's own atlas
/// draws, so every texel's coverage and every glyph's rectangle must be raylib's, at every size of the ladder.
/// </summary>
public sealed class FontAtlasTests
{
    private const int Padding = 4;

    [Theory]
    [InlineData(FontStyle.Regular)]
    [InlineData(FontStyle.Bold)]
    public unsafe void Atlases_hold_raylibs_texels_and_rectangles_at_every_size_of_the_ladder(FontStyle style)
    {
        string? file = FontLocator.ForThisMachine().Find(style, new HashSet<string>(), new List<SkippedFont>());
        if (file is null)
        {
            return; // No TrueType font on this machine: text falls back to raylib's own font.
        }

        byte[] data = File.ReadAllBytes(file);
        int[] points = FontLibrary.AtlasCodepoints.ToArray();
        var wrong = new List<string>();
        foreach (int size in FontLibrary.AtlasSizes)
        {
            GlyphInfo* theirs = Load(data, points, size), ours = Load(data, points, size);
            Rectangle* theirRecs = null;
            Raylib_cs.Image atlas = Rl.GenImageFontAtlas(theirs, &theirRecs, points.Length, size, Padding, 0);
            byte* coverage = FontAtlas.Pack(ours, points.Length, size, Padding, out Rectangle* recs, out int width, out int height);
            try
            {
                if ((width, height) != (atlas.Width, atlas.Height))
                {
                    wrong.Add($"{size} px: {width} x {height}, raylib's {atlas.Width} x {atlas.Height}");
                    continue;
                }

                byte* grayAlpha = (byte*)atlas.Data;
                int texels = 0;
                for (int i = 0; i < width * height; i++)
                {
                    texels += coverage[i] != grayAlpha[(2 * i) + 1] ? 1 : 0;
                }

                int rectangles = 0;
                for (int i = 0; i < points.Length; i++)
                {
                    rectangles += recs[i].X != theirRecs[i].X || recs[i].Y != theirRecs[i].Y || recs[i].Width != theirRecs[i].Width || recs[i].Height != theirRecs[i].Height ? 1 : 0;
                }

                if (texels > 0 || rectangles > 0)
                {
                    wrong.Add($"{size} px: {texels} texels and {rectangles} rectangles differ");
                }
            }
            finally
            {
                Rl.UnloadImage(atlas);
                Rl.MemFree(theirRecs);
                Rl.MemFree(recs);
                System.Runtime.InteropServices.NativeMemory.Free(coverage);
                Rl.UnloadFontData(theirs, points.Length);
                Rl.UnloadFontData(ours, points.Length);
            }
        }

        Assert.True(wrong.Count == 0, $"{file}:\n" + string.Join('\n', wrong));
    }

    private static unsafe GlyphInfo* Load(byte[] data, int[] points, int size)
    {
        fixed (byte* bytes = data)
        fixed (int* p = points)
        {
            return Rl.LoadFontData(bytes, data.Length, size, p, points.Length, FontType.Default);
        }
    }

    // 0: a question's numerals, 1: the game's own words, 2: every letter a parent may type.
    [Theory]
    [InlineData("7 x 8", 0)]
    [InlineData("12", 0)]
    [InlineData("", 0)]
    [InlineData("0.3 s", 1)]
    [InlineData("Play", 1)]
    [InlineData("Sending\u2026", 1)]
    [InlineData("7 \u00D7 8 \u2212 \u2713", 1)]
    [InlineData("Tr\u00E8s bien", 1)]
    [InlineData("Gr\u00FC\u00DFe", 1)]
    [InlineData("\u0106wicz \u017C\u0105da\u0144", 1)]
    [InlineData("\u0407\u0436\u0430\u043A \u0491\u0430\u043D\u043E\u043A \u0454", 1)]
    [InlineData("\u00A9 2026", 2)]
    [InlineData("\u00B5", 2)]
    [InlineData("smile \U0001F600", 2)]
    public void Text_is_drawn_from_the_smallest_glyph_set_that_holds_all_its_characters(string text, int set)
    {
        Assert.Equal(set, FontLibrary.SetFor(text));
        HashSet<int> chosen = [.. FontLibrary.SetCodepoints(set).ToArray()];
        if (set < 2)
        {
            Assert.All(text, c => Assert.Contains(c, chosen));
        }

        if (set > 0)
        {
            HashSet<int> smaller = [.. FontLibrary.SetCodepoints(set - 1).ToArray()];
            Assert.Contains(text, c => !smaller.Contains(c));
        }
    }

    // A letter of a language missing from the words would send its screens to the largest atlases, or draw nothing.
    [Fact]
    public void Every_text_of_every_language_and_every_language_s_own_name_is_drawn_from_the_game_s_words()
    {
        List<string> outside =
        [
            .. GameTexts.Languages.All
                .SelectMany(l => l.Table.Values.Append(l.OwnName).Select(text => (l.Code, Text: text.Replace("\n", " ", StringComparison.Ordinal))))
                .Where(t => FontLibrary.SetFor(t.Text) > 1)
                .Select(t => $"{t.Code}: {t.Text}"),
        ];
        Assert.True(outside.Count == 0, string.Join(" | ", outside));
    }

    // An atlas that needs more glyphs is replaced by one of a larger set, which must hold what the smaller one did.
    [Fact]
    public void Each_glyph_set_holds_the_smaller_ones_and_the_largest_is_every_code_point_an_atlas_can_hold()
    {
        HashSet<int>[] sets = [.. Enumerable.Range(0, 3).Select(i => FontLibrary.SetCodepoints(i).ToArray().ToHashSet())];
        Assert.Subset(sets[1], sets[0]);
        Assert.Subset(sets[2], sets[1]);
        Assert.Equal(FontLibrary.AtlasCodepoints.ToArray().Order(), sets[2].Order());
    }
}
