/*
 * Encodes a small picture and takes the result apart again without the help of the encoder. The
 * test walks the chunks after the eight-byte signature, recomputing each checksum with the local
 * Crc method, then inflates the IDAT data and compares it with the source pixels.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Platform.Tests.UI;

/// <summary>The managed PNG a picture drawn off screen is encoded into on a worker: sound chunks, the pixels in place, no alpha.</summary>
public sealed class PngWriterTests
{
    [Fact]
    public void The_pixels_come_back_row_by_row_as_opaque_RGB_in_chunks_whose_checksums_hold()
    {
        // Two rows of three, every byte different, the alpha anything.
        byte[] rgba = [.. Enumerable.Range(0, 2 * 3 * 4).Select(i => (byte)(i * 7))];
        byte[] png = PngWriter.FromRgba(rgba, 3, 2);

        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A], png[..8]);
        var chunks = new List<(string Type, byte[] Data)>();
        for (int at = 8; at < png.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            // The checksum covers the type and the data but not the length, so the slice starts
            // four bytes in.
            byte[] typed = png[(at + 4)..(at + 8 + length)];
            Assert.Equal(Crc(typed), BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + length)));
            chunks.Add((System.Text.Encoding.ASCII.GetString(typed, 0, 4), typed[4..]));
            // The 12 is four bytes each for length, type and checksum.
            at += 12 + length;
        }

        Assert.Equal(["IHDR", "IDAT", "IEND"], chunks.Select(c => c.Type));
        // Width 3, height 2, 8 bits a channel, colour type 2 (RGB).
        Assert.Equal([0, 0, 0, 3, 0, 0, 0, 2, 8, 2, 0, 0, 0], chunks[0].Data);
        using var inflated = new MemoryStream();
        using (var zlib = new ZLibStream(new MemoryStream(chunks[1].Data), CompressionMode.Decompress))
        {
            zlib.CopyTo(inflated);
        }

        // Each row opens with filter byte 0; row 1 starts at source byte 12.
        byte[] Row(int y) => [0, .. Enumerable.Range(0, 3).SelectMany(x => rgba.AsSpan(((y * 3) + x) * 4, 3).ToArray())];
        Assert.Equal([.. Row(0), .. Row(1)], inflated.ToArray());
        // 3 x 3 needs 36 bytes and only 24 are given.
        Assert.Throws<ArgumentException>(() => PngWriter.FromRgba(rgba, 3, 3));
    }

    private static uint Crc(byte[] bytes)
    {
        uint crc = 0xFFFFFFFF;
        foreach (byte b in bytes)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++)
            {
                crc = (crc & 1) != 0 ? 0xEDB88320 ^ (crc >> 1) : crc >> 1;
            }
        }

        return ~crc;
    }
}
