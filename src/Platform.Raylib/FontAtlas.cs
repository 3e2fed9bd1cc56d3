using System.Runtime.InteropServices;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Platform.Raylib;

/// <summary>
/// Packs rasterised glyphs into an atlas of one byte a texel, texel for texel as raylib's own atlas generator
/// lays them out (its default packing, its size rule, the white corner it leaves for shapes), so text drawn from it
/// is the same to the pixel. Raylib's generator builds the atlas twice over and then once more at two bytes a
/// texel; this writes the one copy the texture is made from, and lets each glyph's picture go once it is copied.
/// </summary>
internal static unsafe class FontAtlas
{
    /// <summary>
    /// The atlas's coverage (width x height bytes, from <see cref="NativeMemory"/>) and the glyphs' rectangles in it
    /// (from raylib's allocator, as a font owns them). Every glyph's picture is freed.
    /// </summary>
    public static byte* Pack(GlyphInfo* glyphs, int count, int fontSize, int padding, out Rectangle* recs, out int width, out int height)
    {
        int totalWidth = 0;
        for (int i = 0; i < count; i++)
        {
            totalWidth += glyphs[i].Image.Width + (2 * padding);
        }

        // Raylib's rule, in single precision as it computes it: the smallest power of two square that holds the
        // glyphs' rows with a fifth to spare, halved in height when half is enough.
        int paddedFontSize = fontSize + (2 * padding);
        float totalArea = totalWidth * paddedFontSize * 1.2f;
        float imageMinSize = MathF.Sqrt(totalArea);
        int imageSize = (int)MathF.Pow(2, MathF.Ceiling(MathF.Log(imageMinSize) / MathF.Log(2)));
        width = imageSize;
        height = totalArea < imageSize * imageSize / 2 ? imageSize / 2 : imageSize;

        byte* atlas = (byte*)NativeMemory.AllocZeroed((nuint)width * (nuint)height);
        recs = (Rectangle*)Rl.MemAlloc((uint)(count * sizeof(Rectangle)));
        int offsetX = padding, offsetY = padding;
        bool full = false;
        for (int i = 0; i < count; i++)
        {
            ref Raylib_cs.Image image = ref glyphs[i].Image;
            if (!full && offsetX >= width - image.Width - (2 * padding))
            {
                offsetX = padding;
                offsetY += fontSize + (2 * padding);
                full = offsetY > height - fontSize - padding;
            }

            if (full)
            {
                // As raylib does: a glyph that does not fit gets an empty rectangle.
                recs[i] = default;
            }
            else
            {
                byte* source = (byte*)image.Data;
                for (int y = 0; y < image.Height; y++)
                {
                    new ReadOnlySpan<byte>(source + (y * image.Width), image.Width)
                        .CopyTo(new Span<byte>(atlas + ((offsetY + y) * width) + offsetX, image.Width));
                }

                recs[i] = new Rectangle(offsetX, offsetY, image.Width, image.Height);
                offsetX += image.Width + (2 * padding);
            }

            Rl.UnloadImage(image);
            image = default;
        }

        // Raylib's white 3 x 3 texels in the bottom right corner (its shapes can draw from them); kept so that
        // smoothing across the atlas's edges reads what it reads in raylib's.
        for (int row = 0; row < 3; row++)
        {
            byte* end = atlas + ((height - 1 - row) * width) + width - 3;
            end[0] = end[1] = end[2] = 255;
        }

        return atlas;
    }
}
