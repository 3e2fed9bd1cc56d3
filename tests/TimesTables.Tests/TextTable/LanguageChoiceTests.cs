/*
 * Opens the language popup from a named screen state or through the parents' corner, clicks a
 * choice and reads the result from the event log, the settings store and the labels on screen. A
 * choice's number, as in Choice2, is also the value stored for it, with 0 meaning that the
 * system's language is followed. Texts keeps one language for the whole process, so tests that may
 * leave another in use restore English in a finally block.
 */
using GameKit;
using GameTexts;
using VorlaPopupManager;

namespace GameTests.TextTable;

/// <summary>The parents' corner's choice of language: it is stored, said and shown at once; the system's is the default.</summary>
[Collection(LanguageCollection.Name)]
public class LanguageChoiceTests
{
    /// <summary>
    /// Path prefix of everything clicked in the popup; a control's name is appended to it.
    /// </summary>
    private const string Choice = "PopUps/CustomContent/LanguagePopup/Holder/Card/";

    [Fact]
    public void A_language_chosen_in_the_corner_is_stored_said_and_shown_at_once()
    {
        try
        {
            using HeadlessGame game = ScreenStates.All["choice of language"].OpenIn("en");
            Assert.Contains("language en", game.Events);
            // Each language is listed under its own name, so the Ukrainian one is readable while
            // English is in use.
            Assert.Contains(game.Runtime.FindAll<Platform.UI.Label>(includeInactive: false), l => l.Text == "Українська");

            game.Click(Choice + "Choice2");
            game.Seconds(1);
            // The start logs a menu scene too, so only events from the language change onwards
            // prove that the menu was loaded again.
            int said = game.Events.ToList().IndexOf("language de");
            Assert.True(said >= 0 && game.Events.Skip(said).Contains("scene Menu"), string.Join(" | ", game.Events));

            // The fallback of -1 is no language's index, so it can't be mistaken for a stored
            // choice.
            Assert.Equal(2, game.Store.GetInt(Settings.Language.Key, -1));
            Assert.Equal("de", Texts.Language.Code);
            Assert.Contains(game.Runtime.FindAll<Platform.UI.Label>(includeInactive: false), l => l.Text == "Spielen");
            // Choosing closes the whole stack of popups, the corner included, unlike the close
            // button.
            Assert.Null(PopUpManager.Instance?.Top);

            // The popups are built again in the new words: the corner now names German as the language in use.
            TimesTablesApp.Screens.Popups.OpenParentsCorner();
            game.Seconds(0.5);
            Assert.Contains(game.Runtime.FindAll<Platform.UI.Label>(includeInactive: false), l => l.Text == "Sprache: Deutsch");
            Assert.Empty(game.Errors);
        }
        finally
        {
            Texts.Use(Languages.English);
        }
    }

    [Fact]
    public void Closing_the_choice_changes_nothing_and_the_corner_comes_back()
    {
        using HeadlessGame game = ScreenStates.All["choice of language"].OpenIn("en");
        game.Click(Choice + "CloseButton");
        game.Seconds(0.5);
        Assert.Equal(-1, game.Store.GetInt(Settings.Language.Key, -1));
        Assert.Equal("ParentsCorner", PopUpManager.Instance?.Top?.Node.Name);
        // The single language event is the one from the start; a second would mean the language
        // was applied again.
        Assert.Single(game.Events, e => e.StartsWith("language ", StringComparison.Ordinal));
    }

    /// <summary>
    /// 77 belongs to no language, so the popup marks Choice0, just as it does for a stored 0.
    /// </summary>
    [Theory]
    [InlineData(2, "Choice2")]
    [InlineData(0, "Choice0")]
    [InlineData(77, "Choice0")]
    public void Only_the_choice_in_use_is_filled(int stored, string marked)
    {
        try
        {
            using HeadlessGame game = HeadlessGame.Start("Menu", settings: [(Settings.Language.Key, stored)]);
            TimesTablesApp.Screens.Popups.OpenParentsCorner();
            game.Seconds(0.5);
            game.Click("PopUps/CustomContent/ParentsCorner/Holder/Card/Actions/LanguageButton");
            game.Seconds(0.5);
            // Collects every filled choice from 0 to 9, so the comparison fails on a second filled
            // one as well as on a wrong one.
            List<string> filled =
            [
                .. Enumerable.Range(0, 10)
                    .Select(i => "Choice" + i.ToString(System.Globalization.CultureInfo.InvariantCulture))
                    .Where(name => game.Get<Platform.UI.Image>(Choice + name).Color == TimesTablesApp.Screens.Palette.Primary),
            ];
            Assert.Equal([marked], filled);
        }
        finally
        {
            Texts.Use(Languages.English);
        }
    }

    /// <summary>
    /// 9 is Ukrainian and beats the Polish system; 0 and the unknown 42 both leave the decision to
    /// the system.
    /// </summary>
    [Theory]
    [InlineData(0, "pl", "pl")]
    [InlineData(9, "pl", "uk")]
    [InlineData(42, "fr", "fr")]
    public void A_stored_choice_wins_over_the_system_s_language(int stored, string system, string shown)
    {
        try
        {
            using HeadlessGame game = HeadlessGame.Start("Menu", settings: [(Settings.Language.Key, stored)], language: system);
            Assert.Equal("language " + shown, game.Events.First(e => e.StartsWith("language ", StringComparison.Ordinal)));
            Assert.Equal(shown, Texts.Language.Code);
        }
        finally
        {
            Texts.Use(Languages.English);
        }
    }
}
