using System.Globalization;

namespace GameTexts;

/// <summary>Which of a count's forms a language takes: "1 fact", "3 facts"; Polish and Ukrainian tell 2-4 from 5+.</summary>
public enum PluralForm
{
    One,
    Few,
    Many,
}

/// <summary>
/// A language the game speaks: its code, its name in its own words (as the parents' corner lists it), its table,
/// the culture its values are written in and its rule for counts. <see cref="Index"/> is what the stored setting
/// holds: fixed per language, never renumbered.
/// </summary>
public sealed record Language(int Index, string Code, string OwnName, IReadOnlyDictionary<TextName, string> Table, CultureInfo Culture, Func<int, PluralForm> Plural);

/// <summary>Every language of the game, and how the system's language picks one.</summary>
public static class Languages
{
    /// <summary>The stored value for "follow the system's language".</summary>
    public const int FollowSystem = 0;

    /// <summary>A new language is one table file and one line here, with the next free index.</summary>
    public static readonly IReadOnlyList<Language> All =
    [
        new(1, "en", "English", Texts.English, CultureInfo.InvariantCulture, OneOrMany),
        new(2, "de", "Deutsch", Texts.German, DecimalComma, OneOrMany),
        new(3, "fr", "Français", Texts.French, DecimalComma, ZeroOrOneOrMany),
        new(4, "es", "Español", Texts.Spanish, DecimalComma, OneOrMany),
        new(5, "it", "Italiano", Texts.Italian, DecimalComma, OneOrMany),
        new(6, "nl", "Nederlands", Texts.Dutch, DecimalComma, OneOrMany),
        new(7, "pl", "Polski", Texts.Polish, DecimalComma, PolishCounts),
        new(8, "pt", "Português", Texts.Portuguese, DecimalComma, OneOrMany),
        new(9, "uk", "Українська", Texts.Ukrainian, DecimalComma, EastSlavicCounts),
    ];

    public static Language English => All[0];

    /// <summary>
    /// How the languages write numbers: whole numbers without grouping and a decimal comma ("2,4 s"). Built on the
    /// invariant culture rather than looked up by name, because the desktop build carries no culture data
    /// (globalization-invariant), and so every machine writes the same.
    /// </summary>
    private static CultureInfo DecimalComma
    {
        get
        {
            var culture = (CultureInfo)CultureInfo.InvariantCulture.Clone();
            culture.NumberFormat.NumberDecimalSeparator = ",";
            culture.NumberFormat.NumberGroupSeparator = "\u00A0";
            return CultureInfo.ReadOnly(culture);
        }
    }

    /// <summary>The language of a code ("de", "pt"), or null for one the game does not speak.</summary>
    public static Language? ByCode(string? code) => All.FirstOrDefault(l => string.Equals(l.Code, code, StringComparison.OrdinalIgnoreCase));

    /// <summary>The language a stored setting names; "follow the system" and unknown values take the system's.</summary>
    public static Language Chosen(int stored, Func<string, string?> environment) =>
        All.FirstOrDefault(l => l.Index == stored) ?? FromSystem(environment);

    /// <summary>
    /// The system's language: on Linux and the BSDs the first of LC_ALL, LC_MESSAGES and LANG that is set
    /// ("de_DE.UTF-8" is German; "C", "POSIX" and a language the game does not speak are English); elsewhere
    /// the user's interface culture.
    /// </summary>
    public static Language FromSystem(Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            return ByCode(CultureInfo.CurrentUICulture.TwoLetterISOLanguageName) ?? English;
        }

        return FromLocale(new[] { "LC_ALL", "LC_MESSAGES", "LANG" }.Select(environment).FirstOrDefault(v => !string.IsNullOrEmpty(v)));
    }

    /// <summary>A POSIX locale name as the game reads it: "uk_UA.UTF-8", "pt_BR", "fr", "de_AT@euro".</summary>
    public static Language FromLocale(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale))
        {
            return English;
        }

        int end = locale.IndexOfAny(['_', '.', '@', '-']);
        return ByCode(end < 0 ? locale : locale[..end]) ?? English;
    }

    private static PluralForm OneOrMany(int n) => n == 1 ? PluralForm.One : PluralForm.Many;

    private static PluralForm ZeroOrOneOrMany(int n) => n is 0 or 1 ? PluralForm.One : PluralForm.Many;

    // 1; 2-4, 22-24... but not 12-14; the rest.
    private static PluralForm PolishCounts(int n) =>
        n == 1 ? PluralForm.One : IsFew(n) ? PluralForm.Few : PluralForm.Many;

    // 1, 21, 31... but not 11; 2-4, 22-24... but not 12-14; the rest.
    private static PluralForm EastSlavicCounts(int n) =>
        n % 10 == 1 && n % 100 != 11 ? PluralForm.One : IsFew(n) ? PluralForm.Few : PluralForm.Many;

    private static bool IsFew(int n) => n % 10 is >= 2 and <= 4 && n % 100 is < 12 or > 14;
}
