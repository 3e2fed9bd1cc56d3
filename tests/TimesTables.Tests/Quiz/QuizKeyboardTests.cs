using Platform;

namespace GameTests.Quiz;

public class QuizKeyboardTests
{
    [Fact]
    public void Backspace_deletes_from_the_focused_answer()
    {
        using var h = new QuizHarness(1, ("PracticeQuestionEnabled", 0));
        h.Start();
        h.WaitForQuestion();
        Assert.Same(h.Answer, h.Runtime.Ui.Focused);
        h.Type("1234");
        Assert.Equal("123", h.Answer.Text);
        h.Press(Key.Backspace);
        Assert.Equal("12", h.Answer.Text);
    }
}
