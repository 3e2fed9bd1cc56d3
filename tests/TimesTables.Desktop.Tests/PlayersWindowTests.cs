using DesktopTests.Window;
using Xunit.Abstractions;

namespace DesktopTests;

/// <summary>"Who is playing?" in a real window: a child is picked by a real click, after the splash, again from the menu and on another page.</summary>
public sealed class PlayersWindowTests(ITestOutputHelper output)
{
    private const string Children = "PlayersCanvas/Body/Card/Children/";
    private const string ChangePlayer = "MenuCanvas/Board/PlayerRow/ChangePlayerButton";

    [WindowFact]
    public void A_child_is_picked_by_a_real_click_after_the_splash_again_from_the_menu_and_on_the_next_page()
    {
        string dump = Path.Combine(Path.GetTempPath(), $"players-layout-{Guid.NewGuid():N}.json");
        string home = Path.Combine(Path.GetTempPath(), "times-tables-test-" + Guid.NewGuid().ToString("N")[..12]);
        try
        {
            Directory.CreateDirectory(Path.Combine(home, "times-tables"));
            File.WriteAllText(
                Path.Combine(home, "times-tables", "profiles.json"),
                $$"""{"next":9,"profiles":[{"id":1,"name":"Player 1","picture":0},{"id":2,"name":"Ann","picture":3},{{string.Join(',', Enumerable.Range(3, 6).Select(i => $$"""{"id":{{i}},"name":"Child {{i}}","picture":{{i}}}"""))}}]}""");
            using GameProcess game = GameProcess.Start(output, ["--size", "1280x720", "--layout-dump", dump], name: "players", configHome: home);
            Assert.Equal("profiles 8", game.WaitForEvent("profiles "));
            game.WaitForEvent("scene Players");
            Click(game, LayoutFile.WaitForSettled(game, dump, Children + "Child2"), Children + "Child2");
            game.WaitForEvent("profile Ann chosen");
            game.WaitForEvent("scene Menu");

            // Back to the chooser; the next tap comes as soon as the buttons are there, as a quick child's would.
            Click(game, LayoutFile.WaitForSettled(game, dump, ChangePlayer), ChangePlayer);
            game.WaitForEvent("scene Players");
            Click(game, LayoutFile.WaitFor(game, dump, Children + "Child1"), Children + "Child1");
            game.WaitForEvent("profile Player 1 chosen");
            game.WaitForEvent("scene Menu");

            // Eight children: the last two are on the second page, reached by the arrow.
            Click(game, LayoutFile.WaitForSettled(game, dump, ChangePlayer), ChangePlayer);
            game.WaitForEvent("scene Players");
            Click(game, LayoutFile.WaitForSettled(game, dump, "PlayersCanvas/Body/Card/NextPage"), "PlayersCanvas/Body/Card/NextPage");
            Click(game, LayoutFile.WaitForSettled(game, dump, Children + "Child8"), Children + "Child8");
            game.WaitForEvent("profile Child 8 chosen");
            game.WaitForEvent("scene Menu");
        }
        finally
        {
            File.Delete(dump);
            if (Directory.Exists(home))
            {
                Directory.Delete(home, recursive: true);
            }
        }
    }

    [WindowFact]
    public void The_parents_list_of_a_class_of_thirty_turns_its_pages_by_real_clicks_in_a_small_window()
    {
        const string List = "PopUps/CustomContent/Children/Holder/Card/";
        string dump = Path.Combine(Path.GetTempPath(), $"children-layout-{Guid.NewGuid():N}.json");
        string home = Path.Combine(Path.GetTempPath(), "times-tables-test-" + Guid.NewGuid().ToString("N")[..12]);
        try
        {
            Directory.CreateDirectory(Path.Combine(home, "times-tables"));
            string children = string.Join(',', Enumerable.Range(2, 29).Select(i => $$"""{"id":{{i}},"name":"Child {{i}} Longname-Fore","picture":{{i % 12}}}"""));
            File.WriteAllText(Path.Combine(home, "times-tables", "profiles.json"), $$"""{"next":31,"profiles":[{"id":1,"name":"Player 1","picture":0},{{children}}]}""");
            using GameProcess game = GameProcess.Start(output, ["--screen", "menu", "--size", "800x600", "--layout-dump", dump], name: "children-thirty", configHome: home);
            Dictionary<string, float[]> layout = ParentsCornerWindow.Open(game, dump);
            ParentsCornerWindow.Click(game, layout, ParentsCornerWindow.CornerActions + "/ChildrenButton");
            layout = LayoutFile.WaitForSettled(game, dump, List + "NextPage");
            Assert.True(layout.ContainsKey(List + "ChildrenBox/Grid/Child4") && !layout.ContainsKey(List + "ChildrenBox/Grid/Child5"), "the first page does not hold the first four children alone");
            if (WindowEnvironment.Import is not null)
            {
                game.Screenshot("children-first-page");
            }

            ParentsCornerWindow.Click(game, layout, List + "NextPage");
            layout = LayoutFile.WaitForSettled(game, dump, List + "ChildrenBox/Grid/Child5");
            Assert.False(layout.ContainsKey(List + "ChildrenBox/Grid/Child4"), "the second page still shows the first");

            // A child on the second page is chosen by a real click: Delete then takes clicks, as it does only for a chosen child.
            Assert.False(LayoutFile.Latest(game, dump, TimeSpan.FromSeconds(2)).Clickable("DeleteButton"), "Delete takes clicks before a child is chosen");
            ParentsCornerWindow.Click(game, layout, List + "ChildrenBox/Grid/Child6");
            LayoutFile.WaitForLayout(game, dump, l => l.Clickable("DeleteButton"), "Delete taking clicks once a child on the second page is chosen");
            if (WindowEnvironment.Import is not null)
            {
                game.Screenshot("children-second-page");
            }
        }
        finally
        {
            File.Delete(dump);
            if (Directory.Exists(home))
            {
                Directory.Delete(home, recursive: true);
            }
        }
    }

    private static void Click(GameProcess game, Dictionary<string, float[]> layout, string path)
    {
        float[] r = layout[path];
        game.Click((int)(r[0] + (r[2] / 2)), (int)(r[1] + (r[3] / 2)));
    }
}
