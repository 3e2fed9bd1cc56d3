using GameKit;
using GameProfiles;
using GameTexts;
using Platform.Storage;

namespace GameTests.Profiles;

public sealed class WhoIsPlayingTests
{
    private static readonly (string, int)[] FirstChildsChoices =
        [(Settings.PlayerUsingCustomSettings.Key, 1), (TimesTables.threeTimesTable.ToString(), 1), (TimesTables.twoTimesTable.ToString(), 0), (TimesTables.fiveTimesTable.ToString(), 0), (TimesTables.tenTimesTable.ToString(), 0)];

    [Fact]
    public void With_one_profile_the_splash_leads_to_the_menu_as_before()
    {
        using var game = HeadlessGame.Start("Splash");
        game.WaitForScene("Menu");
        Assert.DoesNotContain(game.Events, e => e.StartsWith("profile", StringComparison.Ordinal) || e == "scene Players");
    }

    [Fact]
    public void With_three_the_splash_asks_who_plays_and_a_click_opens_the_menu_on_that_childs_own_choices()
    {
        using var game = HeadlessGame.Start("Splash", settings: FirstChildsChoices, profiles: ["Player 1", "Ada", "Sam"]);
        game.WaitForScene("Players");
        Assert.Equal(["Player 1", "Ada", "Sam"], game.Runtime.FindAll<ChildsName>(includeInactive: false).Select(n => n.Node.GetComponent<Label>()!.Text));

        game.Click("PlayersCanvas/Body/Card/Children/Child2");
        game.WaitForScene("Menu");
        Assert.Contains("profile Ada chosen", game.Events);
        Assert.StartsWith("menu tables 2,5,10;", game.Events.Last(e => e.StartsWith("menu ", StringComparison.Ordinal)), StringComparison.Ordinal);
        Assert.Equal(Texts.Format(TextName.PlayingNow, "Ada"), game.Text("MenuCanvas/Board/PlayerRow/Playing"));

        // And back: the chooser again, the other child, the menu on the first child's own choices.
        game.Click("MenuCanvas/Board/PlayerRow/ChangePlayerButton");
        game.WaitForScene("Players");
        game.Click("PlayersCanvas/Body/Card/Children/Child1");
        game.WaitForScene("Menu");
        Assert.StartsWith("menu tables 3;", game.Events.Last(e => e.StartsWith("menu ", StringComparison.Ordinal)), StringComparison.Ordinal);

        // Escape on the chooser goes back to the menu on the child who was playing.
        game.Click("MenuCanvas/Board/PlayerRow/ChangePlayerButton");
        game.WaitForScene("Players");
        game.Press(Key.Escape);
        game.WaitForScene("Menu");
        Assert.Equal(Texts.Format(TextName.PlayingNow, "Player 1"), game.Text("MenuCanvas/Board/PlayerRow/Playing"));
    }

    [Fact]
    public void With_one_profile_the_menu_names_no_player()
    {
        using var game = HeadlessGame.Start("Menu");
        Assert.False(game.Exists("MenuCanvas/Board/PlayerRow"));
    }

    [Fact]
    public void The_keyboard_reaches_every_child_and_Space_chooses_one()
    {
        using var game = HeadlessGame.Start("Splash", settings: FirstChildsChoices, profiles: ["Player 1", "Ada", "Sam"]);
        game.WaitForScene("Players");
        game.Press(Key.Tab);
        List<string> stops = game.TabStops();
        // The first Tab lands on the first child; the round ends back there.
        Assert.Equal(["Child2", "Child3", "Child1"], stops.Select(s => s.Split('/')[^1]).Where(s => s.StartsWith("Child", StringComparison.Ordinal)));

        while (game.FocusPath?.EndsWith("Child1", StringComparison.Ordinal) != true)
        {
            game.Press(Key.Tab);
        }

        game.Press(Key.Space);
        game.WaitForScene("Menu");
        Assert.Contains("profile Player 1 chosen", game.Events);
        Assert.StartsWith("menu tables 3;", game.Events.Last(e => e.StartsWith("menu ", StringComparison.Ordinal)), StringComparison.Ordinal);
    }
}
