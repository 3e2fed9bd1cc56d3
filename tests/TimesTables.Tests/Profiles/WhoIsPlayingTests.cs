/*
 * Takes a headless game from the splash through the screen that asks who is playing, and on to the
 * menu. Tests pass in profile names, act by clicks or keys, and wait for a scene before reading
 * it. Results come from the labels on screen, the focus path and the event list, where a choice
 * leaves a "profile … chosen" line and the menu a "menu tables …" line. Events pile up for the
 * whole run, so a menu opened a second time is judged by the last such line.
 */
using GameKit;
using GameProfiles;
using GameTexts;
using Platform.Storage;

namespace GameTests.Profiles;

public sealed class WhoIsPlayingTests
{
    /// <summary>
    /// Custom settings on, table 3 on, and 2, 5 and 10 off, so the first child's menu reads "tables
    /// 3;". The second child is expected to show "2,5,10;", which makes a mix-up of the two
    /// children's settings visible.
    /// </summary>
    private static readonly (string, int)[] FirstChildsChoices =
        [(Settings.PlayerUsingCustomSettings.Key, 1), (TimesTables.threeTimesTable.ToString(), 1), (TimesTables.twoTimesTable.ToString(), 0), (TimesTables.fiveTimesTable.ToString(), 0), (TimesTables.tenTimesTable.ToString(), 0)];

    [Fact]
    public void With_one_profile_the_splash_leads_to_the_menu_as_before()
    {
        using var game = HeadlessGame.Start("Splash");
        game.WaitForScene("Menu");
        // Searches the whole event list, so it must come after the wait for the menu: by then the
        // splash has passed and a chooser on the way would have left its line.
        Assert.DoesNotContain(game.Events, e => e.StartsWith("profile", StringComparison.Ordinal) || e == "scene Players");
    }

    [Fact]
    public void With_three_the_splash_asks_who_plays_and_a_click_opens_the_menu_on_that_childs_own_choices()
    {
        using var game = HeadlessGame.Start("Splash", settings: FirstChildsChoices, profiles: ["Player 1", "Ada", "Sam"]);
        game.WaitForScene("Players");
        Assert.Equal(["Player 1", "Ada", "Sam"], game.Runtime.FindAll<ChildsName>(includeInactive: false).Select(n => n.Node.GetComponent<Label>()!.Text));

        // The child nodes count from 1, so Child2 is the second profile, Ada.
        game.Click("PlayersCanvas/Body/Card/Children/Child2");
        game.WaitForScene("Menu");
        Assert.Contains("profile Ada chosen", game.Events);
        // The semicolon closes the list of tables: without it a longer list that begins with
        // 2,5,10 would pass too.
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
        // Nothing is chosen here, so the name expected below is that of the last click, Child1.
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

        // A null focus path also counts as "not there yet", so the loop works wherever TabStops
        // left the focus. It ends only on Child1, which the assertion above has shown to be in the
        // round.
        while (game.FocusPath?.EndsWith("Child1", StringComparison.Ordinal) != true)
        {
            game.Press(Key.Tab);
        }

        game.Press(Key.Space);
        game.WaitForScene("Menu");
        Assert.Contains("profile Player 1 chosen", game.Events);
        Assert.StartsWith("menu tables 3;", game.Events.Last(e => e.StartsWith("menu ", StringComparison.Ordinal)), StringComparison.Ordinal);
    }

    [Fact]
    public void A_class_of_thirty_is_shown_six_at_a_time_and_the_arrows_reach_the_last_child()
    {
        string[] names = [.. Enumerable.Range(1, 30).Select(i => $"Child {i}")];
        using var game = HeadlessGame.Start("Splash", profiles: names);
        game.WaitForScene("Players");
        // Asks the runtime afresh at each call, so the same function serves before and after a
        // page turn.
        string[] Shown() => [.. game.Runtime.FindAll<ChildsName>(includeInactive: false).Select(n => n.Node.GetComponent<Label>()!.Text)];
        Assert.Equal(names[..6], Shown());
        Assert.False(game.Get<Button>("PlayersCanvas/Body/Card/PreviousPage").Interactable);

        // Thirty names at six a page make five pages, hence four clicks. Page 1 expects
        // names[6..12], Child 7 to Child 12; page 4 expects names[24..30].
        for (int page = 1; page < 5; page++)
        {
            game.Click("PlayersCanvas/Body/Card/NextPage");
            game.Frames(2);
            Assert.Equal(names[(page * 6)..((page + 1) * 6)], Shown());
        }

        // The last page: no further, and every child shown there takes a click.
        Assert.False(game.Get<Button>("PlayersCanvas/Body/Card/NextPage").Interactable);
        // Nodes are numbered over the whole class and not by place on the page: the sixth child on
        // this page is Child30.
        game.Click("PlayersCanvas/Body/Card/Children/Child30");
        game.WaitForScene("Menu");
        Assert.Contains("profile Child 30 chosen", game.Events);

        // Back on the chooser, the page of the child playing is the one shown.
        game.Click("MenuCanvas/Board/PlayerRow/ChangePlayerButton");
        game.WaitForScene("Players");
        Assert.Equal(names[24..], Shown());
        game.Click("PlayersCanvas/Body/Card/PreviousPage");
        game.Frames(2);
        Assert.Equal(names[18..24], Shown());
    }

    [Fact]
    public void With_six_children_or_fewer_there_are_no_pages()
    {
        // Six is the largest class that still fits one page. Here the arrows must be hidden
        // altogether, whereas at either end of a longer list they are only not interactable.
        using var game = HeadlessGame.Start("Splash", profiles: [.. Enumerable.Range(1, 6).Select(i => $"Child {i}")]);
        game.WaitForScene("Players");
        Assert.Equal(6, game.Runtime.FindAll<ChildsName>(includeInactive: false).Count());
        Assert.False(game.IsShown("PlayersCanvas/Body/Card/NextPage") || game.IsShown("PlayersCanvas/Body/Card/PreviousPage"));
    }
}
