/*
 * Walks through all language tables to compare them with English, then checks plural forms, number
 * formats and the choice of a language from a locale name, the environment or a stored index.
 * Tests that format text go through InLanguage, because Texts reads one language shared by the
 * whole process. Tests on tables and locales ask Languages directly and switch nothing. Both test
 * classes that switch the language join LanguageCollection, which keeps them from running beside
 * other tests.
 */
using System.Text.RegularExpressions;
using GameTexts;

namespace GameTests.TextTable;

/// <summary>Every language's table against English, its counts and its numbers, and how the system's locale picks one.</summary>
[Collection(LanguageCollection.Name)]
public partial class LanguageTests
{
    /// <summary>
    /// Taken from the list of languages, so a newly added one is tested without a change here.
    /// </summary>
    public static TheoryData<string> Codes => new(Languages.All.Select(l => l.Code));

    [Theory]
    [MemberData(nameof(Codes))]
    public void Every_language_has_every_text_with_the_same_placeholders_as_English(string code)
    {
        Language language = Languages.ByCode(code)!;
        // Faults are gathered rather than asserted one by one, so one run reports everything wrong
        // with a language.
        List<string> faults = [];
        foreach (TextName name in Enum.GetValues<TextName>())
        {
            if (!language.Table.TryGetValue(name, out string? text) || string.IsNullOrWhiteSpace(text))
            {
                faults.Add($"{name} is missing");
                // Without a text there is nothing to compare, and the checks below would be handed
                // null or blank.
                continue;
            }

            string english = Texts.English[name];
            // Compared as sets: a translation may reorder or repeat placeholders, but not drop or
            // add one. The format is part of the match, so {0} and {0:0.0} count as different.
            if (!Holes(text).SetEquals(Holes(english)))
            {
                faults.Add($"{name} has {string.Join(" ", Holes(text).Order())} where English has {string.Join(" ", Holes(english).Order())}");
            }

            // Bold marks name a button; they must stay pairs.
            if (Regex.Count(text, "<b>") != Regex.Count(text, "</b>"))
            {
                faults.Add($"{name} has unpaired bold marks");
            }
        }

        Assert.True(faults.Count == 0, $"{code}: {string.Join("; ", faults)}");
    }

    [Fact]
    public void A_bold_button_name_in_a_help_text_is_that_button_s_caption()
    {
        (TextName Body, TextName Button)[] named =
        [
            (TextName.PickTablesBody, TextName.Play), (TextName.AnswerBody, TextName.Enter),
            (TextName.InstructionsBody, TextName.Enter), (TextName.CountdownBody, TextName.NoTimer),
        ];
        // If a button's caption is translated anew, the help text that names it must change too,
        // or this fails.
        Assert.All(Languages.All, language => Assert.All(named, pair =>
            Assert.Contains($"<b>{language.Table[pair.Button]}</b>", language.Table[pair.Body])));
    }

    [Fact]
    public void Codes_indexes_and_own_names_are_unique_and_indexes_start_after_follow_the_system()
    {
        Assert.Equal(Languages.All.Count, Languages.All.Select(l => l.Code).Distinct().Count());
        Assert.Equal(Languages.All.Count, Languages.All.Select(l => l.OwnName).Distinct().Count());
        Assert.Equal(Languages.All.Count, Languages.All.Select(l => l.Index).Distinct().Count());
        // An index is what gets stored as the player's choice, so one equal to FollowSystem could
        // not be told from no choice.
        Assert.All(Languages.All, l => Assert.True(l.Index > Languages.FollowSystem));
    }

    /// <summary>
    /// The cases sit where the rules part. 0 is plural in English but singular in French; 21 takes
    /// the "many" form in Polish but the "one" form in Ukrainian; 12 and 112 take "many" in Polish
    /// although 22 takes "few".
    /// </summary>
    [Theory]
    [InlineData("en", 0, "0 facts")]
    [InlineData("en", 1, "1 fact")]
    [InlineData("en", 3, "3 facts")]
    [InlineData("fr", 0, "0 calcul")]
    [InlineData("fr", 2, "2 calculs")]
    [InlineData("pl", 1, "1 działanie")]
    [InlineData("pl", 3, "3 działania")]
    [InlineData("pl", 5, "5 działań")]
    [InlineData("pl", 12, "12 działań")]
    [InlineData("pl", 21, "21 działań")]
    [InlineData("pl", 22, "22 działania")]
    [InlineData("pl", 112, "112 działań")]
    [InlineData("uk", 1, "1 приклад")]
    [InlineData("uk", 4, "4 приклади")]
    [InlineData("uk", 11, "11 прикладів")]
    [InlineData("uk", 21, "21 приклад")]
    [InlineData("uk", 24, "24 приклади")]
    [InlineData("uk", 25, "25 прикладів")]
    [InlineData("de", 1, "1 Aufgabe")]
    [InlineData("de", 7, "7 Aufgaben")]
    public void Counts_follow_the_language_s_rule(string code, int count, string shown) =>
        InLanguage(code, () => Assert.Equal(shown, Texts.Count(count, TextName.FactOne, TextName.FactFew, TextName.FactMany)));

    [Theory]
    [InlineData("en", "2.4 s", "2026-03-14 09:05")]
    [InlineData("de", "2,4 s", "2026-03-14 09:05")]
    [InlineData("fr", "2,4 s", "2026-03-14 09:05")]
    [InlineData("nl", "2,4 s", "2026-03-14 09:05")]
    [InlineData("uk", "2,4 с", "2026-03-14 09:05")]
    public void Times_are_written_with_the_language_s_decimal_mark(string code, string tenths, string minute) => InLanguage(code, () =>
    {
        // 2.37 is rounded to one decimal, 2.4, before the language's mark is put in.
        Assert.Equal(tenths, Texts.Tenths(2.37));
        // The date keeps the same year-first form in every language; only the decimal mark and the
        // unit vary.
        Assert.Equal(minute, Texts.Minute(new DateTime(2026, 3, 14, 9, 5, 0, DateTimeKind.Local)));
        // No thousands separator is written in any of these languages.
        Assert.Equal("1234", Texts.Number(1234));
    });

    /// <summary>
    /// Only the language part counts: territory, encoding and modifier are ignored, so nl_BE@euro
    /// gives nl. C, POSIX, a language without a table, an empty name and null all end at English.
    /// </summary>
    [Theory]
    [InlineData("de_DE.UTF-8", "de")]
    [InlineData("uk_UA.UTF-8", "uk")]
    [InlineData("pt_BR", "pt")]
    [InlineData("fr", "fr")]
    [InlineData("nl_BE@euro", "nl")]
    [InlineData("C", "en")]
    [InlineData("POSIX", "en")]
    [InlineData("C.UTF-8", "en")]
    [InlineData("ja_JP.UTF-8", "en")]
    [InlineData("", "en")]
    [InlineData(null, "en")]
    public void A_locale_name_picks_its_language_or_English(string? locale, string code) =>
        Assert.Equal(code, Languages.FromLocale(locale).Code);

    [Fact]
    public void On_Linux_LC_ALL_wins_over_LC_MESSAGES_which_wins_over_LANG()
    {
        // On other systems the test returns at once and counts as passed.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        // The lookup is passed in as a function, so a dictionary stands for the environment and
        // the real variables are left alone.
        var env = new Dictionary<string, string?> { ["LANG"] = "de_DE.UTF-8", ["LC_MESSAGES"] = "fr_FR.UTF-8", ["LC_ALL"] = "pl_PL.UTF-8" };
        Assert.Equal("pl", Languages.FromSystem(env.GetValueOrDefault).Code);
        // An empty variable counts as unset and the next one decides; removing LC_MESSAGES below
        // does the same for a missing one.
        env["LC_ALL"] = string.Empty;
        Assert.Equal("fr", Languages.FromSystem(env.GetValueOrDefault).Code);
        env.Remove("LC_MESSAGES");
        Assert.Equal("de", Languages.FromSystem(env.GetValueOrDefault).Code);

        // A stored choice wins over the system; "follow the system" and a value no control writes do not.
        Assert.Equal("uk", Languages.Chosen(9, env.GetValueOrDefault).Code);
        Assert.Equal("de", Languages.Chosen(Languages.FollowSystem, env.GetValueOrDefault).Code);
        Assert.Equal("de", Languages.Chosen(77, env.GetValueOrDefault).Code);
    }

    /// <summary>Runs with the language in use, then puts English back.</summary>
    internal static void InLanguage(string code, Action check)
    {
        // The code must be one that Languages knows, since ByCode's result is used without a null
        // check.
        Texts.Use(Languages.ByCode(code)!);
        try
        {
            check();
        }
        finally
        {
            // Runs even when the check throws, so a failed assertion does not leave its language
            // to the next test.
            Texts.Use(Languages.English);
        }
    }

    /// <summary>
    /// Gives the distinct placeholders as written, so "{0} x {1} = {0}" yields {0} and {1}.
    /// </summary>
    private static HashSet<string> Holes(string text) => [.. Placeholder().Matches(text).Select(m => m.Value)];

    /// <summary>
    /// Matches a number in braces with an optional format after a colon, such as {0} or {1:0.0};
    /// braces around anything else are not placeholders.
    /// </summary>
    [GeneratedRegex(@"\{\d+(:[^}]*)?\}")]
    private static partial Regex Placeholder();
}

/// <summary>The language is the process's own: tests that switch it run alone, never beside a test reading English.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class LanguageCollection
{
    /// <summary>
    /// Shared by the definition and the test classes, as xUnit joins them by this string; attribute
    /// arguments must be constants.
    /// </summary>
    public const string Name = "Language";
}
