using System.Globalization;
using System.Text;

namespace GameProfiles;

/// <summary>One child on this machine: a number that never changes, the name shown, and the picture drawn for it.</summary>
public sealed record Profile(int Id, string Name, int Picture);

/// <summary>What makes a profile's name acceptable, and when two names count as the same.</summary>
public static class ProfileNames
{
    public const int MaxLength = 24;

    public const int MaxProfiles = 30;

    /// <summary>The name a machine's first child gets, and the one today's single set of files becomes.</summary>
    public const string First = "Player 1";

    /// <summary>
    /// The name as it is kept: without the invisible characters that could hide a difference between two names or
    /// turn the text around it (direction marks, embeddings and isolates, zero-width spaces, soft hyphens), with
    /// each run of spaces made one, trimmed, and in composed form, so that one name is always spelt one way. The
    /// joiners that hold an emoji or a Persian word together stay.
    /// </summary>
    public static string Tidy(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var kept = new StringBuilder(name.Length);
        bool space = false;

        // A tab or line break at either end goes with the spaces; inside a name it makes the name wrong.
        foreach (Rune rune in name.Trim().EnumerateRunes())
        {
            if (Rune.IsWhiteSpace(rune) && !Rune.IsControl(rune))
            {
                space = true;
                continue;
            }

            if (IsInvisible(rune))
            {
                continue;
            }

            if (space && kept.Length > 0)
            {
                kept.Append(' ');
            }

            space = false;
            kept.Append(rune.ToString());
        }

        return kept.ToString().Normalize(NormalizationForm.FormC);
    }

    /// <summary>Letters as a reader counts them: an emoji or a letter with its accents is one, whatever its code units.</summary>
    public static int Length(string name) => new StringInfo(Tidy(name)).LengthInTextElements;

    /// <summary>Names differing only in case, in how their accents are encoded or in invisible characters are one name.</summary>
    public static bool Same(string a, string b) =>
        string.Equals(Tidy(a).Normalize(NormalizationForm.FormKC), Tidy(b).Normalize(NormalizationForm.FormKC), StringComparison.OrdinalIgnoreCase);

    /// <summary>Why a name cannot be kept, or null when it can: 1 to 24 letters as a reader counts them, visible text only.</summary>
    public static ProfileChange? Fault(string name)
    {
        string tidy = Tidy(name);
        int length = Length(tidy);
        if (length is < 1 or > MaxLength || tidy.Any(c => char.IsControl(c) || c is '\u2028' or '\u2029'))
        {
            return ProfileChange.NameNotWellFormed;
        }

        // A name of emoji or signs alone may draw as nothing but boxes, and two such names would look alike.
        return tidy.EnumerateRunes().Any(r => Rune.IsLetter(r) || Rune.IsDigit(r)) ? null : ProfileChange.NameNeedsLetter;
    }

    /// <summary>
    /// Whether a stored name can be read back: the rules of <see cref="Fault"/> but for the letter, which a name
    /// kept before the rule still lacks and should not cost the child their profile.
    /// </summary>
    public static bool IsWellFormed(string name) => Fault(name) is null or ProfileChange.NameNeedsLetter;

    // Format characters draw nothing; of them only the joiners (which build one emoji or keep a word's letters
    // apart) and the tags of a region's flag mean something in a name.
    private static bool IsInvisible(Rune rune) =>
        Rune.GetUnicodeCategory(rune) == UnicodeCategory.Format
        && rune.Value is not (0x200C or 0x200D) and not (>= 0xE0020 and <= 0xE007F);
}
