/*
 * Listens to a quiz through a recording speech device that keeps each utterance with its text, its
 * start and end frames and how it ended. Tests that expect speech switch on both sound and reading
 * aloud, play questions, and compare what was said with Speaking.QuestionWords for the question
 * drawn. The voice follows the quiz: a question is spoken as it appears, and answering, running
 * out of time, pausing or taking the sound away stops it. Turn makes the mid-sentence changes.
 */
using GameKit;

using RuntimeKit;
using static RuntimeKit.RecordingSpeechDevice;

namespace GameTests.Quiz;

/// <summary>What the voice says during a quiz, and when it keeps quiet, heard through the recording voice.</summary>
public class ReadAloudTests
{
    private static readonly (string Key, int Value)[] Aloud = [(Settings.ReadAloud.Key, 1), (Settings.Sound.Key, 1), (Settings.PracticeQuestionEnabled.Key, 0)];

    /// <summary>
    /// Twelve still comes out as a word, while 13 is spoken as digits instead of failing.
    /// </summary>
    [Theory]
    [InlineData(7, 8, "seven times eight")]
    [InlineData(0, 12, "zero times twelve")]
    [InlineData(11, 1, "eleven times one")]
    [InlineData(13, 2, "13 times two")]
    public void A_question_is_said_in_words(int x, int y, string said) => Assert.Equal(said, Speaking.QuestionWords(x, y));

    [Fact]
    public void Each_question_is_said_as_it_appears_and_stops_when_it_is_answered()
    {
        using HeadlessGame game = Quiz.Open(seed: 3, settings: Aloud);
        Quiz.StartQuiz(game);
        GameManager.Question first = Quiz.WaitForQuestion(game);

        Utterance question = Assert.Single(game.Speech.Said);
        Assert.Equal(Speaking.QuestionWords(first.x, first.y), question.Text);
        Assert.Equal("en", question.Language);
        Assert.Equal(1f, question.Volume);
        Assert.Contains($"said \"{question.Text}\"", game.Events);
        // Still being spoken, so the stop seen after answering is caused by the answer and not by
        // the sentence having finished.
        Assert.Null(question.Ended);

        Quiz.AnswerCurrent(game, Quiz.Right(first));
        Assert.Equal(Ending.Stopped, question.Ended);
        GameManager.Question second = Quiz.WaitForQuestion(game);
        Assert.Equal(Speaking.QuestionWords(second.x, second.y), game.Speech.Said[^1].Text);
        // Strictly later: the next question starts on a later frame than the one where the first
        // was stopped.
        Assert.True(game.Speech.Said[^1].StartedAt > question.EndedAt);
    }

    [Fact]
    public void A_whole_quiz_never_speaks_over_itself_and_ends_with_the_result()
    {
        using HeadlessGame game = Quiz.Open(seed: 4, settings: [.. Aloud, (Settings.NumberOfQuestions.Key, 3)]);
        Quiz.StartQuiz(game);
        List<GameManager.Question> asked = Quiz.PlayOut(game, (q, _) => Quiz.Right(q));

        // The order counts too: three questions as asked, then the result, and nothing between.
        Assert.Equal([.. asked.Select(q => Speaking.QuestionWords(q.x, q.y)), "You got three right out of three."], game.Speech.Texts);

        // Every utterance but the last was stopped before the next began, none cut off by the next.
        Assert.All(game.Speech.Said[..^1], u => Assert.Equal(Ending.Stopped, u.Ended));
    }

    /// <summary>
    /// Aloud already turns the practice question off; the test relies on the later entry for the
    /// same key taking effect.
    /// </summary>
    [Fact]
    public void The_practice_question_says_it_is_for_practice_and_times_up_is_said()
    {
        using HeadlessGame game = Quiz.Open(seed: 3, settings: [.. Aloud, (Settings.PracticeQuestionEnabled.Key, 1), (Settings.SecondsPerQuestion.Key, 6)]);
        Quiz.StartQuiz(game);
        GameManager.Question practice = Quiz.WaitForQuestion(game);
        Assert.Equal($"A practice question first. {Speaking.QuestionWords(practice.x, practice.y)}", game.Speech.Said[^1].Text);

        // Passes the end of the 6-second countdown, which runs for the practice question too.
        game.Seconds(6.2);
        Assert.Equal(Ending.Stopped, game.Speech.Said[0].Ended);
        Assert.Equal("Time's up!", game.Speech.Said[^1].Text);
        Assert.Contains("said \"Time's up!\"", game.Events);
    }

    [Fact]
    public void Pausing_stops_the_voice_and_the_speaker_button_says_the_question_again()
    {
        using HeadlessGame game = Quiz.Open(seed: 3, settings: Aloud);
        Quiz.StartQuiz(game);
        GameManager.Question question = Quiz.WaitForQuestion(game);
        game.WaitUntilClickable(Quiz.PauseButton);
        game.Click(Quiz.PauseButton);
        Assert.Null(game.Speech.Speaking);
        Assert.Equal(1, game.Speech.Stops);

        game.WaitUntilClickable("Carry on");
        game.Click("Carry on");
        game.WaitUntilClickable(Quiz.SayAgain);
        game.Click(Quiz.SayAgain);
        // The two texts are the first reading and the one asked for by the button, so resuming
        // alone says nothing.
        Assert.Equal([Speaking.QuestionWords(question.x, question.y), Speaking.QuestionWords(question.x, question.y)], game.Speech.Texts);
        Assert.NotNull(game.Speech.Speaking);
    }

    [Theory]
    [InlineData("sound switched off")]
    [InlineData("volume down to nothing")]
    [InlineData("read aloud switched off")]
    public void Taking_the_sound_away_mid_sentence_stops_the_voice_at_once_and_giving_it_back_speaks_again(string change)
    {
        using HeadlessGame game = Quiz.Open(seed: 3, settings: Aloud);
        Quiz.StartQuiz(game);
        GameManager.Question first = Quiz.WaitForQuestion(game);
        Utterance said = Assert.Single(game.Speech.Said);
        long frame = game.Runtime.Time.FrameCount;

        Turn(game, change, on: false);
        game.Frames(1);
        Assert.Equal(Ending.Stopped, said.Ended);
        // One frame is allowed for the change to be noticed.
        Assert.True(said.EndedAt <= frame + 1, $"stopped at frame {said.EndedAt}, the change was made after frame {frame}");

        // While it stays away the next question is not said; once it is back, the one after is.
        Quiz.AnswerCurrent(game, Quiz.Right(first));
        GameManager.Question second = Quiz.WaitForQuestion(game);
        Assert.Single(game.Speech.Said);
        // The change is undone while the second question is already up, so that question stays
        // unsaid and the texts below jump from the first to the third.
        Turn(game, change, on: true);
        // Waits out the fade-in, with 0.1 s to spare, before the third question is due.
        game.Seconds(SoundSetting.FadeInSeconds + 0.1);
        Quiz.AnswerCurrent(game, Quiz.Right(second));
        GameManager.Question third = Quiz.WaitForQuestion(game);
        Assert.Equal([Speaking.QuestionWords(first.x, first.y), Speaking.QuestionWords(third.x, third.y)], game.Speech.Texts);
        Assert.Null(game.Speech.Said[^1].Ended);
    }

    private static void Turn(HeadlessGame game, string change, bool on)
    {
        switch (change)
        {
            case "sound switched off":
                // Flip toggles and returns the new state, so the calls must go off first, then on;
                // the check catches one made out of step.
                Assert.Equal(on, SoundSetting.Flip(game.Runtime, fadeIn: on));
                break;
            case "volume down to nothing":
                game.Audio.MasterVolume = on ? 1f : 0f;
                break;
            case "read aloud switched off":
                Settings.ReadAloud.Write(game.Runtime, on);
                break;
            default:
                // A misspelt case fails here instead of passing with nothing changed.
                throw new ArgumentOutOfRangeException(nameof(change), change, null);
        }
    }

    /// <summary>
    /// Each row takes away one of the three things speech needs and leaves the other two.
    /// </summary>
    [Theory]
    [InlineData("sound off", 1, 0, true)]
    [InlineData("read aloud off", 0, 1, true)]
    [InlineData("no voice", 1, 1, false)]
    public void Nothing_is_said_without_the_switch_the_sound_or_a_voice(string why, int readAloud, int sound, bool hasVoice)
    {
        (string, int)[] settings = [(Settings.ReadAloud.Key, readAloud), (Settings.Sound.Key, sound), (Settings.PracticeQuestionEnabled.Key, 0)];
        using HeadlessGame game = HeadlessGame.Start("Game", settings: settings, seed: 3, hasVoice: hasVoice);
        Quiz.StartQuiz(game);
        // A second question is brought up as well, so the silence is checked beyond the first.
        Quiz.AnswerCurrent(game, Quiz.Right(Quiz.WaitForQuestion(game)));
        Quiz.WaitForQuestion(game);

        Assert.True(game.Speech.Said.Count == 0, why);
        Assert.DoesNotContain(game.Events, e => e.StartsWith("said ", StringComparison.Ordinal));
    }
}
