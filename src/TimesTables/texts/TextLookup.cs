using System.Globalization;

namespace GameTexts;

/// <summary>
/// Where every shown text and every shown value comes from: the words by name from the language in use (English
/// where that language lacks one), and numbers, seconds and dates formatted by its culture (invariant for English).
/// </summary>
public static partial class Texts
{
    // Null for English: static fields of partial files start in no set order, so English is not copied here.
    private static Language? _language;

    /// <summary>The language in use; English until another is chosen.</summary>
    public static Language Language => _language ?? Languages.English;

    /// <summary>The culture values are formatted in.</summary>
    public static CultureInfo Culture => _language?.Culture ?? CultureInfo.InvariantCulture;

    /// <summary>
    /// Switches the language, its culture and its counts for the whole process; screens built afterwards take its
    /// words. Event lines, the answers file and the stored settings never go through here: they stay invariant.
    /// </summary>
    public static void Use(Language language)
    {
        ArgumentNullException.ThrowIfNull(language);
        _language = language;
    }

    public static string Get(TextName name) => Lookup(_language?.Table ?? English, name);

    /// <summary>The text with its values in place; a value that is a number is written in the culture in use.</summary>
    public static string Format(TextName name, params object?[] values) => string.Format(Culture, Get(name), values);

    /// <summary>The form the language's rule takes for the count, with the count in it: "1 fact", "3 facts"; "2 fakty", "5 faktów".</summary>
    public static string Count(int count, TextName one, TextName few, TextName many) => Format(
        Language.Plural(count) switch
        {
            PluralForm.One => one,
            PluralForm.Few => few,
            _ => many,
        },
        Number(count));

    public static string Number(int value) => value.ToString(Culture);

    /// <summary>Whole seconds, as the menu offers them: "6 s".</summary>
    public static string Seconds(int seconds) => Format(TextName.Seconds, Number(seconds));

    /// <summary>Seconds to a tenth, halves rounded up, as the results board shows them: "2.4 s".</summary>
    public static string Tenths(double seconds) =>
        Format(TextName.Seconds, Math.Round(seconds, 1, MidpointRounding.AwayFromZero).ToString("0.0", Culture));

    /// <summary>Seconds with a tenth only where there is one: "3 s", "2.5 s".</summary>
    public static string ShortSeconds(double seconds) => Format(TextName.Seconds, seconds.ToString("0.#", Culture));

    /// <summary>A moment to the minute, as the report's subtitle shows it.</summary>
    public static string Minute(DateTime moment) => moment.ToString("yyyy-MM-dd HH:mm", Culture);

    /// <summary>Items one after another with the language's separator.</summary>
    public static string List(IEnumerable<string> items) => string.Join(Get(TextName.ListSeparator), items);

    /// <summary>A text of a language, else the English one, else the name itself so that a gap shows and nothing fails.</summary>
    internal static string Lookup(IReadOnlyDictionary<TextName, string> language, TextName name) =>
        language.TryGetValue(name, out string? text) ? text
        : English.TryGetValue(name, out string? english) ? english
        : name.ToString();
}
