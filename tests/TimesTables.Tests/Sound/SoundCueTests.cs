using GameKit;
using GameTexts;
using Platform;
using TimesTablesApp.Assets;
using TimesTablesApp.Screens;

namespace GameTests.Sound;

/// <summary>The short sounds of a quiz, the fade when sound is turned on, and the clips themselves.</summary>
public sealed class SoundCueTests
{
    private const string Heading = "GameCanvas/PlayArea/cogArea/Cogs/GetReady";

    private static readonly string Press = Chimes.Make(SoundCue.Press).Name;
    private static readonly string Answer = Chimes.Make(SoundCue.Answer).Name;
    private static readonly string TimeUp = Chimes.Make(SoundCue.TimeUp).Name;
    private static readonly string Board = Chimes.Make(SoundCue.Board).Name;

    /// <summary>What was heard since a mark in the list of effects.</summary>
    private static List<string> Since(HeadlessGame game, int mark) => game.Sounds.Skip(mark).ToList();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_quiz_sounds_each_press_answer_time_out_and_the_board_once_and_nothing_at_all_when_muted(bool on)
    {
        using HeadlessGame game = Quiz.Quiz.Open(
            seed: 3,
            settings: [("Muted", on ? 1 : 0), (Settings.NumberOfQuestions.Key, 4), (Settings.PracticeQuestionEnabled.Key, 0), (Settings.SecondsPerQuestion.Key, 8)]);
        string[] Heard(params string[] cues) => on ? cues : [];

        Quiz.Quiz.StartQuiz(game);
        game.Frame();
        Assert.Equal(Heard(Press), game.Sounds);

        // A right answer on the keypad: every key a press, its Enter the answer alone.
        GameManager.Question first = Quiz.Quiz.WaitForQuestion(game);
        int mark = game.Sounds.Count;
        string right = Quiz.Quiz.Right(first);
        foreach (char digit in right)
        {
            Quiz.Quiz.ClickKey(game, digit.ToString());
        }

        Quiz.Quiz.ClickKey(game, "Enter");
        game.Frame();
        Assert.Equal(Heard([.. right.Select(_ => Press), Answer]), Since(game, mark));
        Assert.Equal(Texts.Get(TextName.GetReady), game.Text(Heading));

        // A wrong answer typed on the keyboard sounds as a right one does: no sound singles it out.
        Quiz.Quiz.WaitForQuestion(game);
        mark = game.Sounds.Count;
        Quiz.Quiz.AnswerCurrent(game, "0");
        game.Frame();
        Assert.EndsWith("\"0\" wrong", game.Events.Last(e => e.StartsWith("answer ", StringComparison.Ordinal)), StringComparison.Ordinal);
        Assert.Equal(Heard(Answer), Since(game, mark));

        // The countdown running out: its own sound, and the intermission says why the question went.
        Quiz.Quiz.WaitForQuestion(game);
        mark = game.Sounds.Count;
        game.Seconds(8.1);
        Assert.Equal(Heard(TimeUp), Since(game, mark));
        Assert.True(game.IsShown(Heading));
        Assert.Equal(Texts.Get(TextName.TimesUp), game.Text(Heading));
        game.Seconds(2.5);
        Assert.Equal(Texts.Get(TextName.TimesUp), game.Text(Heading));

        // The last answer brings the board: the board's sound is heard, not the answer's as well.
        Quiz.Quiz.WaitForQuestion(game);
        mark = game.Sounds.Count;
        Quiz.Quiz.AnswerCurrent(game, Quiz.Quiz.Right(Quiz.Quiz.Shown(game)));
        game.WaitUntilClickable(Quiz.Quiz.BoardMenuButton);
        Assert.Equal(Heard(Board), Since(game, mark));
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void Turning_sound_on_fades_in_over_half_a_second_and_turning_it_off_is_silent_at_once()
    {
        using HeadlessGame game = HeadlessGame.Start("Menu");
        Assert.Equal(0f, game.Audio.MasterVolume);

        game.Click(Menu.MenuControls.SoundButton);
        var volumes = new List<float> { game.Audio.MasterVolume };
        for (int i = 0; i < 40; i++)
        {
            game.Frame();
            volumes.Add(game.Audio.MasterVolume);
        }

        // The click's release is the fade's first frame.
        Assert.InRange(volumes[0], 0f, 0.01f);
        for (int i = 1; i < volumes.Count; i++)
        {
            Assert.True(volumes[i] >= volumes[i - 1], $"the volume fell from {volumes[i - 1]} to {volumes[i]} at frame {i}");
        }

        // At 60 frames a second: well under full at a fifth of a second, full from just past half a second.
        Assert.InRange(volumes[12], 0.05f, 0.4f);
        Assert.True(volumes[26] < 1f, $"full volume already after {27 / 60.0:0.00} s");
        Assert.Equal(1f, volumes[31]);

        // The press that turned it on is played, but into the near-silence the fade starts from.
        (AudioClip clip, float volume) = Assert.Single(game.Audio.Effects);
        Assert.Equal(Press, clip.Name);
        Assert.InRange(volume, 0f, 0.01f);

        // Off in the middle of a fade: silent now, and the fade does not bring it back.
        game.Click(Menu.MenuControls.SoundButton);
        Assert.Equal(0f, game.Audio.MasterVolume);
        game.Click(Menu.MenuControls.SoundButton);
        game.Frames(5);
        Assert.InRange(game.Audio.MasterVolume, 0.001f, 0.5f);
        game.Click(Menu.MenuControls.SoundButton);
        Assert.Equal(0f, game.Audio.MasterVolume);
        game.RealSeconds(1);
        Assert.Equal(0f, game.Audio.MasterVolume);
        Assert.Equal(2, game.Audio.Effects.Count);
    }

    [Theory]
    [InlineData(SoundCue.Press, 0.15)]
    [InlineData(SoundCue.Answer, 0.5)]
    [InlineData(SoundCue.TimeUp, 0.8)]
    [InlineData(SoundCue.Board, 0.8)]
    public void Each_cue_is_short_soft_and_starts_and_ends_without_a_click(SoundCue cue, double longest)
    {
        AudioClip clip = Chimes.Make(cue);
        Assert.InRange(clip.Seconds, 0.05, longest);
        float peak = clip.Samples.Max(MathF.Abs);
        Assert.InRange(peak, 0.05f, 0.45f);
        Assert.True(MathF.Abs(clip.Samples[0]) < 0.01f, $"starts at {clip.Samples[0]}");
        Assert.True(clip.Samples.TakeLast(clip.SampleRate / 100).All(s => MathF.Abs(s) < 0.01f), "does not die away before its end");
        Assert.Single(Enum.GetValues<SoundCue>(), other => Chimes.Make(other).Samples.SequenceEqual(clip.Samples));
    }
}
