/*
 * Checks when the countdown runs, stops and ends, and how the instructions, the pause panel and
 * the end screen hold or release game time. A typical test opens the game screen, starts the quiz
 * and waits for a question, then moves time on: Seconds while the quiz runs, RealSeconds to let
 * time pass while a panel has the time scale at 0. The results are read from the countdown bar,
 * from which panels are shown and from the event log. One test skips the screen and steps a Timer
 * alone.
 */
using GameKit;
using Platform;

namespace GameTests.Quiz;

/// <summary>The countdown, the panels and the game time they own, on the real game screen.</summary>
public class QuizPauseAndTimerTests
{
    /// <summary>
    /// Spread into longer lists where a test needs more settings; without a practice question the
    /// first one shown is "answer 1".
    /// </summary>
    private static readonly (string Key, int Value)[] NoPractice = [(Settings.PracticeQuestionEnabled.Key, 0)];

    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    public void A_length_of_zero_or_less_means_no_countdown(int seconds)
    {
        using HeadlessGame game = Quiz.Open(seed: 2, settings: [.. NoPractice, (Settings.SecondsPerQuestion.Key, seconds)]);
        // Logged on opening, before the quiz is started; 25 is the number of questions when the
        // settings name none.
        Assert.Contains("quiz 25 questions, no countdown", game.Events);
        Quiz.StartQuiz(game);
        Quiz.WaitForQuestion(game);
        // Twenty seconds go by on the first question; a countdown that took 0 or -5 as its length
        // would have run out and moved the counter on.
        game.Seconds(20);
        Assert.False(game.IsShown(Quiz.CountdownBar));
        Assert.Equal("Question: 1 / 25", game.Text(Quiz.Counter));
        Assert.DoesNotContain(game.Events, e => e.StartsWith("answer ", StringComparison.Ordinal));
    }

    [Fact]
    public void The_countdown_runs_out_after_its_length_with_the_bar_empty_and_records_what_was_typed()
    {
        using HeadlessGame game = Quiz.Open(seed: 2, settings: [.. NoPractice, (Settings.SecondsPerQuestion.Key, 6)]);
        Slider bar = game.Get<Slider>(Quiz.CountdownBar);
        Quiz.StartQuiz(game);
        GameManager.Question question = Quiz.WaitForQuestion(game);
        Assert.True(game.IsShown(Quiz.CountdownBar));
        // The bar is scaled in seconds, so its value below is the time left.
        Assert.Equal(6f, bar.Max);
        game.Type("4");
        // 5.9 of the 6 seconds leave about 0.1 on the bar; the 0.15 that follows brings the total
        // to 6.05, just past the end.
        game.Seconds(5.9);
        Assert.Equal("Question: 1 / 25", game.Text(Quiz.Counter));
        Assert.InRange(bar.Value, 0.01f, 0.2f);
        game.Seconds(0.15);
        // Running out submits the field as it stands. The verdict is fixed as wrong, so the test
        // counts on seed 2 not opening with a question whose answer is 4.
        Assert.Contains($"answer 1 {question} \"4\" wrong", game.Events);
        Assert.Equal("Question: 2 / 25", game.Text(Quiz.Counter));
        Assert.Equal(0f, bar.Value);
        Assert.False(game.IsShown(Quiz.CountdownBar));
    }

    [Fact]
    public void A_countdown_that_runs_out_stands_at_exactly_zero_and_says_so_each_frame_until_it_is_stopped()
    {
        using var h = new GameTests.SmallBehaviours.Harness();
        // The length is stored before the timer exists, so it is in place whenever the timer reads
        // it.
        h.Runtime.Preferences.SetInt(Settings.SecondsPerQuestion.Key, 1);
        var timer = h.Runtime.CreateNode("Timer").AddComponent(new Timer());
        int over = 0;
        timer.OnTimerComplete.Add(() => over++);
        h.Runtime.Step();
        timer.ResetTimer();

        // 1/60 s steps overshoot the second by a fraction of a step; what is left never reads below zero.
        h.Runtime.StepFrames(70);
        Assert.Equal(0f, timer.TimeRemaining);
        // 70 steps of 1/60 s make about 1.17 s, so the second is used up after some 60 steps and
        // the callback runs on each of the 10 or so left; the range allows for a few fewer.
        Assert.InRange(over, 5, 10);
        timer.PauseTimer();
        // The callback repeats until the timer is stopped, so the count is taken after the pause
        // and must not grow over five more steps.
        int atPause = over;
        h.Runtime.StepFrames(5);
        Assert.Equal(atPause, over);
    }

    [Fact]
    public void Pausing_freezes_the_countdown_and_resuming_keeps_the_time_left()
    {
        using HeadlessGame game = Quiz.Open(seed: 2, settings: [.. NoPractice, (Settings.SecondsPerQuestion.Key, 8)]);
        Slider bar = game.Get<Slider>(Quiz.CountdownBar);
        Quiz.StartQuiz(game);
        Quiz.WaitForQuestion(game);
        game.Seconds(3);
        game.WaitUntilClickable(Quiz.PauseButton);
        game.Click(Quiz.PauseButton);
        float left = bar.Value;
        // 8 seconds less the 3 played leave 5; the lower bound covers the time spent waiting for
        // the pause control.
        Assert.InRange(left, 4.5f, 5f);
        Assert.True(game.IsShown(Quiz.PausePanel));
        Assert.Equal(0f, game.Runtime.Time.TimeScale);

        // Hidden with the rest of the quiz, so it cannot show either side of the card.
        Assert.False(game.IsShown(Quiz.CountdownBar));
        // Longer than the whole countdown, so a clock that kept running would have emptied the
        // bar.
        game.RealSeconds(10);
        Assert.Equal(left, bar.Value, 0.02f);
        Assert.Equal("Question: 1 / 25", game.Text(Quiz.Counter));

        game.WaitUntilClickable("Carry on");
        game.Click("Carry on");
        Assert.Equal(1f, game.Runtime.Time.TimeScale);
        // A wider margin than while paused, because game time runs again from the click.
        Assert.Equal(left, bar.Value, 0.05f);
        Assert.True(game.IsShown(Quiz.QuestionArea));
        Assert.True(game.IsShown(Quiz.CountdownBar));
        Assert.False(game.IsShown(Quiz.PausePanel));
    }

    [Fact]
    public void Pausing_freezes_the_intermission_and_resuming_shows_it_as_it_was()
    {
        using HeadlessGame game = Quiz.Open(seed: 2, settings: NoPractice);
        Quiz.StartQuiz(game);
        game.Seconds(1.5);
        game.Press(Key.Escape);
        Assert.False(game.IsShown(Quiz.Cogs));
        game.RealSeconds(10);
        game.Press(Key.Escape);

        // Still mid-intermission: the cogs back, the question not yet.
        Assert.True(game.IsShown(Quiz.Cogs));
        Assert.False(game.IsShown(Quiz.QuestionArea));
        Assert.False(game.IsShown(Quiz.Cogs + "/Cogs/cog3"));
        Assert.True(game.IsShown(Quiz.Cogs + "/Cogs/cog2"));
        // 1.5 seconds before the pause and 1.6 after it add up to 3.1, enough to end the
        // intermission when the first part is kept.
        game.Seconds(1.6);
        Assert.True(game.IsShown(Quiz.QuestionArea));
        Assert.False(game.IsShown(Quiz.Cogs));
    }

    [Fact]
    public void While_a_panel_shows_nothing_submits_an_answer_and_resuming_gives_both_back()
    {
        using HeadlessGame game = Quiz.Open(seed: 2, settings: [.. NoPractice, (Settings.SecondsPerQuestion.Key, 6), (Settings.NumberOfQuestions.Key, 3)]);
        Slider bar = game.Get<Slider>(Quiz.CountdownBar);
        Quiz.StartQuiz(game);
        GameManager.Question question = Quiz.WaitForQuestion(game);
        game.Type("5");

        // The pause control held down until the bar runs empty, let go as the countdown ends: neither the
        // countdown nor Enter may move on behind the panel.
        game.WaitUntilClickable(Quiz.PauseButton);
        RectF pause = game.PixelRect(Quiz.PauseButton);
        // Pressed at the middle of the control and not released yet, so the countdown goes on; the
        // panel opens at PointerUp, when the bar is already empty.
        game.PointerDown(new System.Numerics.Vector2(pause.X + (pause.Width / 2), pause.Y + (pause.Height / 2)));
        game.WaitFor(() => bar.Value <= 0, 10, "the countdown to run out");
        game.PointerUp();
        Assert.True(game.IsShown(Quiz.PausePanel));
        game.Frame();

        // Return with the focus on the resume control resumes; with no control focused it must not submit,
        // and neither may the keypad's Enter or the screen's submit, whoever calls them.
        game.Runtime.Ui.SetFocus(null);
        game.Press(Key.Return);
        game.Press(Key.KeypadEnter);
        // Called directly, past the key handling, so the refusal has to lie in the submit path
        // itself.
        game.The<Keypad>().EnterKey();
        game.The<GameUI>().PlayerPressedEnter();
        Assert.True(game.IsShown(Quiz.PausePanel));
        Assert.DoesNotContain(game.Events, e => e.StartsWith("answer ", StringComparison.Ordinal));
        Assert.False(game.Exists(Quiz.Marker(question.x, question.y)));
        Assert.Equal("Question: 1 / 3", game.Text(Quiz.Counter));

        game.WaitUntilClickable("Carry on");
        game.Click("Carry on");
        game.Frame();
        // The whole list is compared, so there is exactly one answer although submitting was tried
        // four times behind the panel. No key is pressed after the resume: the countdown that had
        // run out is what records the "5".
        Assert.Equal([$"answer 1 {question} \"5\" wrong"], game.Events.Where(e => e.StartsWith("answer ", StringComparison.Ordinal)));
        Assert.Equal("Question: 2 / 3", game.Text(Quiz.Counter));
    }

    [Fact]
    public void The_screen_opens_on_the_instructions_with_game_time_stopped()
    {
        using HeadlessGame game = Quiz.Open(seed: 2, settings: NoPractice);
        Assert.True(game.IsShown(Quiz.Instructions));
        Assert.True(game.IsShown(Quiz.Veil));
        Assert.False(game.IsShown(Quiz.PauseButton));
        Assert.False(game.IsShown(Quiz.QuestionArea));
        Assert.Equal(0f, game.Runtime.Time.TimeScale);

        // Started behind the instructions, the quiz waits in its first intermission.
        game.The<GameManager>().StartGame();
        // The quiz is started but game time stands at 0, so ten real seconds bring the first
        // question no nearer; hiding the instructions lets the intermission run.
        game.RealSeconds(10);
        Assert.DoesNotContain(game.Events, e => e.StartsWith("ready ", StringComparison.Ordinal));
        game.The<UIManager>().SetInstructionsActive(false);
        Quiz.WaitForQuestion(game);
        Assert.True(game.Control(Quiz.Key("1")).Interactable);
        Assert.True(game.IsShown(Quiz.PauseButton));
    }

    [Fact]
    public void The_end_screen_hides_the_pause_panel_and_runs_at_normal_speed()
    {
        using HeadlessGame game = Quiz.Open(seed: 2, settings: NoPractice);
        Quiz.StartQuiz(game);
        Quiz.WaitForQuestion(game);
        game.Press(Key.Escape);
        Assert.True(game.IsShown(Quiz.PausePanel));

        // Nothing ends the quiz behind the pause panel today; the end screen must still win if something does.
        game.The<UIManager>().EndScreen();
        Assert.False(game.IsShown(Quiz.PausePanel));
        Assert.False(game.IsShown(Quiz.PauseButton));
        Assert.True(game.IsShown(Quiz.Veil));
        Assert.Equal(1f, game.Runtime.Time.TimeScale);
        // After the end screen Escape no longer opens the pause panel, which would stop game time
        // again.
        game.Press(Key.Escape);
        Assert.False(game.IsShown(Quiz.PausePanel));
    }

    [Fact]
    public void Leaving_from_the_pause_panel_loads_the_menu_once_at_normal_speed()
    {
        using HeadlessGame game = Quiz.Open(seed: 2, settings: NoPractice);
        Quiz.StartQuiz(game);
        Quiz.WaitForQuestion(game);
        game.WaitUntilClickable(Quiz.PauseButton);
        game.Click(Quiz.PauseButton);
        game.WaitUntilClickable("Back to menu");
        game.Click("Back to menu");
        // The second click comes without waiting for the scene to change, and must not load the
        // menu twice.
        game.Click("Back to menu");
        game.WaitForScene("Menu");
        game.Seconds(0.5);
        Assert.Single(game.Events, e => e == "scene Menu");
        // The pause had put the time scale at 0, so leaving has to set it back for the menu.
        Assert.Equal(1f, game.Runtime.Time.TimeScale);
    }

    /// <summary>
    /// Null leaves the setting unwritten and gives the default, the right; 0 is the left, and both
    /// 1 and the out-of-the-way 7 count as the right.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(7, true)]
    public void The_keypad_stands_on_the_side_the_setting_names(int? placement, bool onTheRight)
    {
        using HeadlessGame game = Quiz.Open(seed: 2, settings: placement is int p ? [(Settings.KeypadPlacement.Key, p)] : []);
        Quiz.StartQuiz(game);
        Quiz.WaitForQuestion(game);
        RectF keypad = game.PixelRect(Quiz.Keypad);
        RectF question = game.PixelRect(Quiz.QuestionPanel);
        Assert.Equal(onTheRight, keypad.X > question.X);
        // Stricter than the line above, which compares left edges only: the two panels must not
        // overlap, whichever side the keypad is on.
        Assert.True(onTheRight ? keypad.X >= question.X + question.Width : keypad.X + keypad.Width <= question.X, $"the keypad {keypad} overlaps the question {question}");
    }

    /// <summary>The two ways a window goes out of the child's view, and back.</summary>
    public static TheoryData<string> WaysOutOfView => new() { "focus lost", "minimised" };

    /// <summary>
    /// A name other than "minimised" falls to the focus branch; the flag is turned round there
    /// because that call takes whether the window has the focus, not whether it is away.
    /// </summary>
    private static void OutOfView(HeadlessGame game, string how, bool away)
    {
        if (how == "minimised")
        {
            game.SetWindowMinimized(away);
        }
        else
        {
            game.SetWindowFocused(!away);
        }
    }

    [Theory]
    [MemberData(nameof(WaysOutOfView))]
    public void The_window_going_out_of_view_during_a_question_pauses_the_countdown_until_the_child_carries_on(string how)
    {
        using HeadlessGame game = Quiz.Open(seed: 2, settings: [.. NoPractice, (Settings.SecondsPerQuestion.Key, 6)]);
        Slider bar = game.Get<Slider>(Quiz.CountdownBar);
        Quiz.StartQuiz(game);
        GameManager.Question question = Quiz.WaitForQuestion(game);
        game.Type("1");
        game.Seconds(2);
        OutOfView(game, how, away: true);
        float left = bar.Value;
        Assert.InRange(left, 3.5f, 4.1f);
        Assert.Equal("paused, window out of view", game.Events[^1]);

        // Away for longer than the whole countdown, and back: the card waits, the time left with it.
        game.RealSeconds(10);
        OutOfView(game, how, away: false);
        game.RealSeconds(1);
        Assert.True(game.IsShown(Quiz.PausePanel));
        Assert.Equal(0f, game.Runtime.Time.TimeScale);
        Assert.Equal(left, bar.Value, 0.02f);
        Assert.DoesNotContain(game.Events, e => e.StartsWith("answer ", StringComparison.Ordinal));
        // Going out of view and coming back log one pause between them.
        Assert.Single(game.Events, e => e.StartsWith("paused", StringComparison.Ordinal));

        // The card's resume control has the focus: Return carries on, and the answer typed before is still there.
        Assert.Equal("Carry on", game.Focused?.Node.GetComponentInChildren<Label>(includeInactive: true)?.PlainText);
        game.Press(Key.Return);
        Assert.Equal("resumed", game.Events[^1]);
        Assert.False(game.IsShown(Quiz.PausePanel));
        Assert.Equal(left, bar.Value, 0.05f);
        // The rest of the right answer goes after the "1" typed earlier, which shows that it
        // survived: for 12 the field becomes "12" and is right, for 56 it becomes "16" and is
        // wrong.
        game.Type(Quiz.Right(question)[1..]);
        game.Press(Key.Return);
        Assert.Contains($"answer 1 {question} \"1{Quiz.Right(question)[1..]}\" {(Quiz.Right(question).StartsWith('1') ? "right" : "wrong")}", game.Events);
    }

    [Theory]
    [MemberData(nameof(WaysOutOfView))]
    public void The_window_going_out_of_view_during_the_intermission_holds_the_next_question_back(string how)
    {
        using HeadlessGame game = Quiz.Open(seed: 2, settings: NoPractice);
        Quiz.StartQuiz(game);
        game.Seconds(1.5);
        OutOfView(game, how, away: true);
        game.RealSeconds(5);
        OutOfView(game, how, away: false);
        game.RealSeconds(5);
        Assert.True(game.IsShown(Quiz.PausePanel));
        Assert.DoesNotContain(game.Events, e => e.StartsWith("ready ", StringComparison.Ordinal));
        game.Press(Key.Escape);
        game.Seconds(1.6);
        Assert.Contains("ready 1", game.Events);
    }

    /// <summary>Screens of the game where the window going out of view must change nothing: there is no countdown to stop.</summary>
    public static TheoryData<string, string> StillScreens => new()
    {
        { "instructions", "focus lost" }, { "instructions", "minimised" },
        { "pause card", "focus lost" }, { "pause card", "minimised" },
        { "results board", "focus lost" }, { "results board", "minimised" },
    };

    [Theory]
    [MemberData(nameof(StillScreens))]
    public void Out_of_view_on_a_screen_without_a_countdown_changes_nothing(string screen, string how)
    {
        using HeadlessGame game = Quiz.Open(seed: 2, settings: [.. NoPractice, (Settings.NumberOfQuestions.Key, 2)]);
        string shown = screen switch
        {
            "instructions" => Quiz.Instructions,
            "pause card" => Quiz.PausePanel,
            _ => Quiz.Board,
        };
        if (screen != "instructions")
        {
            Quiz.StartQuiz(game);
            if (screen == "pause card")
            {
                Quiz.WaitForQuestion(game);
                game.Press(Key.Escape);
            }
            else
            {
                Quiz.PlayOut(game, (q, _) => Quiz.Right(q));
            }
        }

        // Taken beforehand and compared afterwards, because the length of the log depends on the
        // screen reached.
        int events = game.Events.Count;
        float timeScale = game.Runtime.Time.TimeScale;
        OutOfView(game, how, away: true);
        game.RealSeconds(1);
        OutOfView(game, how, away: false);
        game.RealSeconds(1);
        Assert.True(game.IsShown(shown));
        Assert.Equal(timeScale, game.Runtime.Time.TimeScale);
        Assert.Equal(events, game.Events.Count);
        // The pause card is expected on its own screen, so that case is left out.
        Assert.False(screen != "pause card" && game.IsShown(Quiz.PausePanel), "the pause card came up");
    }
}
