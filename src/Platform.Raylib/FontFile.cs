using System.Buffers.Binary;

namespace Platform.Raylib;

/// <summary>
/// Checks a font file's structure before raylib reads it. Raylib's rasteriser trusts every offset in the file, so
/// a truncated or overwritten font (which fontconfig may still offer from its cache) makes it read past the end
/// of the data and crash the game. A file that passes has a sane table directory whose tables all lie inside the
/// file, and every table the rasteriser and <see cref="FontMetrics"/> read is there and large enough.
/// </summary>
internal static class FontFile
{
    // Far beyond any single face the game could want (a large CJK face is about 20 MB).
    private const long MaxBytes = 64L << 20;

    // The format allows 65535; real faces carry a few dozen.
    private const int MaxTables = 256;

    private const int DirectoryStart = 12;
    private const int RecordSize = 16;

    /// <summary>What is wrong with the file as a font raylib can draw with, or null when nothing is.</summary>
    public static unsafe string? Problem(string path)
    {
        long length;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                return "it does not exist";
            }

            length = info.Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"it cannot be read ({e.Message})";
        }

        if (length > MaxBytes)
        {
            return $"it is {length} bytes, too large to be a font";
        }

        // Nothing to open (a pipe or a device reports no length either, and opening one could wait for ever).
        if (length < DirectoryStart)
        {
            return $"it is only {length} bytes long";
        }

        // Read outside the managed heap and given back at once: a face is most of a megabyte, which the heap would
        // keep long after the check.
        byte* data = (byte*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)length);
        try
        {
            var span = new Span<byte>(data, (int)length);
            int read = 0;
            using (Microsoft.Win32.SafeHandles.SafeFileHandle file = File.OpenHandle(path))
            {
                for (int n; read < span.Length && (n = RandomAccess.Read(file, span[read..], read)) > 0;)
                {
                    read += n;
                }
            }

            return Problem(span[..read]);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"it cannot be read ({e.Message})";
        }
        finally
        {
            System.Runtime.InteropServices.NativeMemory.Free(data);
        }
    }

    /// <summary>As <see cref="Problem(string)"/>, for the file's bytes.</summary>
    public static string? Problem(ReadOnlySpan<byte> file)
    {
        if (file.Length < DirectoryStart)
        {
            return $"it is only {file.Length} bytes long";
        }

        uint version = U32(file, 0);
        if (version == 0x74746366)
        {
            return "it is a font collection (.ttc), which raylib does not read";
        }

        bool cff = version == 0x4F54544F;
        if (version is not (0x00010000 or 0x74727565) && !cff)
        {
            return "it does not start like a TrueType or OpenType font";
        }

        int count = U16(file, 4);
        if (count is 0 or > MaxTables)
        {
            return $"its table directory claims {count} tables";
        }

        int directoryEnd = DirectoryStart + (RecordSize * count);
        if (directoryEnd > file.Length)
        {
            return $"its table directory ({count} tables) runs past the end of the file";
        }

        var tables = new Dictionary<string, (int Offset, int Length)>(StringComparer.Ordinal);
        for (int i = 0; i < count; i++)
        {
            int record = DirectoryStart + (RecordSize * i);
            string tag = System.Text.Encoding.ASCII.GetString(file.Slice(record, 4));
            long offset = U32(file, record + 8), length = U32(file, record + 12);
            if ((length > 0 && offset < directoryEnd) || offset + length > file.Length)
            {
                return $"its {tag.TrimEnd()} table lies outside the file ({offset} + {length} bytes of {file.Length}; is it cut short?)";
            }

            tables.TryAdd(tag, ((int)offset, (int)length));
        }

        string[] needed = cff ? ["cmap", "head", "hhea", "hmtx", "maxp", "CFF "] : ["cmap", "head", "hhea", "hmtx", "maxp", "loca", "glyf"];
        foreach (string tag in needed)
        {
            if (!tables.ContainsKey(tag))
            {
                return $"it has no {tag.TrimEnd()} table";
            }
        }

        (int Offset, int Length) head = tables["head"], hhea = tables["hhea"], maxp = tables["maxp"], hmtx = tables["hmtx"];
        if (head.Length < 54 || hhea.Length < 36 || maxp.Length < 6)
        {
            return "its head, hhea or maxp table is too short";
        }

        int glyphs = U16(file, maxp.Offset + 4);
        int metrics = U16(file, hhea.Offset + 34);
        if (glyphs == 0 || metrics == 0 || metrics > glyphs || hmtx.Length < 4 * metrics)
        {
            return $"its advances do not fit its {glyphs} glyphs ({metrics} metrics in {hmtx.Length} bytes)";
        }

        return CmapProblem(file, tables["cmap"]) ?? (cff ? null : OutlineProblem(file, tables["loca"], tables["glyf"], glyphs, I16(file, head.Offset + 50)));
    }

    // Raylib draws through a Unicode character map: there must be one, and it must lie inside the cmap table.
    private static string? CmapProblem(ReadOnlySpan<byte> file, (int Offset, int Length) cmap)
    {
        if (cmap.Length < 4)
        {
            return "its cmap table is too short";
        }

        int subtables = U16(file, cmap.Offset + 2);
        if (4 + (8 * subtables) > cmap.Length)
        {
            return "its cmap table lists more maps than it holds";
        }

        bool unicode = false;
        for (int i = 0; i < subtables; i++)
        {
            int record = cmap.Offset + 4 + (8 * i);
            int platform = U16(file, record), encoding = U16(file, record + 2);
            long at = U32(file, record + 4);
            if (at + 8 > cmap.Length)
            {
                return "a character map lies outside its cmap table";
            }

            unicode |= platform == 0 || (platform == 3 && encoding is 1 or 10);
        }

        return unicode ? null : "it has no Unicode character map";
    }

    // Every glyph's outline, as the location table gives it, must lie inside the glyf table.
    private static string? OutlineProblem(ReadOnlySpan<byte> file, (int Offset, int Length) loca, (int Offset, int Length) glyf, int glyphs, int format)
    {
        if (format is not (0 or 1))
        {
            return $"its head table gives an unknown location format {format}";
        }

        int size = format == 0 ? 2 : 4;
        if (loca.Length < size * (glyphs + 1))
        {
            return $"its loca table is too short for {glyphs} glyphs";
        }

        long previous = 0;
        for (int i = 0; i <= glyphs; i++)
        {
            long at = format == 0 ? 2L * U16(file, loca.Offset + (2 * i)) : U32(file, loca.Offset + (4 * i));
            if (at < previous || at > glyf.Length)
            {
                return $"the outline of glyph {i} lies outside its glyf table";
            }

            previous = at;
        }

        return null;
    }

    private static int U16(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadUInt16BigEndian(data[at..]);

    private static int I16(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadInt16BigEndian(data[at..]);

    private static uint U32(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadUInt32BigEndian(data[at..]);
}
