/*
 * Checks the table of texts from two sides: the first test compares the `TextName` enum with the
 * English table and with the game's source read as plain text, and the others call the lookup and
 * formatting helpers with small fixed inputs. The source scan needs the repository's `src` folder
 * on disk, since `UsedNames` matches words in files, not compiled references.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using GameTexts;

namespace GameTests.TextTable;

/// <summary>The table itself: every name has its English words, every English text is used, a language falls back to English.</summary>
public partial class TextTableTests
{
    [Fact]
    public void Every_name_has_an_English_text_and_every_English_text_is_used_by_the_game()
    {
        // A name missing from the table yields null here, so it fails with its own name in the
        // message instead of throwing on lookup.
        Assert.All(Enum.GetValues<TextName>(), name => Assert.False(string.IsNullOrWhiteSpace(Texts.English.GetValueOrDefault(name)), $"{name} has no English text"));

        // Used: named somewhere in the game's source outside the tables themselves (the formatting place counts).
        string src = Path.Combine(Repository.Root(), "src");
        // The tables mention the names they define, so scanning them too would make those names
        // count as used.
        string code = string.Join(
            "\n",
            Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories)
                .Where(f => !(Path.GetDirectoryName(Path.GetRelativePath(src, f)) == Path.Combine("TimesTables", "texts") && Path.GetFileName(f).StartsWith("Texts", StringComparison.Ordinal)))
                .Select(File.ReadAllText));
        // The whole identifier is captured, so `TextName.FactOne` marks only `FactOne`. A mention
        // in a comment counts as well, while a name built at run time does not.
        var used = UsedNames().Matches(code).Select(m => m.Groups[1].Value).ToHashSet();
        List<TextName> unused = [.. Enum.GetValues<TextName>().Where(n => !used.Contains(n.ToString()))];
        Assert.True(unused.Count == 0, $"texts no screen or component uses: {string.Join(", ", unused)}");
    }

    [Fact]
    public void A_language_without_a_text_falls_back_to_English()
    {
        var partly = new Dictionary<TextName, string> { [TextName.Play] = "Spielen" };
        Assert.Equal("Spielen", Texts.Lookup(partly, TextName.Play));
        Assert.Equal("Menu", Texts.Lookup(partly, TextName.Menu));
        Assert.Equal("Menu", Texts.Lookup(new Dictionary<TextName, string>(), TextName.Menu));
    }

    /// <summary>
    /// 1.25 is exact in binary, a true tie: rounding halves to even would give 1.2.
    /// </summary>
    [Theory]
    [InlineData(0.04, "0.0 s")]
    [InlineData(1.25, "1.3 s")]
    [InlineData(12.0, "12.0 s")]
    public void Seconds_to_a_tenth_round_halves_up(double seconds, string shown) => Assert.Equal(shown, Texts.Tenths(seconds));

    [Fact]
    public void Counts_take_the_one_form_only_for_one_and_values_are_invariant()
    {
        Assert.Equal("1 fact", Texts.Count(1, TextName.FactOne, TextName.FactFew, TextName.FactMany));
        Assert.Equal("0 facts", Texts.Count(0, TextName.FactOne, TextName.FactFew, TextName.FactMany));
        Assert.Equal("1234 answers", Texts.Count(1234, TextName.AnswerOne, TextName.AnswerFew, TextName.AnswerMany));
        // The 59 seconds are dropped, not rounded up to 09:06.
        Assert.Equal("2026-03-14 09:05", Texts.Minute(new DateTime(2026, 3, 14, 9, 5, 59, DateTimeKind.Local)));
        Assert.Same(CultureInfo.InvariantCulture, Texts.Culture);
    }

    [GeneratedRegex(@"\bTextName\.(\w+)")]
    private static partial Regex UsedNames();
}
