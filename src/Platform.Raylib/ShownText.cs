using System.Globalization;
using System.Text;
using Platform.Rendering;

namespace Platform.Raylib;

/// <summary>
/// A line of text as the faces draw it, glyph after glyph from the left: a character no face here holds (an emoji)
/// becomes one box for its whole cluster, Arabic letters are joined (<see cref="ArabicForms"/>), and right-to-left
/// letters are put in the order they are seen. Only text that needs it is changed, so the game's own words pass through as they are. Measuring and
/// drawing both go through here, so a line is as wide as it is measured.
/// </summary>
internal static class ShownText
{
    /// <summary>The white square drawn for a cluster no face here can draw.</summary>
    public const int Box = 0x25A1;

    private enum Direction
    {
        Neutral,
        LeftToRight,
        RightToLeft,
    }

    /// <summary>The text to draw in place of <paramref name="text"/>, or null when it is drawn as it is.</summary>
    /// <remarks><paramref name="fallback"/> says which other letters a fallback face draws (none when null).</remarks>
    public static string? Of(ReadOnlySpan<char> text, Func<int, bool>? fallback = null)
    {
        bool change = false;
        foreach (char c in text)
        {
            // Surrogates lie outside every set: an emoji always takes the slow way. A letter the fallback draws is
            // drawn as it is.
            if (c >= 0x80 && (TextDirection.IsRightToLeft(c) || (!FontLibrary.Holds(c) && fallback?.Invoke(c) != true)))
            {
                change = true;
                break;
            }
        }

        return change ? Shape(text.ToString(), fallback) : null;
    }

    private static string Shape(string text, Func<int, bool>? fallback)
    {
        if (ArabicForms.Needs(text))
        {
            text = ArabicForms.Shape(text);
        }

        var clusters = new List<string>();
        var directions = new List<Direction>();
        TextElementEnumerator elements = StringInfo.GetTextElementEnumerator(text);
        while (elements.MoveNext())
        {
            string cluster = Drawable(elements.GetTextElement(), fallback);
            clusters.Add(cluster);
            directions.Add(DirectionOf(cluster));
        }

        Reorder(clusters, directions);
        return string.Concat(clusters);
    }

    // A cluster whose first character a face holds keeps the characters it holds (an accent the faces lack would
    // otherwise draw a question mark); one whose first it does not becomes a single box.
    private static string Drawable(string cluster, Func<int, bool>? fallback)
    {
        Rune first = Rune.GetRuneAt(cluster, 0);
        if (first.Value < 0x80 && cluster.Length == 1)
        {
            return cluster;
        }

        if (!FontLibrary.Holds(first.Value) && !Rune.IsWhiteSpace(first) && fallback?.Invoke(first.Value) != true)
        {
            return char.ConvertFromUtf32(Box);
        }

        var kept = new StringBuilder(cluster.Length);
        foreach (Rune rune in cluster.EnumerateRunes())
        {
            if (FontLibrary.Holds(rune.Value) || Rune.IsWhiteSpace(rune) || fallback?.Invoke(rune.Value) == true)
            {
                kept.Append(rune.ToString());
            }
        }

        return kept.ToString();
    }

    // One line, in the manner of the bidirectional rules but without their embeddings (a name has none left):
    // the first strong letter sets the line's direction; spaces and signs between two letters of one direction
    // take it, others the line's; digits read left to right; then each right-to-left run is turned round.
    private static void Reorder(List<string> clusters, List<Direction> directions)
    {
        Direction line = directions.FirstOrDefault(d => d != Direction.Neutral, Direction.LeftToRight);
        int count = clusters.Count;
        var resolved = new Direction[count];
        for (int i = 0; i < count; i++)
        {
            if (directions[i] != Direction.Neutral)
            {
                resolved[i] = directions[i];
                continue;
            }

            int end = i;
            while (end < count && directions[end] == Direction.Neutral)
            {
                end++;
            }

            Direction before = i > 0 ? resolved[i - 1] : line;
            Direction after = end < count ? directions[end] : line;
            Direction taken = before == after ? before : line;
            for (int j = i; j < end; j++)
            {
                resolved[j] = taken;
            }

            i = end - 1;
        }

        // Levels as the rules number them: even reads left to right, odd right to left.
        int[] levels = [.. resolved.Select(d => line == Direction.RightToLeft ? (d == Direction.RightToLeft ? 1 : 2) : (d == Direction.RightToLeft ? 1 : 0))];
        for (int i = 0; i < count; i++)
        {
            if (levels[i] % 2 == 1)
            {
                clusters[i] = Mirrored(clusters[i]);
            }
        }

        for (int level = levels.DefaultIfEmpty(0).Max(); level >= 1; level--)
        {
            for (int i = 0; i < count; i++)
            {
                if (levels[i] < level)
                {
                    continue;
                }

                int end = i;
                while (end < count && levels[end] >= level)
                {
                    end++;
                }

                clusters.Reverse(i, end - i);
                Array.Reverse(levels, i, end - i);
                i = end;
            }
        }
    }

    private static Direction DirectionOf(string cluster)
    {
        Rune first = Rune.GetRuneAt(cluster, 0);
        if (TextDirection.IsRightToLeft(first.Value))
        {
            return Direction.RightToLeft;
        }

        // Digits count as left to right, so that a number keeps its order inside a right-to-left name.
        return Rune.IsLetter(first) || Rune.IsDigit(first) || first.Value == Box ? Direction.LeftToRight : Direction.Neutral;
    }

    private static string Mirrored(string cluster) => cluster switch
    {
        "(" => ")",
        ")" => "(",
        "[" => "]",
        "]" => "[",
        "{" => "}",
        "}" => "{",
        "<" => ">",
        ">" => "<",
        _ => cluster,
    };
}
