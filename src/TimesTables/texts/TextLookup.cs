using System.Globalization;

namespace GameTexts;

/// <summary>
/// Where every shown text and every shown value comes from: the words by name from the language in use (English
/// where that language lacks one), and numbers, seconds and dates formatted by its culture, invariant today.
/// </summary>
public static partial class Texts
{
    // Null for English: static fields of partial files start in no set order, so English is not copied here.
    private static IReadOnlyDictionary<TextName, string>? _language;

    /// <summary>The culture values are formatted in.</summary>
    public static CultureInfo Culture { get; private set; } = CultureInfo.InvariantCulture;

    /// <summary>Switches the language and its culture; screens built afterwards take its words.</summary>
    public static void Use(IReadOnlyDictionary<TextName, string> language, CultureInfo culture)
    {
        ArgumentNullException.ThrowIfNull(language);
        ArgumentNullException.ThrowIfNull(culture);
        _language = language;
        Culture = culture;
    }

    public static string Get(TextName name) => Lookup(_language ?? English, name);

    /// <summary>The text with its values in place; a value that is a number is written in the culture in use.</summary>
    public static string Format(TextName name, params object?[] values) => string.Format(Culture, Get(name), values);

    /// <summary>The one form or the other, by the count, with the count in it: "1 fact", "3 facts".</summary>
    public static string Count(int count, TextName one, TextName many) => Format(count == 1 ? one : many, Number(count));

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
