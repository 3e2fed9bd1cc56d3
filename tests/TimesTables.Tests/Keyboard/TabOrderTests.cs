using GameKit;
using Platform;
using static GameTests.Keyboard.Screens;

namespace GameTests.Keyboard;

/// <summary>Where the focus starts on each real screen, and the order Tab and Shift+Tab take through it.</summary>
public class TabOrderTests
{
    private const string MapButton = "MenuCanvas/Board/PlayRow/MasteryButton";

    private static readonly string[] BarStops =
        [Bar + "/SoundButton", Bar + "/KeypadSide/KeypadLeft", Bar + "/KeypadSide/KeypadRight", SettingsButton, Bar + "/HelpButton", ParentsButton];

    /// <summary>Each place's stops from its starting control on, that control last (a full turn of Tab).</summary>
    public static TheoryData<string, int, int, string[]> Orders => new()
    {
        // The menu starts on Play; its settings bar comes after Play, then the tables a child picks, then zoom.
        { "menu", 1920, 1080, [.. BarStops, .. Tables.Select(Switch), Grid + "/AllButton", "MenuCanvas/Board/Tables/Zoom/ZoomIn", "MenuCanvas/Board/Tables/Zoom/ZoomOut", MapButton, Play] },

        // Portrait: the zoom row reads minus, the word, plus.
        { "menu", 720, 1280, [.. BarStops, .. Tables.Select(Switch), Grid + "/AllButton", "MenuCanvas/Board/Tables/Zoom/ZoomOut", "MenuCanvas/Board/Tables/Zoom/ZoomIn", MapButton, Play] },
        { "panel", 1920, 1080, [.. new[] { 0, 6, 8, 10, 12, 14 }.Select(s => $"{Card}/SecondsButtons/Seconds{s}"), Card + "/Practice", Card + "/WeakFacts", Card + "/ReadAloud", Card + "/Reset", Card + "/Done", Card + "/QuestionSlider"] },

        // The instructions start on Start; Tab reads the corners (back, help) and comes back to it.
        { "instructions", 1280, 720, [Instructions + "/BackButton", Instructions + "/HelpButton", Instructions + "/StartButton"] },
        { "question", 1280, 720, [.. new[] { "1", "2", "3", "4", "5", "6", "7", "8", "9", "Delete", "0", "Enter" }.Select(PadKey), PauseButton, Answer] },
        { "pause", 1280, 720, [Pause + "/MenuButton", Pause + "/ResumeButton"] },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void Tab_goes_round_in_reading_order_from_the_main_control_and_Shift_Tab_goes_back(string place, int width, int height, string[] stops)
    {
        using HeadlessGame game = Open(place, width, height);
        Assert.Equal(stops[^1], game.FocusPath);
        Assert.Equal(stops, game.TabStops());
        Assert.Equal([.. stops[..^1].Reverse(), stops[^1]], game.TabStops(backwards: true));
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void The_board_starts_on_Menu_and_Tab_reaches_every_marker_after_it()
    {
        using HeadlessGame game = Open("board");
        Assert.Equal(BoardMenu, game.FocusPath);

        // Answers were typed: the keyboard is in use, so the ring shows on Menu at once.
        Assert.True(game.Runtime.Ui.FocusVisible);
        List<string> stops = game.TabStops();
        Assert.Equal(BoardMenu, stops[^1]);
        Assert.Equal(2, stops.Count - 1);
        Assert.All(stops[..^1], s => Assert.Matches($"^{Cells}/Table\\d+/Cell\\d+/Marker$", s));
    }

    [Fact]
    public void Return_on_the_board_leaves_for_a_menu_that_starts_on_Play_with_the_ring_shown()
    {
        using HeadlessGame game = Open("board");
        game.Press(Key.Return);
        game.WaitForScene("Menu");
        game.Frames(2);
        Assert.Equal(Play, game.FocusPath);

        // The keyboard was in use, so the ring shows at once.
        Assert.True(game.Runtime.Ui.FocusVisible);
    }

    [Fact]
    public void A_Return_that_comes_as_the_board_appears_does_not_press_its_Menu_button()
    {
        using HeadlessGame game = Quiz.Quiz.Open(settings: [(Settings.NumberOfQuestions.Key, 1), (Settings.PracticeQuestionEnabled.Key, 0)]);
        Quiz.Quiz.StartQuiz(game);
        game.Type(Quiz.Quiz.Right(Quiz.Quiz.WaitForQuestion(game)));
        game.Press(Key.Return);
        game.WaitFor(() => game.FocusPath == BoardMenu, 5, "the board's Menu to take the focus");

        // A second Return hard on the first (a child pressing twice) leaves the board up; a later one leaves it.
        game.Press(Key.Return);
        game.Frames(2);
        Assert.Equal("Game", game.SceneName);
        game.RealSeconds(Selectable.FreshControlSeconds);
        game.Press(Key.Return);
        game.WaitForScene("Menu");
    }

    [Fact]
    public void On_a_menu_opened_by_the_pointer_Play_has_the_focus_without_the_ring()
    {
        using HeadlessGame game = Open("menu");
        Assert.Equal(Play, game.FocusPath);
        Assert.False(game.Runtime.Ui.FocusVisible);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Closing_the_customisation_panel_gives_the_focus_back_to_its_button(bool byKeys)
    {
        using HeadlessGame game = Open(byKeys ? "panel" : "menu");
        if (byKeys)
        {
            Assert.Equal(Card + "/QuestionSlider", game.FocusPath);
            TabTo(game, Card + "/Done");
            game.Press(Key.Return);
        }
        else
        {
            game.Click(SettingsButton);
            game.WaitUntilClickable(Card + "/Done");
            Assert.StartsWith(Card, game.FocusPath);
            game.Click(Card + "/Done");
        }

        game.Frames(2);
        Assert.False(game.IsShown(Card));
        Assert.Equal(SettingsButton, game.FocusPath);
        Assert.Equal(byKeys, game.Runtime.Ui.FocusVisible);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Resuming_gives_the_focus_back_to_what_paused(bool byKeys)
    {
        using HeadlessGame game = Open("question");
        if (byKeys)
        {
            game.Press(Key.Escape);
            game.Frames(2);
            Assert.Equal(Pause + "/ResumeButton", game.FocusPath);
            game.Press(Key.Return);
        }
        else
        {
            game.Click(PauseButton);
            game.WaitUntilClickable(Pause + "/ResumeButton");
            game.Click(Pause + "/ResumeButton");
        }

        game.Frames(2);
        Assert.False(game.IsShown(Pause));
        Assert.Equal(byKeys ? Answer : PauseButton, game.FocusPath);
    }
}
