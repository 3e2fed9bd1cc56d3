/*
 * Plays the game's player screens in a real window and checks them through its event lines, its
 * layout dump and, for the drawing of names, a screenshot. Each test writes profiles.json into a
 * temporary config home before it starts the game there. It then waits for an event or for a
 * control in the layout before each click, because the game runs as a separate process and answers
 * in its own time. Ink and MiddleInked turn a name's pixels into a yes or no for the drawing test.
 */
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
        // The GUIDs in both names keep test runs on one machine from sharing a dump or a config
        // home.
        string dump = Path.Combine(Path.GetTempPath(), $"players-layout-{Guid.NewGuid():N}.json");
        string home = Path.Combine(Path.GetTempPath(), "times-tables-test-" + Guid.NewGuid().ToString("N")[..12]);
        try
        {
            Directory.CreateDirectory(Path.Combine(home, "times-tables"));
            // Player 1, Ann and the six from Range(3, 6), Child 3 to Child 8, make eight; next is
            // one above the highest id. In a $$ raw string only doubled braces interpolate, so the
            // single ones stay as JSON.
            File.WriteAllText(
                Path.Combine(home, "times-tables", "profiles.json"),
                $$"""{"next":9,"profiles":[{"id":1,"name":"Player 1","picture":0},{"id":2,"name":"Ann","picture":3},{{string.Join(',', Enumerable.Range(3, 6).Select(i => $$"""{"id":{{i}},"name":"Child {{i}}","picture":{{i}}}"""))}}]}""");
            using GameProcess game = GameProcess.Start(output, ["--size", "1280x720", "--layout-dump", dump], name: "players", configHome: home);
            // The count shows that the prepared file was read, before any click relies on its
            // children.
            Assert.Equal("profiles 8", game.WaitForEvent("profiles "));
            game.WaitForEvent("scene Players");
            // The number in the button's name picks the child: Child2 must answer with Ann, who
            // has id 2 and is second in the file.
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
            // Child8 is on the second page only, so waiting for its button also waits for the page
            // to have turned.
            Click(game, LayoutFile.WaitForSettled(game, dump, Children + "Child8"), Children + "Child8");
            game.WaitForEvent("profile Child 8 chosen");
            game.WaitForEvent("scene Menu");
        }
        finally
        {
            File.Delete(dump);
            // Directory.Delete throws when the folder is missing, as it would be had the test
            // failed before making it; File.Delete accepts a missing file.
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
            // Range(2, 29) gives ids 2 to 30, which with Player 1 makes thirty children. The
            // remainder keeps the picture numbers within 0 to 11: child 11 gets 11, child 12 gets
            // 0 and child 30 gets 6.
            string children = string.Join(',', Enumerable.Range(2, 29).Select(i => $$"""{"id":{{i}},"name":"Child {{i}} Longname-Fore","picture":{{i % 12}}}"""));
            File.WriteAllText(Path.Combine(home, "times-tables", "profiles.json"), $$"""{"next":31,"profiles":[{"id":1,"name":"Player 1","picture":0},{{children}}]}""");
            using GameProcess game = GameProcess.Start(output, ["--screen", "menu", "--size", "800x600", "--layout-dump", dump], name: "children-thirty", configHome: home);
            Dictionary<string, float[]> layout = ParentsCornerWindow.Open(game, dump);
            ParentsCornerWindow.Click(game, layout, ParentsCornerWindow.CornerActions + "/ChildrenButton");
            layout = LayoutFile.WaitForSettled(game, dump, List + "NextPage");
            // Child4 present and Child5 absent in the same layout fixes the page size at four,
            // which the checks on the second page build on.
            Assert.True(layout.ContainsKey(List + "ChildrenBox/Grid/Child4") && !layout.ContainsKey(List + "ChildrenBox/Grid/Child5"), "the first page does not hold the first four children alone");
            if (WindowEnvironment.Import is not null)
            {
                game.Screenshot("children-first-page");
            }

            ParentsCornerWindow.Click(game, layout, List + "NextPage");
            // Child5 appearing is the sign that the page has turned; only a layout taken after
            // that can show whether Child4 has gone.
            layout = LayoutFile.WaitForSettled(game, dump, List + "ChildrenBox/Grid/Child5");
            Assert.False(layout.ContainsKey(List + "ChildrenBox/Grid/Child4"), "the second page still shows the first");

            // A child on the second page is chosen by a real click: Delete then takes clicks, as it does only for a chosen child.
            Assert.False(LayoutFile.Latest(game, dump, TimeSpan.FromSeconds(2)).Clickable("DeleteButton"), "Delete takes clicks before a child is chosen");
            ParentsCornerWindow.Click(game, layout, List + "ChildrenBox/Grid/Child6");
            // The click is handled in the game's own time, so the button's state is waited for
            // rather than read once.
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

    [WindowFact]
    public void A_name_in_chinese_or_japanese_is_drawn_in_its_letters_not_as_the_box_an_emoji_gets()
    {
        string dump = Path.Combine(Path.GetTempPath(), $"players-cjk-layout-{Guid.NewGuid():N}.json");
        string home = Path.Combine(Path.GetTempPath(), "times-tables-test-" + Guid.NewGuid().ToString("N")[..12]);
        try
        {
            // 美 and さ come from the fallback face; the lion emoji is in no face and is the box to tell them from.
            Directory.CreateDirectory(Path.Combine(home, "times-tables"));
            File.WriteAllText(
                Path.Combine(home, "times-tables", "profiles.json"),
                """{"next":4,"profiles":[{"id":1,"name":"\u7f8e","picture":0},{"id":2,"name":"\ud83e\udd81","picture":3},{"id":3,"name":"\u3055","picture":5}]}""");
            using GameProcess game = GameProcess.Start(output, ["--size", "1280x720", "--layout-dump", dump], name: "players-cjk", configHome: home);
            game.WaitForEvent("scene Players");
            // One settled layout supplies the rectangles of all three names, and the screenshot is
            // taken after it so that the two agree.
            Dictionary<string, float[]> layout = LayoutFile.WaitForSettled(game, dump, Children + "Child3/Name");
            Picture shot = game.Screenshot("cjk-names");
            // The emoji's box is the control sample: its middle must be empty, or a letter with an
            // inked middle would prove nothing.
            bool[,] box = Ink(shot, layout[Children + "Child2/Name"]);
            Assert.False(MiddleInked(box), "the emoji's box is inked across its middle: the check below cannot tell a box from a letter");
            foreach (string child in new[] { "Child1", "Child3" })
            {
                bool[,] letter = Ink(shot, layout[Children + child + "/Name"]);
                // Checked first because MiddleInked is also false for an empty array, and a name
                // not drawn at all would be reported as a box.
                Assert.True(letter.Length > 0, $"{child}'s name left no ink on the screen ({shot.Path})");
                Assert.True(MiddleInked(letter), $"{child}'s name is drawn as an empty box ({shot.Path})");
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

    // The text's dark pixels in a label's rectangle (the button's blue outline is lighter), cut to their bounding box.
    private static bool[,] Ink(Picture shot, float[] rect)
    {
        // The rectangle is x, y, width and height, cut to whole pixels.
        int x0 = (int)rect[0], y0 = (int)rect[1], w = (int)rect[2], h = (int)rect[3];
        var text = new Rgb(0x1B, 0x26, 0x31);
        // The bounds start inside out, so the first dark pixel sets all four, and right stays at
        // -1 if there is none.
        int left = int.MaxValue, top = int.MaxValue, right = -1, bottom = -1;
        for (int y = y0; y < y0 + h; y++)
        {
            for (int x = x0; x < x0 + w; x++)
            {
                // The margin of 80 lets pixels near the text's colour count too. The second pass
                // must use the same margin, or the array would not fit the bounds found here.
                if (shot[x, y].DistanceTo(text) < 80)
                {
                    (left, top, right, bottom) = (Math.Min(left, x), Math.Min(top, y), Math.Max(right, x), Math.Max(bottom, y));
                }
            }
        }

        if (right < 0)
        {
            return new bool[0, 0];
        }

        // Both edges belong to the box, hence the added one: left 10 and right 14 make five
        // columns.
        var ink = new bool[right - left + 1, bottom - top + 1];
        for (int y = top; y <= bottom; y++)
        {
            for (int x = left; x <= right; x++)
            {
                ink[x - left, y - top] = shot[x, y].DistanceTo(text) < 80;
            }
        }

        return ink;
    }

    // Whether any ink lies in the middle third of the glyph both ways: a box's outline leaves it empty, a letter's
    // strokes cross it.
    private static bool MiddleInked(bool[,] ink)
    {
        int w = ink.GetLength(0), h = ink.GetLength(1);
        // For a height of 10 this covers rows 3 to 6. A side under three pixels has a third of
        // zero, so it is searched whole; an empty array skips the loops and gives false.
        for (int y = h / 3; y < h - (h / 3); y++)
        {
            for (int x = w / 3; x < w - (w / 3); x++)
            {
                if (ink[x, y])
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>
    /// Clicks the middle of the control: a rectangle of 100, 40, 50, 20 gives 125, 50. The indexer
    /// throws for an unknown path, so callers pass a layout in which they have waited for that
    /// control.
    /// </summary>
    private static void Click(GameProcess game, Dictionary<string, float[]> layout, string path)
    {
        float[] r = layout[path];
        game.Click((int)(r[0] + (r[2] / 2)), (int)(r[1] + (r[3] / 2)));
    }
}
