/*
 * Builds a complete PNG in memory and returns its bytes; nothing here touches the disk. Encode
 * writes the signature, then the header, data and end chunks in that order, each through
 * WriteChunk, which adds the length and checksum. The checksum comes from Crc, using a table built
 * once when the class is initialised.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace VorlaProgress;

/// <summary>Writes a <see cref="PixelCanvas"/> as a PNG file: 8-bit RGB, no interlacing, the rows deflated (zlib) in one data chunk.</summary>
public static class PngFile
{
    private static readonly byte[] Signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    private static readonly uint[] CrcTable = MakeCrcTable();

    public static byte[] Encode(PixelCanvas canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        byte[] rgb = canvas.ToRgbBytes();
        int stride = canvas.Width * 3;

        using var file = new MemoryStream();
        file.Write(Signature);

        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(header, (uint)canvas.Width);
        BinaryPrimitives.WriteUInt32BigEndian(header[4..], (uint)canvas.Height);
        header[8] = 8; // bits per channel
        header[9] = 2; // colour type: RGB
        header[10] = 0; // deflate
        header[11] = 0; // adaptive filtering
        header[12] = 0; // not interlaced
        WriteChunk(file, "IHDR", header);

        // Compressed apart from the file, because a chunk's length is written before its content.
        using var data = new MemoryStream();
        // Disposing the zlib stream writes its last block and checksum, so this block has to end
        // before data is read; leaveOpen keeps data usable afterwards.
        using (var zlib = new ZLibStream(data, CompressionLevel.Optimal, leaveOpen: true))
        {
            // Each row is filtered by its left neighbour ("Sub"): the map's flat colours then deflate to little.
            var row = new byte[stride + 1];
            // The filter type, set once: the loop fills only from index 1 on.
            row[0] = 1;
            for (int y = 0; y < canvas.Height; y++)
            {
                ReadOnlySpan<byte> source = rgb.AsSpan(y * stride, stride);
                for (int i = 0; i < stride; i++)
                {
                    // The difference wraps to a byte: 10 after 250 gives -240, stored as 16, and a
                    // reader gets 250 + 16 = 266, again 10. The first pixel has no left neighbour
                    // and counts from 0.
                    row[i + 1] = (byte)(source[i] - (i >= 3 ? source[i - 3] : 0));
                }

                zlib.Write(row);
            }
        }

        // GetBuffer returns the whole backing array, which can be longer than what was written,
        // hence the cut to Length.
        WriteChunk(file, "IDAT", data.GetBuffer().AsSpan(0, (int)data.Length));
        WriteChunk(file, "IEND", []);
        return file.ToArray();
    }

    private static void WriteChunk(Stream file, string type, ReadOnlySpan<byte> content)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(word, (uint)content.Length);
        file.Write(word);
        byte[] name = Encoding.ASCII.GetBytes(type);
        file.Write(name);
        file.Write(content);

        // The check covers the chunk's type and content.
        uint crc = Crc(0xFFFFFFFFu, name);
        crc = Crc(crc, content) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        file.Write(word);
    }

    /// <summary>
    /// Takes and returns the running value without the final inversion, so that calls can be
    /// chained over several spans.
    /// </summary>
    private static uint Crc(uint crc, ReadOnlySpan<byte> bytes)
    {
        foreach (byte b in bytes)
        {
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }

        return crc;
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }

            table[n] = c;
        }

        return table;
    }
}
