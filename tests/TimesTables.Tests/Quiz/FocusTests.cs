/*
 * Checks that digits and Backspace still edit the quiz answer after Tab has moved the focus
 * elsewhere.
 */
using Platform;

namespace GameTests.Quiz;

public class FocusTests
{
    [Fact]
    public void Typing_reaches_the_answer_even_after_tab_moved_the_focus_to_a_key()
    {
        using var quiz = new QuizHarness(settings: new[] { ("NumberOfQuestions", 2), ("PracticeQuestionEnabled", 0) });
        quiz.Start();
        quiz.WaitForQuestion();
        quiz.Press(Key.Tab);
        Assert.NotSame(quiz.Answer, quiz.Runtime.Ui.Focused);

        quiz.Type("12");
        Assert.Equal("12", quiz.Answer.Text);
        Assert.Same(quiz.Answer, quiz.Runtime.Ui.Focused);

        // Focus leaves the answer again, so Backspace must find its own way back to cut 12 to 1.
        quiz.Press(Key.Tab);
        quiz.Press(Key.Backspace);
        Assert.Equal("1", quiz.Answer.Text);
    }
}
