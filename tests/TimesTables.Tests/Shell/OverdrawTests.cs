using System.Globalization;
using GameKit;
using GameTests.Quiz;
using Platform;
using Xunit.Abstractions;

namespace GameTests.Shell;

/// <summary>What a frame fills, read from the draw list the real screens build: nothing under an opaque full-window fill.</summary>
public sealed class OverdrawTests
{
    private readonly ITestOutputHelper _output;

    public OverdrawTests(ITestOutputHelper output) => _output = output;

    public static TheoryData<string> Screens => new() { "menu", "question", "board" };

    [Theory]
    [MemberData(nameof(Screens))]
    public void No_fill_is_drawn_under_an_opaque_one_that_covers_the_window(string screen)
    {
        using HeadlessGame game = Open(screen);
        game.Runtime.Ui.BuildDrawList();
        ReadOnlySpan<DrawCommand> commands = game.Runtime.Ui.DrawList.Commands;
        float window = 1920f * 1080f, filled = 0;
        int depth = 0, windowFills = 0, buried = -1;
        for (int i = 0; i < commands.Length; i++)
        {
            DrawCommand c = commands[i];
            depth += c.Kind == DrawKind.PushClip ? 1 : c.Kind == DrawKind.PopClip ? -1 : 0;
            if (c.Kind != DrawKind.RoundedRect)
            {
                continue;
            }

            filled += c.Rect.Width * c.Rect.Height;
            bool covers = depth == 0 && c.Color.A >= 1 && c.Radius <= 0.5f && c.Rect.X <= 0 && c.Rect.Y <= 0 && c.Rect.XMax >= 1920 && c.Rect.YMax >= 1080;
            buried = covers && i > 0 ? i : buried;
            windowFills += covers ? 1 : 0;
        }

        _output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{screen}: fills {filled / window:0.00} x the window in {commands.Length} commands"));

        Assert.True(buried < 0, $"{screen}: command {buried} fills the whole window opaquely over {buried} commands drawn before it.");

        // The page colour is the window's clear colour: a screen on it fills only its panels and controls. The
        // board is opaque over the quiz, and only its own background may cover the window.
        Assert.Equal(screen == "board" ? 1 : 0, windowFills);
    }

    private static HeadlessGame Open(string screen)
    {
        if (screen == "menu")
        {
            return HeadlessGame.Start("Menu");
        }

        HeadlessGame game = Quiz.Quiz.Open(1, ("NumberOfQuestions", 3), ("PracticeQuestionEnabled", 0), ("SecondsPerQuestion", 0));
        Quiz.Quiz.StartQuiz(game);
        if (screen == "question")
        {
            Quiz.Quiz.WaitForQuestion(game);
        }
        else
        {
            Quiz.Quiz.PlayOut(game, (q, _) => Quiz.Quiz.Right(q));
            game.Seconds(1);
        }

        return game;
    }
}
