using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Platform.Raylib;

/// <summary>
/// One face out of a font collection (.ttc, .otc), as a font file of its own. Raylib's loader reads a face only at
/// the start of the data it is given, and a collection's tables are placed from the start of the whole file, so a
/// face is copied out: its table directory, rewritten, and the tables it names. The CJK faces that Windows and
/// macOS ship (and Noto's) are collections; a face of one is what the fallback font draws with.
/// </summary>
internal static unsafe class FontCollection
{
    private const uint Tag = 0x74746366; // "ttcf"

    // What a face may hold; real ones have a few dozen tables.
    private const int MaxTables = 256;

    public static bool IsCollection(ReadOnlySpan<byte> file) => file.Length >= 12 && U32(file, 0) == Tag;

    /// <summary>
    /// The face to draw with: the one whose weight is nearest <paramref name="weight"/> (400 regular, 700 bold), the
    /// first of equals; a collection such as PingFang's lists its light and heavy faces too. -1 when the
    /// collection's header is damaged.
    /// </summary>
    public static int FaceNearest(ReadOnlySpan<byte> file, int weight = 400)
    {
        int count = FaceCount(file);
        int best = -1, bestDistance = int.MaxValue;
        for (int i = 0; i < count; i++)
        {
            long start = U32(file, 12 + (4 * i));
            if (start + 12 > file.Length)
            {
                continue;
            }

            int faceWeight = Weight(file, (int)start) ?? 400;
            int distance = Math.Abs(faceWeight - weight);
            if (distance < bestDistance)
            {
                (best, bestDistance) = (i, distance);
            }
        }

        return best;
    }

    /// <summary>How many faces the collection's header lists (0 when it is not one, or its list runs past the end).</summary>
    public static int FaceCount(ReadOnlySpan<byte> file)
    {
        if (!IsCollection(file))
        {
            return 0;
        }

        long count = U32(file, 8);
        return count is > 0 and <= 4096 && 12 + (4 * count) <= file.Length ? (int)count : 0;
    }

    /// <summary>
    /// The face as a font file of its own, in native memory the caller frees, or null (with why) when the face's
    /// directory or one of its tables lies outside the file.
    /// </summary>
    public static byte* Extract(ReadOnlySpan<byte> file, int face, out int length, out string? problem)
    {
        length = 0;
        if (face < 0 || face >= FaceCount(file))
        {
            problem = "it is a font collection whose list of faces is damaged";
            return null;
        }

        long start = U32(file, 12 + (4 * face));
        if (start + 12 > file.Length)
        {
            problem = $"its face {face} starts past the end of the file";
            return null;
        }

        int count = U16(file, (int)start + 4);
        long directoryEnd = start + 12 + (16L * count);
        if (count is 0 or > MaxTables || directoryEnd > file.Length)
        {
            problem = $"the table directory of its face {face} is damaged";
            return null;
        }

        long total = 12 + (16L * count);
        for (int i = 0; i < count; i++)
        {
            int record = (int)start + 12 + (16 * i);
            long offset = U32(file, record + 8), size = U32(file, record + 12);
            if (offset + size > file.Length)
            {
                problem = $"a table of its face {face} lies outside the file (is it cut short?)";
                return null;
            }

            total += (size + 3) & ~3L;
        }

        if (total > int.MaxValue)
        {
            problem = $"its face {face} is too large";
            return null;
        }

        byte* face0 = (byte*)NativeMemory.AllocZeroed((nuint)total);
        var output = new Span<byte>(face0, (int)total);
        file.Slice((int)start, 12).CopyTo(output);
        int at = 12 + (16 * count);
        for (int i = 0; i < count; i++)
        {
            int record = (int)start + 12 + (16 * i);
            int offset = (int)U32(file, record + 8), size = (int)U32(file, record + 12);
            Span<byte> copied = output.Slice(12 + (16 * i), 16);
            file.Slice(record, 16).CopyTo(copied);
            BinaryPrimitives.WriteUInt32BigEndian(copied[8..], (uint)at);
            file.Slice(offset, size).CopyTo(output[at..]);
            at += (size + 3) & ~3;
        }

        length = (int)total;
        problem = null;
        return face0;
    }

    // The face's OS/2 weight class, when it has the table.
    private static int? Weight(ReadOnlySpan<byte> file, int start)
    {
        int count = U16(file, start + 4);
        for (int i = 0; i < count && start + 12 + (16 * (i + 1)) <= file.Length; i++)
        {
            int record = start + 12 + (16 * i);
            if (U32(file, record) == 0x4F532F32) // "OS/2"
            {
                long offset = U32(file, record + 8);
                return offset + 6 <= file.Length ? U16(file, (int)offset + 4) : null;
            }
        }

        return null;
    }

    private static int U16(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadUInt16BigEndian(data[at..]);

    private static uint U32(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadUInt32BigEndian(data[at..]);
}
