using System.Text;

namespace Platform.Raylib;

/// <summary>
/// Arabic letters joined as they are written: each letter takes its isolated, final, initial or medial form (the
/// presentation forms the faces hold) from whether its neighbours join it, and lam before alef becomes their one
/// sign. The faces draw one glyph a code point, so without this a name would show as a row of separate letters.
/// </summary>
internal static class ArabicForms
{
    // The isolated form of each letter from U+0621; the final form follows it, then for letters that join on both
    // sides the initial and the medial. Zero: no forms (tatweel joins both sides as it is).
    private static readonly (int Isolated, bool BothSides)[] Letters =
    [
        (0xFE80, false), (0xFE81, false), (0xFE83, false), (0xFE85, false), (0xFE87, false), (0xFE89, true), (0xFE8D, false), (0xFE8F, true), // 0621-0628
        (0xFE93, false), (0xFE95, true), (0xFE99, true), (0xFE9D, true), (0xFEA1, true), (0xFEA5, true), (0xFEA9, false), (0xFEAB, false), // 0629-0630
        (0xFEAD, false), (0xFEAF, false), (0xFEB1, true), (0xFEB5, true), (0xFEB9, true), (0xFEBD, true), (0xFEC1, true), (0xFEC5, true), // 0631-0638
        (0xFEC9, true), (0xFECD, true), (0, false), (0, false), (0, false), (0, false), (0, false), (0, true), // 0639-0640
        (0xFED1, true), (0xFED5, true), (0xFED9, true), (0xFEDD, true), (0xFEE1, true), (0xFEE5, true), (0xFEE9, true), (0xFEED, false), // 0641-0648
        (0xFEEF, false), (0xFEF1, true), // 0649-064A
    ];

    private const int First = 0x621, Last = 0x64A, Lam = 0x644, Hamza = 0x621;

    /// <summary>The presentation forms a shaped name may hold, for the atlases.</summary>
    public static IEnumerable<int> Forms => Enumerable.Range(0xFE80, 0xFEFD - 0xFE80);

    public static bool Needs(string text) => text.Any(c => c is >= (char)First and <= (char)Last);

    public static string Shape(string text)
    {
        var shaped = new StringBuilder(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c is < (char)First or > (char)Last || Letters[c - First] is (0, false))
            {
                shaped.Append(c);
                continue;
            }

            (int Isolated, bool BothSides) letter = Letters[c - First];

            bool joinsBefore = JoinsOnward(Before(text, i));
            int after = After(text, i);
            if (c == Lam && LamAlef(after) is int ligature)
            {
                // One sign for both letters, joined only to what comes before.
                shaped.Append((char)(ligature + (joinsBefore ? 1 : 0)));
                i = NextLetterIndex(text, i);
                continue;
            }

            if (letter.Isolated == 0)
            {
                shaped.Append(c);
                continue;
            }

            bool joinsAfter = letter.BothSides && Joins(after);
            int form = (joinsBefore, joinsAfter) switch
            {
                (true, true) => 3,
                (false, true) => 2,
                (true, false) => 1,
                _ => 0,
            };
            shaped.Append((char)(letter.Isolated + form));
        }

        return shaped.ToString();
    }

    private static int? LamAlef(int next) => next switch
    {
        0x622 => 0xFEF5,
        0x623 => 0xFEF7,
        0x625 => 0xFEF9,
        0x627 => 0xFEFB,
        _ => null,
    };

    // Whether a letter reaches out to the one after it (it joins on both sides).
    private static bool JoinsOnward(int c) => c is >= First and <= Last && Letters[c - First].BothSides;

    // Whether a letter takes a join from the one before it.
    private static bool Joins(int c) => c is >= First and <= Last && c != Hamza && (Letters[c - First].Isolated != 0 || Letters[c - First].BothSides);

    // The neighbouring letters, passing over the vowel marks, which sit on a letter and do not break a join.
    private static int Before(string text, int i)
    {
        for (int j = i - 1; j >= 0; j--)
        {
            if (!IsMark(text[j]))
            {
                return text[j];
            }
        }

        return 0;
    }

    private static int After(string text, int i) => NextLetterIndex(text, i) is int j and >= 0 && j < text.Length ? text[j] : 0;

    private static int NextLetterIndex(string text, int i)
    {
        for (int j = i + 1; j < text.Length; j++)
        {
            if (!IsMark(text[j]))
            {
                return j;
            }
        }

        return text.Length;
    }

    private static bool IsMark(char c) => c is >= '\u064B' and <= '\u0652';
}
