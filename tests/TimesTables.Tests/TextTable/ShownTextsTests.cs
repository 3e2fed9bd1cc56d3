using System.Globalization;
using System.Text.RegularExpressions;
using GameKit;
using GameProfiles;
using GameTexts;
using Platform;
using TimesTablesApp.Screens;
using VorlaPopupManager;
using VorlaProgress;

namespace GameTests.TextTable;

/// <summary>
/// Every text a child or a parent sees comes from the table of texts: each screen and popup is opened as a child
/// or a parent would reach it, and every label it draws must be a table text, a table text with values in its
/// places, a number, a language's own name, or what the player typed.
/// </summary>
[Collection(LanguageCollection.Name)]
public partial class ShownTextsTests
{
    public static TheoryData<string, string> LanguagesAndStates
    {
        get
        {
            var data = new TheoryData<string, string>();
            foreach (Language language in Languages.All)
            {
                foreach (string state in ScreenStates.All.Keys)
                {
                    data.Add(language.Code, state);
                }
            }

            return data;
        }
    }

    [Theory]
    [MemberData(nameof(LanguagesAndStates))]
    public void Every_text_shown_comes_from_the_language_s_table(string language, string state)
    {
        ScreenState what = ScreenStates.All[state];
        using HeadlessGame game = what.OpenIn(language);
        try
        {
            Assert.Null(what.Mismatch(game));
            Assert.Equal(language, Texts.Language.Code);

            List<string> shown = Shown(game);
            Assert.NotEmpty(shown);
            List<string> strays = Strays(game);
            Assert.True(strays.Count == 0, $"{state} in {language} shows texts that are not in its table: {string.Join(" | ", strays)}");
            Assert.Empty(game.Errors);
        }
        finally
        {
            Texts.Use(Languages.English);
        }
    }

    [Fact]
    public void A_literal_on_a_screen_is_caught_and_a_typed_text_or_a_value_is_not()
    {
        using HeadlessGame game = HeadlessGame.Start("Menu");
        Node board = game.Find("MenuCanvas/Board");
        board.CreateChild("Stray").AddComponent(new Label { Text = "Pick a table" });
        board.CreateChild("Filled").AddComponent(new Label { Text = Texts.Format(TextName.QuestionCounter, 3, 10) });
        Node typed = board.CreateChild("Typed");
        typed.AddComponent(new TextField { TextLabel = typed.AddComponent(new Label()), Text = "Pick a table" });
        Node named = board.CreateChild("Named");
        named.AddComponent(new Label { Text = "Pick a name" });
        named.AddComponent(new ChildsName());
        board.CreateChild("Listed").AddComponent(new Label { Text = Texts.List([Texts.Get(TextName.NumberTwo), Texts.Get(TextName.NumberNine)]) });
        game.Frames(2);

        List<string> strays = Strays(game);
        Assert.Equal(["Pick a table"], strays);
        Assert.Contains("Question: 3 / 10", Shown(game));
    }

    [Fact]
    public void Every_registered_scene_and_popup_is_walked_or_left_out_by_name()
    {
        List<string> missing = ScreenStates.Uncovered();
        Assert.True(missing.Count == 0, $"not walked for their texts: {string.Join(", ", missing)}");
    }

    /// <summary>Every text a label draws now.</summary>
    private static List<string> Shown(HeadlessGame game) =>
        [.. game.Runtime.FindAll<Label>(includeInactive: false).Where(l => l.IsActiveAndEnabled && l.PlainText.Trim().Length > 0).Select(l => l.Text)];

    /// <summary>The texts drawn now that are neither from the table nor values.</summary>
    private static List<string> Strays(HeadlessGame game)
    {
        var typed = game.Runtime.FindAll<TextField>(includeInactive: false)
            .Where(f => f.Text.Length > 0 && f.TextLabel is not null)
            .Select(f => f.TextLabel!)
            .ToHashSet();
        return
        [
            .. game.Runtime.FindAll<Label>(includeInactive: false)
                .Where(l => l.IsActiveAndEnabled && l.PlainText.Trim().Length > 0 && !typed.Contains(l) && l.Node.GetComponent<ChildsName>() is null && !FromTable(l.Text))
                .Select(l => l.Text),
        ];
    }

    /// <summary>
    /// A table text as it is or with values in its places, a number, or a list of those (the gate's words, the
    /// answers typed, where one left empty is an empty item).
    /// </summary>
    private static bool FromTable(string text) =>
        One(text) || text.Split(Texts.Get(TextName.ListSeparator)).All(item => item.Length == 0 || One(item));

    // A language's own name ("Deutsch") is its own word in every language, listed where a parent chooses one.
    private static bool One(string text) =>
        Number().IsMatch(text) || Languages.All.Any(l => l.OwnName == text) || Patterns[Texts.Language.Code].Value.Any(p => p.IsMatch(text));

    // Each text of a language as a pattern: "{0}" and "{1:0.0}" stand for any value that is not empty.
    private static readonly Dictionary<string, Lazy<Regex[]>> Patterns = Languages.All.ToDictionary(
        l => l.Code,
        l => new Lazy<Regex[]>(() =>
        [
            .. l.Table.Values.Select(t => new Regex("^" + Regex.Replace(Regex.Escape(t), @"\\\{\d+(:[^}]*)?}", ".+?") + "$", RegexOptions.Singleline)),
        ]));

    [GeneratedRegex(@"^\d+$")]
    private static partial Regex Number();
}
