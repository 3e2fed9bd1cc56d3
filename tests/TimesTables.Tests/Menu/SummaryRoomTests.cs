using GameKit;
using Platform;
using TimesTablesApp.Screens;

namespace GameTests.Menu;

/// <summary>The menu's summary line has room of its own: clear of the window's bottom edge and of the play row above it.</summary>
public sealed class SummaryRoomTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(800, 600)]
    [InlineData(1080, 1920)]
    [InlineData(480, 360)]
    public void The_summary_is_drawn_clear_of_the_bottom_edge_and_of_play(int width, int height)
    {
        using HeadlessGame game = HeadlessGame.Start("Menu", width: width, height: height);
        string summary = game.Text(MenuControls.Board + "/Summary");
        DrawnFrame frame = DrawnFrame.Of(game, Palette.Background);
        RectF row = game.PixelRect(MenuControls.Board + "/PlayRow");
        var words = frame.Texts.Where(t => summary.Contains(t.Text, StringComparison.Ordinal) && t.Rect.Y >= row.Y).ToList();
        Assert.NotEmpty(words);

        // A word's rectangle is its whole line, descenders included.
        float bottom = words.Max(w => w.Rect.YMax), top = words.Min(w => w.Rect.Y);
        float margin = Math.Max(6, height * 0.02f);
        Assert.True(height - bottom >= margin, $"the summary ends {height - bottom:0.#} px from the window's bottom edge (its box {game.PixelRect(MenuControls.Board + "/Summary")}, the board {game.PixelRect(MenuControls.Board)}, words {string.Join(", ", words.Select(w => w.Rect))})");
        Assert.True(top >= row.YMax, $"the summary starts at {top:0.#}, inside the play row that ends at {row.YMax:0.#}");
    }
}
