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

    /// <summary>The name as it is kept: trimmed and in composed form, so that one name is always spelt one way.</summary>
    public static string Tidy(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return name.Trim().Normalize(NormalizationForm.FormC);
    }

    /// <summary>Letters as a reader counts them: an emoji or a letter with its accents is one, whatever its code units.</summary>
    public static int Length(string name) => new StringInfo(Tidy(name)).LengthInTextElements;

    /// <summary>Names differing only in case or in how their accents are encoded are one name.</summary>
    public static bool Same(string a, string b) =>
        string.Equals(Tidy(a).Normalize(NormalizationForm.FormKC), Tidy(b).Normalize(NormalizationForm.FormKC), StringComparison.OrdinalIgnoreCase);

    /// <summary>Whether a tidied name can be kept: not empty, not too long, and nothing but visible text and spaces.</summary>
    public static bool IsWellFormed(string name)
    {
        string tidy = Tidy(name);
        int length = Length(tidy);
        return length is >= 1 and <= MaxLength && !tidy.Any(c => char.IsControl(c) || c is '\u2028' or '\u2029');
    }
}
