using Platform;

namespace GameTests.Quiz;

/// <summary>The countdown, the panels and the game time they own.</summary>
public class QuizPauseAndTimerTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    public void A_length_of_zero_or_less_means_no_countdown(int seconds)
    {
        using var h = new QuizHarness(2, ("PracticeQuestionEnabled", 0), ("SecondsPerQuestion", seconds));
        int completions = 0;
        h.Timer.OnTimerComplete.Add(() => completions++);
        Assert.False(h.Manager.timerActive);
        h.Start();
        h.WaitForQuestion();
        h.Seconds(20);
        Assert.False(h.Timer.timerSliderGO!.ActiveSelf);
        Assert.Equal(0, completions);
        Assert.Equal(0, h.Manager.CurrentQuestionIndex);
    }

    [Fact]
    public void The_countdown_runs_out_after_its_length_with_the_bar_empty_and_records_what_was_typed()
    {
        using var h = new QuizHarness(2, ("PracticeQuestionEnabled", 0), ("SecondsPerQuestion", 6));
        h.Start();
        h.WaitForQuestion();
        GameManager.Question q = h.Current;
        Assert.True(h.Timer.timerSliderGO!.ActiveSelf);
        Assert.Equal(6f, h.Timer.timerSlider!.Max);
        h.Type("4");
        h.Seconds(5.9);
        Assert.Equal(0, h.Manager.CurrentQuestionIndex);
        Assert.InRange(h.Timer.timerSlider.Value, 0.01f, 0.2f);
        h.Seconds(0.15);
        Assert.Equal(1, h.Manager.CurrentQuestionIndex);
        Assert.Equal(["4"], h.MarkerAt(q.x, q.y)!.yourAnswersList);
        Assert.Equal(0f, h.Timer.TimeRemaining);
        Assert.False(h.Timer.timerOn);
    }

    [Fact]
    public void Pausing_freezes_the_countdown_and_resuming_keeps_the_time_left()
    {
        using var h = new QuizHarness(2, ("PracticeQuestionEnabled", 0), ("SecondsPerQuestion", 8));
        h.Start();
        h.WaitForQuestion();
        h.Seconds(3);
        float left = h.Timer.TimeRemaining;
        h.Press(Key.Escape);
        Assert.Equal(0f, h.Runtime.Time.TimeScale);
        h.StepRealFrames(600);
        Assert.Equal(left, h.Timer.TimeRemaining, 0.02f);
        Assert.Equal(0, h.Manager.CurrentQuestionIndex);
        h.Press(Key.Escape);
        Assert.Equal(1f, h.Runtime.Time.TimeScale);
        Assert.Equal(left, h.Timer.TimeRemaining, 0.05f);
        Assert.True(h.Screen.GameHolder!.ActiveSelf);
    }

    [Fact]
    public void Pausing_freezes_the_intermission_and_resuming_shows_it_as_it_was()
    {
        using var h = new QuizHarness(2, ("PracticeQuestionEnabled", 0));
        h.Start();
        h.Seconds(1.5);
        h.Press(Key.Escape);
        Assert.False(h.Screen.cogArea!.ActiveSelf);
        h.StepRealFrames(600);
        h.Press(Key.Escape);

        // Still mid-intermission: the cogs back, the question not yet.
        Assert.True(h.Screen.cogArea.ActiveSelf);
        Assert.False(h.Screen.GameHolder!.ActiveSelf);
        Assert.False(h.Screen.cog3!.ActiveSelf);
        Assert.True(h.Screen.cog2!.ActiveSelf);
        h.Seconds(1.6);
        Assert.True(h.Screen.GameHolder.ActiveSelf);
        Assert.False(h.Screen.cogArea.ActiveSelf);
    }

    [Fact]
    public void While_a_panel_shows_nothing_submits_an_answer_and_resuming_gives_both_back()
    {
        using var h = new QuizHarness(2, ("PracticeQuestionEnabled", 0), ("SecondsPerQuestion", 6), ("NumberOfQuestions", 3));
        h.Start();
        h.WaitForQuestion();
        GameManager.Question q = h.Current;
        h.Type("5");

        // The countdown has just run out as the pause lands: neither it nor Enter may move on behind the panel.
        while (h.Timer.TimeRemaining > 0)
        {
            h.Frame();
        }

        h.Panels.SetPauseState(true);
        h.Frame();

        // Return with the focus on the resume control resumes; with no control focused it must not submit.
        h.Runtime.Ui.SetFocus(null);
        h.Press(Key.Return);
        h.Keypad.EnterKey();
        h.Screen.PlayerPressedEnter();
        Assert.Equal(0, h.Manager.CurrentQuestionIndex);
        Assert.Null(h.MarkerAt(q.x, q.y));

        h.Panels.SetPauseState(false);
        h.Frame();
        Assert.Equal(1, h.Manager.CurrentQuestionIndex);
        Assert.Equal(["5"], h.MarkerAt(q.x, q.y)!.yourAnswersList);
    }

    [Fact]
    public void The_screen_opens_on_the_instructions_with_game_time_stopped()
    {
        using var h = new QuizHarness(2, ("PracticeQuestionEnabled", 0));
        Assert.True(h.Panels.instructPanel!.ActiveSelf);
        Assert.True(h.Panels.popupBackground!.ActiveSelf);
        Assert.False(h.Panels.pauseButton!.ActiveSelf);
        Assert.False(h.Screen.GameHolder!.ActiveSelf);
        Assert.Equal(0f, h.Runtime.Time.TimeScale);

        // Started behind the instructions, the quiz waits in its first intermission.
        h.Manager.StartGame();
        h.StepRealFrames(600);
        Assert.False(h.Screen.inputEnabled);
        h.Press(Key.Escape);
        Assert.False(h.Panels.IsPaused);
        h.Panels.SetInstructionsActive(false);
        h.Seconds(3.05);
        Assert.True(h.Screen.inputEnabled);
        Assert.True(h.Panels.pauseButton.ActiveSelf);
    }

    [Fact]
    public void The_end_screen_hides_the_pause_panel_and_runs_at_normal_speed()
    {
        using var h = new QuizHarness(2, ("PracticeQuestionEnabled", 0));
        h.Start();
        h.WaitForQuestion();
        h.Panels.SetPauseState(true);
        h.Panels.EndScreen();
        Assert.False(h.Panels.PausePanel!.ActiveSelf);
        Assert.False(h.Panels.pauseButton!.ActiveSelf);
        Assert.True(h.Panels.popupBackground!.ActiveSelf);
        Assert.Equal(1f, h.Runtime.Time.TimeScale);
        h.Press(Key.Escape);
        Assert.False(h.Panels.IsPaused);
    }

    [Fact]
    public void Leaving_from_the_pause_panel_loads_the_menu_once_at_normal_speed()
    {
        using var h = new QuizHarness(2, ("PracticeQuestionEnabled", 0));
        var loads = new List<string>();
        h.Runtime.SceneLoaded.Add(s => loads.Add(s.Name));
        h.Start();
        h.WaitForQuestion();
        h.Press(Key.Escape);
        h.Panels.LoadScene();
        h.Panels.LoadScene();
        h.Seconds(0.5);
        Assert.Equal(["Menu"], loads);
        Assert.Equal(1f, h.Runtime.Time.TimeScale);
    }

    [Theory]
    [InlineData(null, 1)]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(7, 1)]
    public void The_keypad_stands_on_the_side_the_setting_names(int? placement, int expectedIndex)
    {
        using var h = new QuizHarness(2, placement is int p ? [("KeypadPlacement", p)] : []);
        Assert.Equal(expectedIndex, h.Keypad.Node.SiblingIndex);
        h.Start();
        h.WaitForQuestion();

        // In landscape the first sibling is on the left.
        float keypadX = h.Keypad.Node.Rect.CanvasBounds.X;
        float questionX = h.Screen.displayQuestion!.Node.Parent!.Rect.CanvasBounds.X;
        Assert.Equal(expectedIndex == 0, keypadX < questionX);
    }
}
