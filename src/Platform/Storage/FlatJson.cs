using System.Text;

namespace Platform.Storage;

/// <summary>
/// Reads the one shape of JSON the game writes for itself, an object of whole numbers, without the JSON library:
/// for the window's placement, which the window waits for, loading the library and compiling its first searches
/// took about 12 ms of a start. (The settings are read on a worker while the window opens, so they keep the library.) Anything else (escapes, other values, nesting, damage) is left to the library's
/// reader, which judges it: this says only "read" or "not mine".
/// </summary>
internal static class FlatJson
{
    /// <summary>True with every key and value in <paramref name="values"/> (a repeated key keeps its last value); false, with <paramref name="values"/> to be ignored, for any other text.</summary>
    public static bool TryReadWholeNumbers(ReadOnlySpan<byte> text, Dictionary<string, int> values)
    {
        int at = 0;
        if (!Skip(text, ref at, (byte)'{'))
        {
            return false;
        }

        if (!Skip(text, ref at, (byte)'}'))
        {
            do
            {
                if (!Skip(text, ref at, (byte)'"'))
                {
                    return false;
                }

                // Printable ASCII without escapes: other keys take the library's decoding.
                int nameStart = at;
                while (at < text.Length && text[at] is >= 0x20 and < 0x7F and not (byte)'"' and not (byte)'\\')
                {
                    at++;
                }

                string name = Encoding.ASCII.GetString(text[nameStart..at]);
                if (!Skip(text, ref at, (byte)'"') || !Skip(text, ref at, (byte)':') || !TryReadWhole(text, ref at, out int value))
                {
                    return false;
                }

                values[name] = value;
            }
            while (Skip(text, ref at, (byte)','));

            if (!Skip(text, ref at, (byte)'}'))
            {
                return false;
            }
        }

        SkipSpace(text, ref at);
        return at == text.Length;
    }

    // Passes over JSON's white space, then over the one byte wanted if it is next.
    private static bool Skip(ReadOnlySpan<byte> text, ref int at, byte wanted)
    {
        SkipSpace(text, ref at);
        if (at < text.Length && text[at] == wanted)
        {
            at++;
            return true;
        }

        return false;
    }

    private static void SkipSpace(ReadOnlySpan<byte> text, ref int at)
    {
        while (at < text.Length && text[at] is (byte)' ' or (byte)'\t' or (byte)'\n' or (byte)'\r')
        {
            at++;
        }
    }

    // A whole number as JSON writes one (no leading zero, no fraction or exponent) that fits an int.
    private static bool TryReadWhole(ReadOnlySpan<byte> text, ref int at, out int value)
    {
        value = 0;
        SkipSpace(text, ref at);
        bool negative = at < text.Length && text[at] == '-';
        int start = negative ? at + 1 : at, end = start;
        while (end < text.Length && char.IsAsciiDigit((char)text[end]))
        {
            end++;
        }

        int digits = end - start;
        if (digits == 0 || digits > 10 || (digits > 1 && text[start] == '0') || (end < text.Length && text[end] is (byte)'.' or (byte)'e' or (byte)'E'))
        {
            return false;
        }

        long whole = 0;
        foreach (byte digit in text[start..end])
        {
            whole = (whole * 10) + (digit - '0');
        }

        whole = negative ? -whole : whole;
        if (whole is < int.MinValue or > int.MaxValue)
        {
            return false;
        }

        value = (int)whole;
        at = end;
        return true;
    }
}
