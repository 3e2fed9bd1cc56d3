/*
 * Turns the bytes of a PNG file into a flat array of 8-bit colours, so that tests can compare what
 * was drawn with the colours they expect. Load reads the file and passes it to Decode, which walks
 * the chunks, inflates the joined image data and lets Unfilter and Paeth restore each row before
 * its samples become Rgb values. Alpha is dropped, and a 16-bit sample keeps only its high byte.
 * The pixel array isn't written after construction, so Load and WithPath share it between pictures
 * instead of copying it.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Platform;

namespace DesktopTests.Window;

/// <summary>An 8-bit colour read off a screenshot.</summary>
public readonly record struct Rgb(byte R, byte G, byte B)
{
    public static Rgb From(Color c) => new(To8(c.R), To8(c.G), To8(c.B));

    /// <summary>The largest difference in any one channel.</summary>
    public int DistanceTo(Rgb other) => Math.Max(Math.Abs(R - other.R), Math.Max(Math.Abs(G - other.G), Math.Abs(B - other.B)));

    public override string ToString() => $"#{R:X2}{G:X2}{B:X2}";

    /// <summary>
    /// Clamps first, because a channel outside 0 to 1 would not fit the byte; 0.5 gives 127.5,
    /// which rounds to the even 128.
    /// </summary>
    private static byte To8(float c) => (byte)MathF.Round(Math.Clamp(c, 0, 1) * 255);
}

/// <summary>A decoded PNG: enough of the format for screenshots (8 or 16 bits, grey, RGB, palette, alpha; not interlaced).</summary>
public sealed class Picture
{
    /// <summary>
    /// Row by row from the top: pixel (x, y) is at y * Width + x.
    /// </summary>
    private readonly Rgb[] _pixels;

    private Picture(int width, int height, Rgb[] pixels)
    {
        Width = width;
        Height = height;
        _pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    public string? Path { get; private init; }

    public Rgb this[int x, int y]
    {
        get
        {
            // The casts turn negative coordinates into huge ones, so one comparison checks both
            // ends. Without the check, x = Width would quietly read the first pixel of the next
            // row.
            if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            {
                throw new ArgumentOutOfRangeException(nameof(x), $"({x}, {y}) is outside the {Width} x {Height} picture {Path}.");
            }

            return _pixels[(y * Width) + x];
        }
    }

    /// <summary>How many pixels of the rectangle (clipped to the picture) are within tolerance of the colour.</summary>
    public int Count(int x, int y, int width, int height, Rgb colour, int tolerance)
    {
        int count = 0;
        // With x = -5 and width = 10 the columns 0 to 4 are counted; a rectangle wholly outside
        // the picture gives 0.
        for (int py = Math.Max(0, y); py < Math.Min(Height, y + height); py++)
        {
            for (int px = Math.Max(0, x); px < Math.Min(Width, x + width); px++)
            {
                if (_pixels[(py * Width) + px].DistanceTo(colour) <= tolerance)
                {
                    count++;
                }
            }
        }

        return count;
    }

    /// <summary>The same pixels, said to come from another file (after the file was moved).</summary>
    public Picture WithPath(string path) => new(Width, Height, _pixels) { Path = path };

    public static Picture Load(string path)
    {
        // Decode knows no file name and leaves Path null, so the same pixels are wrapped again
        // with the path.
        Picture decoded = Decode(File.ReadAllBytes(path));
        return new Picture(decoded.Width, decoded.Height, decoded._pixels) { Path = path };
    }

    public static Picture Decode(ReadOnlySpan<byte> file)
    {
        ReadOnlySpan<byte> signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
        if (!file.StartsWith(signature))
        {
            throw new InvalidDataException("Not a PNG file.");
        }

        int width = 0, height = 0, depth = 0, type = 0;
        byte[]? palette = null;
        using var compressed = new MemoryStream();
        // A chunk is a 4-byte length, a 4-byte kind, the data and a 4-byte checksum, hence the
        // step of 12 + length; the checksum is skipped unread.
        for (int at = signature.Length; at + 8 <= file.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(file[at..]);
            ReadOnlySpan<byte> kind = file.Slice(at + 4, 4);
            ReadOnlySpan<byte> data = file.Slice(at + 8, length);
            if (kind.SequenceEqual("IHDR"u8))
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                depth = data[8];
                type = data[9];
                if (data[12] != 0)
                {
                    throw new InvalidDataException("Interlaced PNG files are not supported; save screenshots without interlacing.");
                }
            }
            else if (kind.SequenceEqual("PLTE"u8))
            {
                palette = data.ToArray();
            }
            else if (kind.SequenceEqual("IDAT"u8))
            {
                // Image data may be split over several chunks that form one zlib stream, so they
                // are joined before inflating.
                compressed.Write(data);
            }
            else if (kind.SequenceEqual("IEND"u8))
            {
                break;
            }

            at += 12 + length;
        }

        int channels = type switch
        {
            0 => 1,
            2 => 3,
            3 => 1,
            4 => 2,
            6 => 4,
            _ => throw new InvalidDataException($"PNG colour type {type} is not supported."),
        };
        // A file without a header chunk still has depth 0 and is refused here.
        if (depth is not (8 or 16) || (type == 3 && depth != 8))
        {
            throw new InvalidDataException($"PNG bit depth {depth} is not supported.");
        }

        int bytesPerPixel = channels * depth / 8;
        int stride = width * bytesPerPixel;
        // Each row has one filter byte in front of its stride bytes.
        var raw = new byte[height * (stride + 1)];
        // Writing left the position at the end, where the inflater would find nothing to read.
        compressed.Position = 0;
        using (var inflater = new ZLibStream(compressed, CompressionMode.Decompress))
        {
            inflater.ReadExactly(raw);
        }

        var pixels = new Rgb[width * height];
        // Starts as zeros, which is what the first row's filters expect above it; after each row
        // the two buffers swap roles.
        var previous = new byte[stride];
        var row = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            int filter = raw[y * (stride + 1)];
            Array.Copy(raw, (y * (stride + 1)) + 1, row, 0, stride);
            Unfilter(filter, row, previous, bytesPerPixel);
            for (int x = 0; x < width; x++)
            {
                int p = x * bytesPerPixel;
                int step = depth / 8;
                // Samples are big-endian, so the byte at p is the high one: a 16-bit grey of
                // 0x80FF becomes 0x80.
                pixels[(y * width) + x] = type switch
                {
                    0 or 4 => new Rgb(row[p], row[p], row[p]),
                    3 => new Rgb(palette![row[p] * 3], palette[(row[p] * 3) + 1], palette[(row[p] * 3) + 2]),
                    _ => new Rgb(row[p], row[p + step], row[p + (2 * step)]),
                };
            }

            (previous, row) = (row, previous);
        }

        return new Picture(width, height, pixels);
    }

    /// <summary>
    /// Restores the row in place from left to right, so the byte at i - bpp is already final when
    /// it is used; previous must be restored too. Sums wrap at 256: 200 + 100 gives 44.
    /// </summary>
    private static void Unfilter(int filter, byte[] row, byte[] previous, int bpp)
    {
        for (int i = 0; i < row.Length; i++)
        {
            int left = i >= bpp ? row[i - bpp] : 0;
            int up = previous[i];
            int upLeft = i >= bpp ? previous[i - bpp] : 0;
            row[i] = filter switch
            {
                0 => row[i],
                1 => (byte)(row[i] + left),
                2 => (byte)(row[i] + up),
                3 => (byte)(row[i] + ((left + up) / 2)),
                4 => (byte)(row[i] + Paeth(left, up, upLeft)),
                _ => throw new InvalidDataException($"PNG filter {filter} is not defined."),
            };
        }
    }

    /// <summary>
    /// Returns whichever neighbour is nearest to a + b - c, ties going to a, then b. For 10, 20 and
    /// 15 the estimate is 15, so c is returned.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
