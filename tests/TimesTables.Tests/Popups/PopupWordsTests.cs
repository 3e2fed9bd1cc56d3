/*
 * Drives a headless game from its menu into the parents' corner and checks the popups opened
 * there. Clicks raise a popup, half a second is let pass, and then the card's nodes are asked what
 * they show. The first test also draws a frame, so that words, colours and positions are compared
 * as drawn. Both tests read the same default popup card, since About, the report message and the
 * forget message all appear on it.
 */
using GameKit;
using GameTexts;
using Platform;
using TimesTablesApp.Screens;
using VorlaPopupManager;

namespace GameTests.PopUpTests;

/// <summary>What the parents' corner's popups say and how they head it: blue headings, the version line in About alone.</summary>
public sealed class PopupWordsTests
{
    private const string Card = "PopUps/CustomContent/DefaultPopup/Holder/Card";

    [Theory]
    [InlineData("About", "Times Tables", true)]
    [InlineData("Save a report", null, false)]
    public void The_information_popup_shows_the_version_line_only_for_About(string action, string? heading, bool version)
    {
        using var game = HeadlessGame.Start("Menu", seed: 5);
        ParentsCornerTests.OpenCorner(game);
        game.Click(action);
        if (action == "Save a report")
        {
            // The report is written on a worker; its message comes when it is done.
            game.WaitForBackground(() => game.Events.Any(e => e.StartsWith("report ", StringComparison.Ordinal)), 20, "the report");
        }

        game.Seconds(0.5);
        Assert.Equal(version, game.IsShown(Card + "/Version"));
        Assert.Equal(heading is not null, game.IsShown(Card + "/Heading"));
        DrawnFrame frame = DrawnFrame.Of(game, Palette.Background);
        RectF card = game.PixelRect(Card);
        // A drawn text belongs to the card when its centre lies within the card's rectangle, which
        // leaves out whatever else the frame drew.
        List<DrawnText> words = frame.Texts.Where(t => card.Contains(new System.Numerics.Vector2(t.Rect.X + (t.Rect.Width / 2), t.Rect.Y + (t.Rect.Height / 2)))).ToList();
        Assert.Equal(version, words.Any(t => t.Text == "Version:"));
        if (heading is null)
        {
            return;
        }

        // The heading is blue, near the card's top, and the text starts under it.
        Assert.Equal(heading, game.Text(Card + "/Heading"));
        Assert.Equal(Palette.Primary, game.ColorOf(Card + "/Heading"));
        // The drawn texts are matched word by word, so only the first word is looked for: "Times"
        // stands for "Times Tables".
        DrawnText title = words.First(t => t.Text == heading.Split(' ')[0]);
        DrawnText body = words.First(t => t.Text == Texts.Get(TextName.AboutText).Split(' ')[0]);
        // The heading must begin within the top fifth of the card: under 100 px down on a card 500
        // px high.
        Assert.True(title.Rect.Y - card.Y < card.Height * 0.2f, $"the heading starts {title.Rect.Y - card.Y} px under the card's top edge, of {card.Height}");
        Assert.True(body.Rect.Y >= title.Rect.YMax, $"the text's first word at {body.Rect} runs into the heading at {title.Rect}");
    }

    [Fact]
    public void The_forget_message_has_no_version_line_and_every_popup_heading_is_blue()
    {
        using var game = HeadlessGame.Start("Menu", seed: 5);
        ParentsCornerTests.OpenCorner(game);
        Assert.Equal(Palette.Primary, game.ColorOf("PopUps/CustomContent/ParentsCorner/Holder/Card/Heading"));
        game.Click("Send feedback");
        game.Seconds(0.5);
        Assert.Equal(Palette.Primary, game.ColorOf("PopUps/CustomContent/FeedbackPopup/Holder/Card/Heading"));
        game.Click("PopUps/CustomContent/FeedbackPopup/Holder/Card/CloseButton");
        game.Seconds(0.5);
        game.Click("Forget history");
        game.Seconds(0.5);
        // "Forget history" alone does not give the message; this second click is what leads to the
        // event and the text checked below.
        game.Click("Forget");
        game.Seconds(0.5);
        Assert.Contains("history forgotten", game.Events);
        Assert.Contains("The history is forgotten", game.Text(Card + "/Description"), StringComparison.Ordinal);
        Assert.False(game.IsShown(Card + "/Version"));
    }
}
