/*
 * Drives the real screens headlessly with the arrows, Return, Space and Escape, then checks where
 * the focus, the settings, the events and the scene end up. Each test opens its own game with
 * Open, which walks to a named place by keys, and disposes it on leaving. Focus puts the focus
 * straight on a control where the way there does not matter, while TabTo goes there by Tab and
 * fails if it cannot. Controls are compared by node path, so the constants and helpers in Screens
 * must match the node names of the running screens.
 */
using GameKit;
using Platform;
using static GameTests.Keyboard.Screens;

namespace GameTests.Keyboard;

/// <summary>The arrow keys inside each grid of the real screens, and Return, Space and Escape on each kind of control.</summary>
public class ArrowAndKeyTests
{
    /// <summary>
    /// A path prefix: the number of seconds is appended to it, so Seconds + "6" ends in
    /// "SecondsButtons/Seconds6". The moves below fit rows of 0 6 8 over 10 12 14, where Down from
    /// 6 gives 12 and Up from 14 gives 8.
    /// </summary>
    private const string Seconds = Card + "/SecondsButtons/Seconds";

    /// <summary>A grid, the control the focus is on, an arrow, and where the focus must land (the same control at an edge).</summary>
    public static TheoryData<string, int, int, string, Key, string> Moves => new()
    {
        // Landscape: four switches a row, the all button last.
        { "menu", 1920, 1080, Switch("two"), Key.Right, Switch("three") },
        { "menu", 1920, 1080, Switch("two"), Key.Down, Switch("six") },
        { "menu", 1920, 1080, Switch("seven"), Key.Up, Switch("three") },
        { "menu", 1920, 1080, Switch("seven"), Key.Left, Switch("six") },
        { "menu", 1920, 1080, Switch("six"), Key.Left, Switch("six") },
        { "menu", 1920, 1080, Switch("twelve"), Key.Right, Grid + "/AllButton" },
        { "menu", 1920, 1080, Switch("two"), Key.Left, Switch("two") },
        { "menu", 1920, 1080, Grid + "/AllButton", Key.Down, Grid + "/AllButton" },

        // Portrait: three a row.
        { "menu", 720, 1280, Switch("two"), Key.Down, Switch("five") },
        { "menu", 720, 1280, Switch("four"), Key.Right, Switch("four") },
        { "menu", 1920, 1080, Bar + "/KeypadSide/KeypadLeft", Key.Right, Bar + "/KeypadSide/KeypadRight" },
        { "panel", 1920, 1080, Seconds + "0", Key.Right, Seconds + "6" },
        { "panel", 1920, 1080, Seconds + "6", Key.Down, Seconds + "12" },
        { "panel", 1920, 1080, Seconds + "14", Key.Up, Seconds + "8" },
        { "panel", 1920, 1080, Seconds + "10", Key.Left, Seconds + "10" },

        // The keypad: 1 2 3 / 4 5 6 / 7 8 9 / delete 0 enter.
        { "question", 1280, 720, PadKey("5"), Key.Up, PadKey("2") },
        { "question", 1280, 720, PadKey("5"), Key.Left, PadKey("4") },
        { "question", 1280, 720, PadKey("8"), Key.Down, PadKey("0") },
        { "question", 1280, 720, PadKey("0"), Key.Right, PadKey("Enter") },
        { "question", 1280, 720, PadKey("3"), Key.Right, PadKey("3") },
        { "question", 720, 1280, PadKey("9"), Key.Down, PadKey("Enter") },
    };

    /// <summary>
    /// Rows whose start and end are the same control check that an arrow at an edge neither wraps
    /// nor leaves the grid. With four switches a row, "six" begins the second row, so Left stays on
    /// it instead of going back to "five".
    /// </summary>
    [Theory]
    [MemberData(nameof(Moves))]
    public void An_arrow_moves_the_focus_to_the_neighbour_in_its_grid(string place, int width, int height, string from, Key arrow, string to)
    {
        using HeadlessGame game = Open(place, width, height);
        // This also turns the ring on, so the last assertion shows that the arrow press keeps it
        // visible, not that it brings it up.
        Focus(game, from);
        game.Press(arrow);
        Assert.Equal(to, game.FocusPath);
        Assert.True(game.Runtime.Ui.FocusVisible);
    }

    /// <summary>
    /// The options form one line numbered 0 to 4, walked from end to end. The gate records taps in
    /// UserInput, so an arrow that also worked an option would show up there.
    /// </summary>
    [Fact]
    public void The_arrows_step_along_the_gate_options_and_a_step_taps_nothing()
    {
        using HeadlessGame game = Open("menu");
        TabTo(game, ParentsButton);
        game.Press(Key.Return);
        // The popup is given half a second to come up before the focus is put on one of its
        // options.
        game.Seconds(0.5);
        const string Options = "PopUps/CustomContent/ParentLockPopup/Holder/Card/Options/Option";
        Focus(game, Options + "0");
        var gate = game.Get<VorlaPopupManager.ParentLockPopup>("PopUps/CustomContent/ParentLockPopup");
        for (int i = 1; i < 5; i++)
        {
            game.Press(Key.Right);
            Assert.Equal(Options + i, game.FocusPath);
        }

        // Right on the last option must do nothing at all: the Left after it lands on 3, so the
        // extra press was not remembered.
        game.Press(Key.Right);
        Assert.Equal(Options + "4", game.FocusPath);
        game.Press(Key.Left);
        Assert.Equal(Options + "3", game.FocusPath);
        Assert.Empty(gate.UserInput);
    }

    /// <summary>
    /// With all but two tables off, the ten questions come from tables two and three, which gives
    /// markers in two columns to move down and across.
    /// </summary>
    [Fact]
    public void On_the_board_the_arrows_go_down_a_table_and_across_to_the_next()
    {
        // Two tables only and answers to every question: both columns hold markers.
        (string, int)[] settings = [.. Quiz.Quiz.TablesOff.Where(t => t.Key is not ("twoTimesTable" or "threeTimesTable")),
            ("twoTimesTable", 1), ("threeTimesTable", 1), (Settings.NumberOfQuestions.Key, 10), (Settings.PracticeQuestionEnabled.Key, 0)];
        using HeadlessGame game = Open("board", settings: settings);
        // The last Tab stop is left out, and the filters below keep only the paths that lie in one
        // of the two columns.
        List<string> markers = game.TabStops()[..^1];
        // Sorting by the number and not by the path text puts Cell10 after Cell2, so two[0] and
        // two[1] are neighbours down the column.
        string[] two = [.. markers.Where(m => m.Contains("/Table2/", StringComparison.Ordinal)).OrderBy(Multiplier)];
        string[] three = [.. markers.Where(m => m.Contains("/Table3/", StringComparison.Ordinal)).OrderBy(Multiplier)];
        // The moves below need two markers in the first column for a step down and one in the
        // second for a step across. On failure the message lists the markers found.
        Assert.True(two.Length >= 2 && three.Length >= 1, string.Join(", ", markers));

        Focus(game, two[0]);
        game.Press(Key.Down);
        Assert.Equal(two[1], game.FocusPath);
        game.Press(Key.Up);
        Assert.Equal(two[0], game.FocusPath);
        game.Press(Key.Left);
        Assert.Equal(two[0], game.FocusPath);
        game.Press(Key.Right);
        // Only the column is checked, because which rows hold a marker depends on the questions
        // asked.
        Assert.StartsWith($"{Cells}/Table3/", game.FocusPath);
        game.Press(Key.Left);
        Assert.StartsWith($"{Cells}/Table2/", game.FocusPath);

        // Return opens the marker's answers as a press does.
        game.Press(Key.Return);
        Assert.True(game.IsShown("GameCanvas/Scoreboard/Body/SideArea/Side/Info/Answers/AnswerBox"));
    }

    /// <summary>
    /// Reads the number from the segment before the last: a path ending in "Table2/Cell7/" and a
    /// node name gives "Cell7", and cutting off "Cell" leaves 7. A path of another shape makes the
    /// parse throw.
    /// </summary>
    private static int Multiplier(string markerPath) =>
        int.Parse(markerPath.Split('/')[^2]["Cell".Length..], System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// The switch is pressed twice, off to on and back to off, so a key that could only turn it on
    /// would fail.
    /// </summary>
    [Theory]
    [InlineData(Key.Space)]
    [InlineData(Key.Return)]
    public void Space_and_Return_flip_a_focused_switch_and_press_a_focused_button(Key key)
    {
        using HeadlessGame game = Open("menu");
        Focus(game, Switch("three"));
        Assert.False(game.Get<SettingsToggle>(Switch("three")).IsOn);
        game.Press(key);
        Assert.True(game.Get<SettingsToggle>(Switch("three")).IsOn);
        game.Press(key);
        Assert.False(game.Get<SettingsToggle>(Switch("three")).IsOn);

        // Play has the focus back after a turn of Tab; the key starts the game.
        TabTo(game, Play);
        game.Press(key);
        game.WaitForScene("Game");
    }

    /// <summary>
    /// No control is focused before the first arrow: the panel hands the focus to its slider when
    /// it opens, and the path check after the press confirms that the arrow left it there.
    /// </summary>
    [Theory]
    [InlineData(Key.Space)]
    [InlineData(Key.Return)]
    public void In_the_panel_the_keys_choose_seconds_and_the_slider_takes_the_arrows(Key key)
    {
        using HeadlessGame game = Open("panel");
        // The text is kept only to see that it changes, so the test does not depend on the
        // slider's step or starting value.
        string count = game.Text(Card + "/QuestionCount");
        game.Press(Key.Right);
        Assert.NotEqual(count, game.Text(Card + "/QuestionCount"));
        Assert.Equal(Card + "/QuestionSlider", game.FocusPath);

        Focus(game, Seconds + "8");
        game.Press(key);
        // The fallback of -1 is no choice on the panel, so a value that was never stored cannot
        // pass.
        Assert.Equal(8, game.Store.GetInt(Settings.SecondsPerQuestion.Key, -1));
    }

    /// <summary>
    /// One key works three focused buttons in turn: Start on the instructions, the one that resumes
    /// from the pause, and the one that leaves for the menu.
    /// </summary>
    [Theory]
    [InlineData(Key.Space)]
    [InlineData(Key.Return)]
    public void Start_Carry_on_and_Back_to_menu_work_by_either_key(Key key)
    {
        using HeadlessGame game = Open("instructions");
        Assert.Equal(Instructions + "/StartButton", game.FocusPath);
        game.Press(key);
        game.WaitForEvent("ready ");

        // Escape pauses the question, and the same key then works the control that the pause panel
        // gave the focus to.
        game.Press(Key.Escape);
        game.Frames(2);
        game.Press(key);
        game.Frames(2);
        Assert.False(game.IsShown(Pause));
        // The press that closed the pause must not reach the question below as well, where Return
        // would submit an answer.
        Assert.Equal(0, game.Events.Count(e => e.StartsWith("answer ", StringComparison.Ordinal)));

        game.Press(Key.Escape);
        game.Frames(2);
        // One Tab from the control focused on opening reaches the menu button.
        game.Press(Key.Tab);
        Assert.Equal(Pause + "/MenuButton", game.FocusPath);
        game.Press(key);
        game.WaitForScene("Menu");
    }

    [Fact]
    public void In_a_question_Space_works_a_focused_key_and_Return_always_submits()
    {
        using HeadlessGame game = Open("question");
        // Space types 4, Down moves from 4 to the 7 below it, and Space types that, which makes
        // "47".
        Focus(game, PadKey("4"));
        game.Press(Key.Space);
        game.Press(Key.Down);
        game.Press(Key.Space);
        Assert.Equal("47", game.Text(Answer));

        // Return with the delete key focused submits instead of deleting.
        Focus(game, PadKey("Delete"));
        game.Press(Key.Return);
        // The event carries the typed text in quotes. A delete before the submit would have left
        // "4", so "47" shows that Return did not work the focused key.
        Assert.Contains(game.Events, e => e.StartsWith("answer 1 ", StringComparison.Ordinal) && e.Contains("\"47\"", StringComparison.Ordinal));
    }

    [Fact]
    public void Escape_closes_the_customisation_panel_and_the_focus_goes_back_to_its_button()
    {
        using HeadlessGame game = Open("panel");
        Assert.True(game.IsShown(Card));
        game.Press(Key.Escape);
        game.Frames(2);
        Assert.False(game.IsShown(Card));
        // The backdrop is checked apart from the card, since it is a node of its own that could
        // stay behind.
        Assert.False(game.IsShown("PanelCanvas/Backdrop"));
        Assert.Equal(SettingsButton, game.FocusPath);

        // The menu below never saw the key, and a second Escape does nothing there.
        game.Press(Key.Escape);
        game.Frames(2);
        Assert.Equal("Menu", game.SceneName);
        Assert.False(game.IsShown(Card));
    }

    /// <summary>
    /// Both ways out must end the same, without the quiz having begun.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_instructions_go_back_to_the_menu_by_Escape_or_by_their_back_button(bool escape)
    {
        using HeadlessGame game = Open("instructions");
        if (escape)
        {
            game.Press(Key.Escape);
        }
        else
        {
            game.Click(Instructions + "/BackButton");
        }

        game.WaitForScene("Menu");
        // A "ready " event marks a question waiting for its answer, so none may appear on the way
        // out. Time must also run at its normal rate in the menu.
        Assert.DoesNotContain(game.Events, e => e.StartsWith("ready ", StringComparison.Ordinal));
        Assert.Equal(1f, game.Runtime.Time.TimeScale);
    }

    [Fact]
    public void Escape_over_the_instructions_help_closes_only_the_help()
    {
        using HeadlessGame game = Open("instructions");
        Focus(game, Instructions + "/HelpButton");
        game.Press(Key.Return);
        game.Seconds(0.5);
        Assert.Single(VorlaPopupManager.PopUpManager.Instance!.Registered);
        Assert.StartsWith("PopUps/CustomContent/", game.FocusPath);

        game.Press(Key.Escape);
        game.Seconds(0.5);
        // Still being in the game scene shows that the instructions did not take the same Escape,
        // which would have led to the menu.
        Assert.Equal("Game", game.SceneName);
        Assert.True(game.IsShown(Instructions));
        Assert.Equal(Instructions + "/HelpButton", game.FocusPath);
    }

    [Fact]
    public void Escape_closes_the_top_popup_then_the_one_queued_behind_it_and_the_focus_goes_back_to_the_opener()
    {
        using HeadlessGame game = Open("menu");
        VorlaPopupManager.PopUpManager manager = VorlaPopupManager.PopUpManager.Instance!;
        TabTo(game, ParentsButton);
        game.Press(Key.Return);
        game.Seconds(0.5);
        Assert.StartsWith("PopUps/CustomContent/ParentLockPopup/", game.FocusPath);

        // The second popup is queued while the gate is open, so the gate must keep the focus until
        // it closes.
        manager.Queue(manager.DefaultPopupPrefab!);
        game.Seconds(0.5);
        Assert.StartsWith("PopUps/CustomContent/ParentLockPopup/", game.FocusPath);

        // The gate goes; the popup waiting behind it shows and takes the focus.
        game.Press(Key.Escape);
        // The wait has to cover both the gate closing and the queued popup coming up.
        game.Seconds(0.8);
        Assert.Single(manager.Registered);
        Assert.StartsWith("PopUps/CustomContent/DefaultPopup/", game.FocusPath);

        game.Press(Key.Escape);
        game.Seconds(0.8);
        Assert.Empty(manager.Registered);
        // The focus returns to the button that opened the first popup, although the second was
        // queued by code and no control opened it.
        Assert.Equal(ParentsButton, game.FocusPath);
        Assert.True(game.Runtime.Ui.FocusVisible);

        // Nothing is left to close: a last Escape changes nothing on the menu.
        game.Press(Key.Escape);
        game.Frames(2);
        Assert.Equal("Menu", game.SceneName);
        Assert.Equal(ParentsButton, game.FocusPath);
    }
}
