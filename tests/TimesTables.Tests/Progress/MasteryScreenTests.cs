/*
 * Checks the mastery map as a player sees it, by comparing the headless game's cells, texts and
 * pixel rectangles with what the history should give. The first tests reach the map from the menu,
 * one with a prepared history and one with quizzes really played, and compare colours with the
 * screen's own style. The others open the map directly at several window sizes and measure its
 * parts, using the two rectangle helpers at the end.
 */
using GameKit;
using Platform;
using TimesTablesApp.Screens;
using VorlaProgress;
using QuizSteps = GameTests.Quiz.Quiz;

namespace GameTests.Progress;

/// <summary>The mastery map screen, reached from the real menu, showing what the history says of each fact.</summary>
public sealed class MasteryScreenTests
{
    private const string MenuButton = "MenuCanvas/Board/PlayRow/MasteryButton";
    private const string Side = "MasteryCanvas/Body/SideArea/Side";
    private const string Title = "MasteryCanvas/Body/Title";

    /// <summary>
    /// Expected looks are taken from the screen itself, so a change of colour or symbol needs no
    /// change here.
    /// </summary>
    private static readonly MasteryStyle Style = MasteryScreen.Style();

    /// <summary>
    /// Tables run from 2 to 12 and multipliers from 2 to 11, which makes 110 cells, with (2, 2) and
    /// (12, 11) at opposite corners.
    /// </summary>
    private static string Cell(int table, int multiplier) => $"MasteryCanvas/Body/MapArea/MapCard/Cells/Table{table}/Cell{multiplier}";

    /// <summary>
    /// The quizzes are oldest first and give one fact for each state. 3 x 4 is right three times in
    /// 1, 1 and 2 seconds, so known; 6 x 7 ends on a wrong answer, so still learning; 9 x 2 is
    /// right three times, but the 5 second try among them keeps it at getting there.
    /// </summary>
    [Fact]
    public void The_menus_button_opens_the_map_whose_cells_show_each_state_by_colour_and_symbol_and_Menu_and_Escape_go_back()
    {
        using SqliteHistoryStore history = Histories.With(
            Histories.Quiz((3, 4, true, 1), (6, 7, true, 1), (9, 2, true, 5)),
            Histories.Quiz((3, 4, true, 1), (6, 7, true, 1), (9, 2, true, 1)),
            Histories.Quiz((3, 4, true, 2), (6, 7, false, 1), (9, 2, true, 1)));
        using HeadlessGame game = HeadlessGame.Start("Menu", history: history);
        game.Click(MenuButton);
        game.WaitForScene("Mastery");

        Assert.Equal("mastery 3 x 4 known, 6 x 7 learning, 9 x 2 getting there", game.Events.Last(e => e.StartsWith("mastery ", StringComparison.Ordinal)));
        (int Table, int Multiplier, MasteryState State)[] cells = [(3, 4, MasteryState.Known), (6, 7, MasteryState.Learning), (9, 2, MasteryState.GettingThere), (4, 3, MasteryState.NotAsked), (12, 11, MasteryState.NotAsked)];
        // 4 x 3 is expected to be unasked although 3 x 4 is known: the two orders are separate
        // facts.
        foreach ((int table, int multiplier, MasteryState state) in cells)
        {
            MasteryLook look = Style[state];
            Assert.Equal(look.Cell, game.ColorOf(Cell(table, multiplier)));
            Assert.Equal(look.Edge, game.Get<Image>(Cell(table, multiplier)).OutlineColor);
            Image symbol = game.Get<Image>(Cell(table, multiplier) + "/Symbol");
            // A state without a symbol must have its image switched off. Both sides are then null,
            // and a picture left showing from another state would fail.
            Assert.Equal(look.Symbol?.Name, symbol.Enabled ? symbol.Picture?.Name : null);
        }

        // Four states, four shapes: none of them shares its symbol with another, and the legend counts them.
        Assert.Equal(4, MasteryStyle.LegendOrder.Select(s => Style[s].Symbol?.Name ?? "none").Distinct().Count());
        Assert.Equal(["not asked yet", "still learning", "getting there", "known"], Enumerable.Range(0, 4).Select(i => game.Text($"{Side}/Legend/Keys/Key{i}/Word")));
        // Three of the 110 facts were asked, which leaves 107; a count of one also takes the
        // singular word.
        Assert.Equal(["107 facts", "1 fact", "1 fact", "1 fact"], Enumerable.Range(0, 4).Select(i => game.Text($"{Side}/Legend/Keys/Key{i}/Count")));

        game.Click("Menu");
        game.WaitForScene("Menu");
        game.Click(MenuButton);
        game.WaitForScene("Mastery");
        game.Press(Key.Escape);
        game.WaitForScene("Menu");
        Assert.Empty(game.Errors);
    }

    /// <summary>
    /// Keeps its own record of the answers while playing and works out from it what each cell of
    /// the map must show. The fixed seed keeps the questions the same from run to run.
    /// </summary>
    [Fact]
    public void After_two_quizzes_the_map_shows_what_was_answered_and_nothing_else()
    {
        using HeadlessGame game = HeadlessGame.Start("Menu", settings: [.. Histories.NoPractice, (Settings.NumberOfQuestions.Key, 3), (Settings.PlayerUsingCustomSettings.Key, 1)], seed: 11);
        // Tries of each fact in the order given, over both quizzes, so the last in a list is the
        // one that decides the state below.
        var answered = new Dictionary<(int, int), List<bool>>();
        for (int quiz = 0; quiz < 2; quiz++)
        {
            game.Click("Play");
            game.WaitForScene("Game");
            QuizSteps.StartQuiz(game);
            int i = 0;
            QuizSteps.PlayOut(game, (q, _) =>
            {
                // The first answer of each quiz is wrong, the others right, all quick (the game's clock steps fast).
                bool right = i++ > 0;
                (answered.TryGetValue((q.x, q.y), out List<bool>? tries) ? tries : answered[(q.x, q.y)] = new()).Add(right);
                // No product of these tables is 0, so it is wrong for every question.
                return right ? QuizSteps.Right(q) : "0";
            });
            game.Click(QuizSteps.BoardMenuButton);
            game.WaitForScene("Menu");
        }

        game.Click(MenuButton);
        game.WaitForScene("Mastery");
        MasteryMap map = game.The<MasteryMapView>().Map!;
        for (int table = 2; table <= 12; table++)
        {
            for (int m = 2; m <= 11; m++)
            {
                // Once or twice asked, never three times: nothing is known yet, but a fact answered right last is on its way.
                MasteryState expected = !answered.TryGetValue((table, m), out List<bool>? tries) ? MasteryState.NotAsked
                    : tries[^1] ? MasteryState.GettingThere
                    : MasteryState.Learning;
                Assert.Equal(expected, map[table, m]);
                // The map's data and the painted cell are checked apart, as a right state could
                // still be drawn in the wrong colour.
                Assert.Equal(Style[expected].Cell, game.ColorOf(Cell(table, m)));
            }
        }

        // Counts facts rather than answers: one asked in both quizzes takes only one away from the
        // 110.
        Assert.Equal(110 - answered.Count, map.Count(MasteryState.NotAsked));
        // Without this the loop could pass on a map where nothing but wrong answers had been
        // recorded.
        Assert.True(map.Count(MasteryState.GettingThere) > 0, "no fact answered right shows any progress");
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    [InlineData(800, 600)]
    [InlineData(1920, 1080)]
    public void The_whole_map_its_legend_and_its_button_fit_the_window_without_overlapping(int width, int height)
    {
        using HeadlessGame game = HeadlessGame.Start("Mastery", width: width, height: height);
        var window = new RectF(0, 0, width, height);
        RectF first = game.PixelRect(Cell(2, 2)), last = game.PixelRect(Cell(12, 11));
        RectF legend = game.PixelRect(Side + "/Legend"), menu = game.PixelRect(Side + "/MenuButton");
        // The two corner cells span the whole grid, so the cells between them need no measuring.
        RectF map = RectF.FromMinMax(first.Min, last.Max);
        foreach (RectF part in new[] { map, legend, menu, game.PixelRect(Title) })
        {
            Assert.True(Inside(window, part), $"{part} is outside the {width} x {height} window");
        }

        Assert.False(Overlap(map, legend) || Overlap(map, menu) || Overlap(legend, menu), $"map {map}, legend {legend}, menu {menu}");

        // Every cell is square and big enough to read across a table.
        Assert.Equal(first.Width, first.Height, 0.5f);
        Assert.True(first.Width >= 28, $"a cell is {first.Width:0} pixels across");
        // The fourth and last key is the one to spill out first if the legend is too small for its
        // rows.
        RectF key = game.PixelRect(Side + "/Legend/Keys/Key3/Word");
        Assert.True(Inside(legend, key), $"the last key {key} is outside the legend {legend}");
    }

    /// <summary>A notch's bands on each edge (top, right, bottom, left): the title, the map, the legend and the button keep clear of them.</summary>
    [Theory]
    [InlineData(1280, 720, 90, 60, 70, 50)]
    [InlineData(720, 1280, 120, 0, 90, 0)]
    [InlineData(800, 600, 60, 40, 60, 40)]
    public void The_map_keeps_inside_the_safe_area(int width, int height, int top, int right, int bottom, int left)
    {
        using HeadlessGame game = HeadlessGame.Start("Mastery", width: width, height: height);
        // Measured before the inset is set, to show later that the map moved and then came back to
        // the same place.
        RectF map = RectF.FromMinMax(game.PixelRect(Cell(2, 2)).Min, game.PixelRect(Cell(12, 11)).Max);
        game.Runtime.Screen.SetSimulatedInset(top, right, bottom, left);
        // The layout takes up the new inset during a frame, so measuring before it would give the
        // old places.
        game.Frame();
        // With 1280 x 720 and bands of 90, 60, 70 and 50, this starts at (50, 90) and is 1170 wide
        // and 560 high.
        var safe = new RectF(left, top, width - left - right, height - top - bottom);
        RectF card = game.PixelRect("MasteryCanvas/Body/MapArea/MapCard");
        (string What, RectF Rect)[] parts =
        [
            ("the title", game.PixelRect(Title)),
            ("the map card", card),
            ("the legend", game.PixelRect(Side + "/Legend")),
            ("the menu button", game.PixelRect(Side + "/MenuButton")),
        ];
        foreach ((string what, RectF rect) in parts)
        {
            Assert.True(Inside(safe, rect), $"{what} at {rect} reaches outside the safe area {safe} of the {width} x {height} window");
        }

        // The map moved off the covered edges rather than staying put and being clipped.
        RectF shifted = RectF.FromMinMax(game.PixelRect(Cell(2, 2)).Min, game.PixelRect(Cell(12, 11)).Max);
        Assert.NotEqual(map, shifted);
        // The card was only checked against the safe area, so the cells must be inside the card
        // for them to be clear of the bands too.
        Assert.True(Inside(card, shifted), $"the cells {shifted} spill out of their card {card}");

        // Taking the inset away gives the whole window back.
        game.Runtime.Screen.SetSimulatedInset(0, 0, 0, 0);
        game.Frame();
        Assert.Equal(map, RectF.FromMinMax(game.PixelRect(Cell(2, 2)).Min, game.PixelRect(Cell(12, 11)).Max));
    }

    /// <summary>
    /// Allows half a pixel on each side for rounding: against an edge at 50, a part starting at
    /// 49.6 is inside and one at 49.4 is not.
    /// </summary>
    private static bool Inside(RectF outer, RectF inner) =>
        inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f && inner.XMax <= outer.XMax + 0.5f && inner.YMax <= outer.YMax + 0.5f;

    /// <summary>
    /// Strict on each side, so parts that only touch, one ending at 100 where the next begins, do
    /// not overlap.
    /// </summary>
    private static bool Overlap(RectF a, RectF b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
}
