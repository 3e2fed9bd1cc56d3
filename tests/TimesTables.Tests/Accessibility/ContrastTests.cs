using System.Globalization;
using System.Numerics;
using GameKit;
using GameTests.Menu;
using GameTests.PopUpTests;
using Platform;
using TimesTablesApp.Screens;
using VorlaPopupManager;
using Xunit.Abstractions;

namespace GameTests.Accessibility;

/// <summary>
/// Every text and every mark that carries a state, read back from the frame each real screen draws, against
/// what lies behind it and beside it, at a landscape laptop window and a small old one.
/// </summary>
public sealed class ContrastTests(ITestOutputHelper output)
{
    private const string Padlock = "MenuCanvas/Board/SettingsBar/ParentsButton";
    private const string Grid = "MenuCanvas/Board/Tables/TablesGrid";
    private const string Card = MenuControls.Card;
    private const string KeypadSide = "MenuCanvas/Board/SettingsBar/KeypadSide";

    /// <summary>A fact of each state on the map, all in its first column, so that the card lies left of each.</summary>
    private static readonly (VorlaProgress.MasteryState State, int Multiplier)[] MapFacts =
    [
        (VorlaProgress.MasteryState.NotAsked, 8),
        (VorlaProgress.MasteryState.Learning, 4),
        (VorlaProgress.MasteryState.GettingThere, 6),
        (VorlaProgress.MasteryState.Known, 2),
    ];

    public static readonly TheoryData<string, int, int> ScreensAndSizes = Cross(
        ["menu", "customisation", "instructions", "intermission", "question", "pause", "board", "gate", "parents", "about", "slides", "feedback", "mastery"]);

    public static readonly TheoryData<string, int, int> RingPlaces = Cross(
        ["menu", "customisation", "instructions", "question", "pause", "board", "every marker", "gate", "parents", "about", "slides", "feedback", "mastery"]);

    public static readonly TheoryData<int, int> Sizes = new() { { 1280, 720 }, { 800, 600 } };

    [Theory]
    [MemberData(nameof(ScreensAndSizes))]
    public void Every_text_reads_against_what_lies_behind_it(string screen, int width, int height)
    {
        using HeadlessGame game = Reach(screen, width, height);
        DrawnFrame frame = DrawnFrame.Of(game, Palette.Background);
        Assert.NotEmpty(frame.Texts);

        var low = new List<string>();
        int read = 0;
        foreach (DrawnText text in frame.Texts)
        {
            (double ratio, Color behind) = frame.Contrast(text);
            if (double.IsNaN(ratio))
            {
                continue; // under a popup or a card: not meant to be read
            }

            read++;
            if (ratio < text.Needed)
            {
                low.Add(string.Create(CultureInfo.InvariantCulture, $"{text}: {DrawnFrame.Over(text.Color, behind).ToHex()} on {behind.ToHex()} is {ratio:0.00}:1, needs {text.Needed}:1"));
            }
        }

        Assert.True(read > 0, $"No text of the {screen} could be read at all.");
        Assert.True(low.Count == 0, $"The {screen} at {width} x {height}:\n" + string.Join("\n", low));
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_menus_switches_stand_out_on_off_and_locked(int width, int height)
    {
        // Only the two times table on: it is locked, the three times table is off.
        using HeadlessGame game = HeadlessGame.Start("Menu", settings: [.. Quiz.Quiz.TablesOff, (nameof(TimesTables.twoTimesTable), 1), (nameof(TimesTables.fiveTimesTable), 1)], width: width, height: height);
        string on = $"{Grid}/TimesTableToggle{nameof(TimesTables.twoTimesTable)}", off = $"{Grid}/TimesTableToggle{nameof(TimesTables.threeTimesTable)}";
        var pairs = new Marks(game, output);
        pairs.Edge("a table switch that is on, against the page", on, Side.Left);
        pairs.Edge("a table switch that is off, against the page", off, Side.Left);
        pairs.Edge("the keypad side that is on, against its pill", KeypadSide + "/KeypadRight", Side.Left);
        pairs.Edge("the keypad side that is off, against its pill", KeypadSide + "/KeypadLeft", Side.Right);
        pairs.Across("the tick of a switch that is on, against its face", on + "/Tick", on);
        Color chosen = pairs.Face(on);
        pairs.AssertAll();

        game.Click($"{Grid}/TimesTableToggle{nameof(TimesTables.fiveTimesTable)}");
        game.PointerAway();
        game.Frame();
        pairs = new Marks(game, output);
        pairs.Across("the lock of the last switch on, against its face", on + "/Lock", on);
        pairs.Record("the locked switch's face, against an ordinary chosen one", Color.Contrast(pairs.Face(on), chosen));
        pairs.AssertAll();

        // The badges are big enough to see: at least two fifths of the switch's height, however small the window.
        foreach (string mark in new[] { on + "/Lock", on + "/Tick" })
        {
            Assert.True(game.PixelRect(mark).Height >= game.PixelRect(on).Height * 0.4f, $"{mark} is {game.PixelRect(mark).Height} px on a switch {game.PixelRect(on).Height} px high");
        }
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_quiz_settings_show_their_choices(int width, int height)
    {
        using HeadlessGame game = Reach("customisation", width, height);

        // The slider half way, as a child would leave it, so that its fill and empty track both show.
        game.Get<Slider>(MenuControls.Slider).Value = 2;
        game.Frame();
        var pairs = new Marks(game, output);
        int chosenSeconds = Assert.Single(game.HighlightedSeconds());
        string chosen = Menu.MenuControls.SecondsButton(chosenSeconds);
        string other = Menu.MenuControls.SecondsButton(Menu.MenuControls.SecondsChoices.First(s => s != chosenSeconds));
        pairs.Edge("the chosen seconds button, against the card", chosen, Side.Left);
        pairs.Between("the chosen seconds button's edge, against one not chosen", chosen, other);
        pairs.Record("the chosen seconds button's face, against one not chosen", Color.Contrast(pairs.Face(chosen, 0.06f, 0.5f), pairs.Face(other, 0.06f, 0.5f)));

        // The mark under its word, moved to the chosen button: the three dots of no timer, as a fresh game starts.
        Assert.Equal(0, chosenSeconds);
        // Read at the middle dot: the mark's box reaches into the button's dark edge, which would pass any dot.
        pairs.Record("the chosen seconds button's mark, against its face", Color.Contrast(pairs.Middle(chosen + "/Notch"), pairs.Face(chosen, 0.06f, 0.5f)));
        pairs.Slider("the questions slider", Card + "/QuestionSlider", handle: true);
        pairs.Across("the practice tick, against its box", Card + "/Practice/Box/Tick", Card + "/Practice/Box");
        pairs.Edge("the practice box, against its strip", Card + "/Practice/Box", Side.Left);
        pairs.AssertAll();
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_countdown_shows_the_time_left(int width, int height)
    {
        using HeadlessGame game = Reach("question", width, height);
        game.Seconds(2);
        var pairs = new Marks(game, output);
        pairs.Slider("the countdown", Quiz.Quiz.CountdownBar, handle: false);
        pairs.AssertAll();
    }

    /// <summary>
    /// The map's cells as drawn: each edge against the card, each symbol on its face, each face against every
    /// other state's (luminance only, so it holds in greyscale), and each mark against an empty cell.
    /// </summary>
    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_maps_states_read_apart_from_the_card_and_from_each_other(int width, int height)
    {
        using HeadlessGame game = Reach("mastery", width, height);
        static string CellOf(int multiplier) => $"MasteryCanvas/Body/MapArea/MapCard/Cells/Table2/Cell{multiplier}";
        VorlaProgress.MasteryMap map = game.The<MasteryMapView>().Map!;
        Assert.All(MapFacts, f => Assert.Equal(f.State, map[2, f.Multiplier]));

        var pairs = new Marks(game, output);
        string empty = CellOf(MapFacts[0].Multiplier);
        foreach ((VorlaProgress.MasteryState state, int multiplier) in MapFacts)
        {
            pairs.Edge($"the {state} cell's edge, against the card", CellOf(multiplier), Side.Left);
            if (state != VorlaProgress.MasteryState.NotAsked)
            {
                pairs.Across($"the {state} symbol, against its face", CellOf(multiplier) + "/Symbol", CellOf(multiplier));
                pairs.Across($"the {state} symbol, against an empty cell", CellOf(multiplier) + "/Symbol", empty);
            }
        }

        for (int i = 1; i < MapFacts.Length; i++)
        {
            for (int j = i + 1; j < MapFacts.Length; j++)
            {
                pairs.Faces($"the {MapFacts[i].State} face, against the {MapFacts[j].State} face", CellOf(MapFacts[i].Multiplier), CellOf(MapFacts[j].Multiplier));
            }
        }

        pairs.AssertAll();
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_gates_dots_show_each_tap(int width, int height)
    {
        using HeadlessGame game = Reach("gate", width, height);
        ParentLockPopup gate = game.Get<ParentLockPopup>(AdultGateTests.Gate);
        game.Click($"{AdultGateTests.Card}/Options/Option{gate.DesiredInput[0].OptionID}");
        game.RealSeconds(0.3);
        var pairs = new Marks(game, output);
        string dots = AdultGateTests.Card + "/Progress";
        pairs.Record("a filled dot's middle, against an empty one's", Color.Contrast(pairs.Middle(dots + "/Dot1"), pairs.Middle(dots + "/Dot2")));
        pairs.Edge("an empty dot, against the card", dots + "/Dot2", Side.Left);
        pairs.AssertAll();
    }

    [Fact]
    public void Right_and_not_yet_markers_differ_in_lightness_as_well_as_symbol()
    {
        double Grey(Color a, Color b) => Color.Contrast(DrawnFrame.Greyscale(a), DrawnFrame.Greyscale(b));

        // The ring is the marker's edge and its largest part: it carries the lightness.
        double rightAndNotYet = Grey(Palette.CorrectOuter, Palette.IncorrectOuter);
        double rightAndPartly = Grey(Palette.CorrectOuter, Palette.PartlyOuter);
        double partlyAndNotYet = Grey(Palette.PartlyOuter, Palette.IncorrectOuter);
        Assert.True(rightAndNotYet >= 3, $"right and not yet are {rightAndNotYet:0.00}:1 apart in greyscale");
        Assert.True(rightAndPartly >= 1.5 && partlyAndNotYet >= 1.5, $"partly right is {rightAndPartly:0.00}:1 from right and {partlyAndNotYet:0.00}:1 from not yet");

        // Each ring still shows against the white board card, and each symbol on its disc.
        foreach ((string state, Color outer, Color inner, Color symbol) in new[]
        {
            ("right", Palette.CorrectOuter, Palette.CorrectInner, Palette.CorrectSymbol),
            ("partly right", Palette.PartlyOuter, Palette.PartlyInner, Palette.PartlySymbol),
            ("not yet", Palette.IncorrectOuter, Palette.IncorrectInner, Color.White),
        })
        {
            Assert.True(Color.Contrast(symbol, inner) >= 3, $"the {state} symbol is {Color.Contrast(symbol, inner):0.00}:1 on its disc");
            double edge = Math.Max(Color.Contrast(outer, Color.White), Color.Contrast(outer, inner));
            Assert.True(edge >= 3, $"the {state} ring stands out neither from the card nor from its disc ({edge:0.00}:1)");
        }
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_board_draws_each_marker_in_its_states_colours(int width, int height)
    {
        using HeadlessGame game = Reach("board", width, height);
        DrawnFrame frame = DrawnFrame.Of(game, Palette.Background);
        var seen = new HashSet<MarkerState>();
        var discs = new Dictionary<MarkerState, Color>();
        foreach (Marker marker in game.Visible<Marker>().Where(m => m.timesAsked > 0))
        {
            RectF r = game.PixelRect(marker.outerRing!.Node);
            Color ring = frame.At(new Vector2(r.X + (r.Width / 2), r.Y + (r.Height * 0.04f)));

            // The inner disc, between its edge and the symbol.
            discs[marker.State] = frame.At(new Vector2(r.X + (r.Width / 2), r.Y + (r.Height * 0.19f)));
            Color expected = marker.State switch
            {
                MarkerState.Correct => Palette.CorrectOuter,
                MarkerState.PartlyCorrect => Palette.PartlyOuter,
                _ => Palette.IncorrectOuter,
            };
            Assert.True(Color.Contrast(ring, expected) < 1.1, $"{HeadlessGame.Path(marker.Node)} ({marker.State}) draws its ring {ring.ToHex()}, not {expected.ToHex()}");
            seen.Add(marker.State);
        }

        Assert.Contains(MarkerState.Correct, seen);
        Assert.Contains(MarkerState.Incorrect, seen);

        // The discs tell right from not yet by lightness, not by hue alone.
        double apart = Color.Contrast(discs[MarkerState.Correct], discs[MarkerState.Incorrect]);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"right disc {discs[MarkerState.Correct].ToHex()}, not yet disc {discs[MarkerState.Incorrect].ToHex()}: {apart:0.00}:1"));
        Assert.True(apart >= 3, string.Create(CultureInfo.InvariantCulture, $"the right and not yet discs are drawn {discs[MarkerState.Correct].ToHex()} and {discs[MarkerState.Incorrect].ToHex()}, {apart:0.00}:1 apart"));
    }

    /// <summary>
    /// Around every control the keyboard reaches, read from the drawn frame at the middle of each side: the dark
    /// band against both light bands, and the ring against what lies outside it and in the gap and the control's
    /// edge inside it (a marker's ring, a yellow face), where either band may be the one that stands out.
    /// </summary>
    [Theory]
    [MemberData(nameof(RingPlaces))]
    public void The_focus_ring_stands_out_around_every_control_the_keyboard_reaches(string screen, int width, int height)
    {
        using HeadlessGame game = Reach(screen, width, height);
        UiSystem ui = game.Runtime.Ui;
        game.Press(Key.Tab);
        Assert.True(game.FocusPath is not null, $"Tab focuses nothing on the {screen}");
        List<string> stops = game.TabStops();
        var low = new List<string>();
        foreach (string path in stops)
        {
            ui.SetFocus(game.Find(path).GetComponent<Selectable>(), visible: true);
            DrawnFrame frame = DrawnFrame.Of(game, Palette.Background);
            (DrawCommand halo, DrawCommand dark) = Keyboard.FocusRingTests.Ring(game);
            RectF face = game.PixelRect(path);
            float outerLight = dark.Rect.X - halo.Rect.X, innerLight = halo.Thickness - outerLight - dark.Thickness;
            float gap = face.X - (halo.Rect.X + halo.Thickness);
            RectF ring = halo.Rect;
            foreach ((string side, Vector2 edge, Vector2 outward) in new[]
            {
                ("left", new Vector2(ring.X, ring.Y + (ring.Height / 2)), new Vector2(-1, 0)),
                ("right", new Vector2(ring.XMax, ring.Y + (ring.Height / 2)), new Vector2(1, 0)),
                ("top", new Vector2(ring.X + (ring.Width / 2), ring.Y), new Vector2(0, -1)),
                ("bottom", new Vector2(ring.X + (ring.Width / 2), ring.YMax), new Vector2(0, 1)),
            })
            {
                Color At(float inward) => frame.At(edge - (outward * inward));
                Color outerBand = At(outerLight / 2), darkBand = At(outerLight + (dark.Thickness / 2)), innerBand = At(outerLight + dark.Thickness + (innerLight / 2));
                string where = $"{path} ({side})";
                Check(low, $"{where}: the dark band against the outer light band", darkBand, outerBand);
                Check(low, $"{where}: the dark band against the inner light band", darkBand, innerBand);

                // Outside the ring, and inside it from the gap to a few pixels into the control's face.
                var around = new List<(string What, Color Colour)> { ("outside", At(-1.5f)), ("further outside", At(-4f)) };
                for (float d = 0.5f; d <= gap + 3; d += 1)
                {
                    around.Add(($"{d:0.#} px inside", At(halo.Thickness + d)));
                }

                foreach ((string what, Color colour) in around)
                {
                    Color band = what.Contains("inside", StringComparison.Ordinal) ? innerBand : outerBand;
                    double ratio = Math.Max(Color.Contrast(band, colour), Color.Contrast(darkBand, colour));
                    if (ratio < 3)
                    {
                        low.Add(string.Create(CultureInfo.InvariantCulture, $"{where}: neither band stands out from {colour.ToHex()} {what} (light {band.ToHex()} {Color.Contrast(band, colour):0.00}:1, dark {darkBand.ToHex()} {Color.Contrast(darkBand, colour):0.00}:1)"));
                    }
                }
            }
        }

        if (screen == "every marker")
        {
            var states = game.Visible<Marker>().Where(m => m.timesAsked > 0).Select(m => m.State).ToHashSet();
            Assert.Equal([MarkerState.Correct, MarkerState.PartlyCorrect, MarkerState.Incorrect], states.Order());

            // Each marker asked about was one of the controls read (its control is the marker or holds it).
            Assert.All(game.Visible<Marker>().Where(m => m.timesAsked > 0), m =>
            {
                string marker = HeadlessGame.Path(m.Node);
                Assert.Contains(stops, stop => marker.StartsWith(stop, StringComparison.Ordinal) || stop.StartsWith(marker, StringComparison.Ordinal));
            });
        }

        Assert.True(low.Count == 0, $"The ring on the {screen} at {width} x {height} ({stops.Count} controls):\n" + string.Join("\n", low));
    }

    private static void Check(List<string> low, string what, Color a, Color b)
    {
        double ratio = Color.Contrast(a, b);
        if (ratio < 3)
        {
            low.Add(string.Create(CultureInfo.InvariantCulture, $"{what}: {a.ToHex()} and {b.ToHex()} are {ratio:0.00}:1"));
        }
    }

    private static TheoryData<string, int, int> Cross(string[] screens)
    {
        var data = new TheoryData<string, int, int>();
        foreach (string screen in screens)
        {
            data.Add(screen, 1280, 720);
            data.Add(screen, 800, 600);
        }

        return data;
    }

    /// <summary>The game started and led to a screen or popup as a child (or a grown-up) would, settled.</summary>
    private static HeadlessGame Reach(string screen, int width, int height)
    {
        bool quiz = screen is "instructions" or "intermission" or "question" or "pause" or "board" or "every marker";
        (string, int)[]? settings = screen == "every marker"

            // One table and the usual length: facts come round again, so a marker can be partly right.
            ? [.. Quiz.Quiz.TablesOff, (nameof(TimesTables.sevenTimesTable), 1), (Settings.PracticeQuestionEnabled.Key, 0), (Settings.SecondsPerQuestion.Key, 0), (Settings.NumberOfQuestions.Key, 25)]
            : quiz ? [(Settings.PracticeQuestionEnabled.Key, 0), (Settings.SecondsPerQuestion.Key, 6), (Settings.NumberOfQuestions.Key, 4)] : null;
        HeadlessGame game = HeadlessGame.Start(
            quiz ? "Game" : "Menu",
            settings: settings,
            width: width,
            height: height);
        try
        {
            switch (screen)
            {
                case "customisation":
                    game.Click("MenuCanvas/Board/SettingsBar/CustomisationButton");
                    break;
                case "intermission":
                    Quiz.Quiz.StartQuiz(game);
                    game.Seconds(0.5);
                    Assert.True(game.IsShown(Quiz.Quiz.Cogs));
                    break;
                case "question":
                    Quiz.Quiz.StartQuiz(game);
                    Quiz.Quiz.WaitForQuestion(game);
                    Assert.True(game.IsShown(Quiz.Quiz.CountdownBar));
                    break;
                case "pause":
                    Quiz.Quiz.StartQuiz(game);
                    Quiz.Quiz.WaitForQuestion(game);
                    game.Click(Quiz.Quiz.PauseButton);
                    break;
                case "board":
                    Quiz.Quiz.StartQuiz(game);
                    int asked = 0;
                    Quiz.Quiz.PlayOut(game, (q, _) => asked++ % 2 == 0 ? Quiz.Quiz.Right(q) : "0");
                    break;
                case "every marker":
                    // A fact asked first is right, but every third new one wrong; asked again, it is wrong.
                    Quiz.Quiz.StartQuiz(game);
                    int fresh = 0;
                    Quiz.Quiz.PlayOut(game, (q, before) => before == 0 && fresh++ % 3 != 2 ? Quiz.Quiz.Right(q) : "0");
                    break;
                case "gate":
                    game.Click(Padlock);
                    break;
                case "parents" or "about" or "feedback":
                    game.Click(Padlock);
                    game.Seconds(0.5);
                    ParentLockPopup gate = game.Get<ParentLockPopup>(AdultGateTests.Gate);
                    foreach (OptionData option in gate.DesiredInput)
                    {
                        game.Click($"{AdultGateTests.Card}/Options/Option{option.OptionID}");
                    }

                    game.Click(AdultGateTests.Validate);
                    game.Seconds(0.5);
                    if (screen != "parents")
                    {
                        game.Click(screen == "about" ? "About" : "Send feedback");
                    }

                    break;
                case "slides":
                    game.Click("MenuCanvas/Board/SettingsBar/HelpButton");
                    break;
                case "mastery":
                    // Two quizzes behind the map: one fact of each state in the two times table.
                    game.History.Save(Progress.Histories.Quiz((2, 2, true, 1), (2, 4, true, 1)));
                    game.History.Save(Progress.Histories.Quiz((2, 2, true, 1), (2, 4, false, 1), (2, 6, true, 8)));
                    game.History.Save(Progress.Histories.Quiz((2, 2, true, 1)));
                    game.Click("MenuCanvas/Board/PlayRow/MasteryButton");
                    game.WaitForScene("Mastery");
                    break;
            }

            // Past every popup's and panel's scale and fade.
            game.RealSeconds(0.6);
            return game;
        }
        catch
        {
            game.Dispose();
            throw;
        }
    }

    private enum Side
    {
        Left,
        Right,
        Top,
    }

    /// <summary>Pairs of what is drawn in and beside marks, each at least 3:1, gathered and then checked at once.</summary>
    private sealed class Marks
    {
        private readonly HeadlessGame _game;
        private readonly DrawnFrame _frame;
        private readonly List<string> _low = new();
        private readonly List<string> _all = new();

        private readonly ITestOutputHelper _output;

        public Marks(HeadlessGame game, ITestOutputHelper output)
        {
            _game = game;
            _output = output;
            _frame = DrawnFrame.Of(game, Palette.Background);
        }

        /// <summary>The mark's edge against what lies just outside it, going out from inside its side.</summary>
        public void Edge(string what, string path, Side side)
        {
            RectF r = _game.PixelRect(path);
            float out6 = 6;
            (Vector2 inside, Vector2 outside) = side switch
            {
                Side.Left => (new Vector2(r.X + (r.Width * 0.12f), r.Y + (r.Height / 2)), new Vector2(r.X - out6, r.Y + (r.Height / 2))),
                Side.Right => (new Vector2(r.X + (r.Width * 0.88f), r.Y + (r.Height / 2)), new Vector2(r.XMax + out6, r.Y + (r.Height / 2))),
                _ => (new Vector2(r.X + (r.Width / 2), r.Y + (r.Height * 0.12f)), new Vector2(r.X + (r.Width / 2), r.Y - out6)),
            };
            Record(what, Boundary(inside, outside));
        }

        /// <summary>A mark inside another (a lock on a switch): from the mark's middle out across its area.</summary>
        public void Across(string what, string markPath, string facePath)
        {
            Assert.True(_game.IsShown(markPath) && _game.Find(markPath).GetComponent<Graphic>() is { IsActiveAndEnabled: true }, $"{markPath} is not shown");
            RectF m = _game.PixelRect(markPath), f = _game.PixelRect(facePath);
            Color face = _frame.At(new Vector2(f.X + (f.Width * 0.1f), f.Y + (f.Height / 2)));
            double best = 1;
            for (int i = 0; i <= 24; i++)
            {
                for (int j = 0; j <= 24; j++)
                {
                    best = Math.Max(best, Color.Contrast(_frame.At(new Vector2(m.X + (m.Width * i / 24f), m.Y + (m.Height * j / 24f))), face));
                }
            }

            Record(what, best);
        }

        /// <summary>What is drawn at the middle of a mark.</summary>
        public Color Middle(string path)
        {
            RectF r = _game.PixelRect(path);
            return _frame.At(new Vector2(r.X + (r.Width / 2), r.Y + (r.Height / 2)));
        }

        /// <summary>A control's face as drawn, low in its middle, under its caption.</summary>
        public Color Face(string path, float across = 0.5f, float down = 0.88f)
        {
            RectF r = _game.PixelRect(path);
            return _frame.At(new Vector2(r.X + (r.Width * across), r.Y + (r.Height * down)));
        }

        /// <summary>Two marks' edges against each other: what the outermost pixels of each show.</summary>
        public void Between(string what, string a, string b)
        {
            Color Rim(string path)
            {
                RectF r = _game.PixelRect(path);
                return _frame.At(new Vector2(r.X + 1.5f, r.Y + (r.Height / 2)));
            }

            Record(what, Color.Contrast(Rim(a), Rim(b)));
        }

        /// <summary>Two cells' faces, each read between its edge and its symbol (an eighth in from the left, half way down).</summary>
        public void Faces(string what, string a, string b)
        {
            Color Face(string path)
            {
                RectF r = _game.PixelRect(path);
                return _frame.At(new Vector2(r.X + (r.Width * 0.125f), r.Y + (r.Height / 2)));
            }

            Record(what, Color.Contrast(Face(a), Face(b)));
        }

        /// <summary>A slider: its fill's end against the empty track, the track against what is around it, the handle.</summary>
        public void Slider(string what, string path, bool handle)
        {
            Slider slider = _game.Get<Slider>(path);
            RectF r = _game.PixelRect(path);
            float trackHeight = handle ? r.Height * 0.4f : r.Height;
            float inset = handle ? r.Height / 2 : 0;
            float end = r.X + inset + ((r.Width - (2 * inset)) * slider.Normalized);
            float midY = r.Y + (r.Height / 2);
            float empty = Math.Min(end + ((r.XMax - end) / 2), r.XMax - (trackHeight / 2));
            Assert.True(slider.Normalized is > 0.1f and < 0.9f, $"{what} is at {slider.Normalized}, too near an end to read");
            Record(what + ": the fill's end against the empty track", Boundary(new Vector2(end - (trackHeight * (handle ? 1.6f : 0.6f)), midY), new Vector2(empty, midY)));
            if (!handle)
            {
                // With no handle to mark the end, the fill's own colour must stand out from the track's, not only its edge.
                Record(what + ": the fill against the empty track", Color.Contrast(_frame.At(new Vector2((r.X + end) / 2, midY)), _frame.At(new Vector2(empty, midY))));
            }

            float top = midY - (trackHeight / 2);
            Record(what + ": the empty track against what is around it", Boundary(new Vector2(empty, midY), new Vector2(empty, top - 5)));
            if (handle)
            {
                Record(what + ": the handle against what is around it", Boundary(new Vector2(end, midY), new Vector2(end, r.Y - 5)));
            }
        }

        public void AssertAll()
        {
            _all.ForEach(_output.WriteLine);
            Assert.True(_low.Count == 0, $"At {_game.Runtime.Screen.Width} x {_game.Runtime.Screen.Height}:\n{string.Join("\n", _low)}\n(all pairs: {string.Join("; ", _all)})");
        }

        /// <summary>The strongest contrast, along the way from inside a mark to a point outside it, against that point.</summary>
        private double Boundary(Vector2 inside, Vector2 outside)
        {
            Color beside = _frame.At(outside);
            double best = 1;
            int steps = Math.Max(64, (int)(Vector2.Distance(inside, outside) * 4)); // a quarter pixel: thin edges count
            for (int i = 0; i <= steps; i++)
            {
                best = Math.Max(best, Color.Contrast(_frame.At(Vector2.Lerp(inside, outside, i / (float)steps)), beside));
            }

            return best;
        }

        public void Record(string what, double ratio)
        {
            string line = string.Create(CultureInfo.InvariantCulture, $"{what} {ratio:0.00}:1");
            _all.Add(line);
            if (ratio < 3)
            {
                _low.Add(line + ", needs 3:1");
            }
        }
    }
}
