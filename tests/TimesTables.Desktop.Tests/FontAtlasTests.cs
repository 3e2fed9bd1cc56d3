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
}
