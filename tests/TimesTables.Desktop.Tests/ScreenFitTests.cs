using Platform;
using TimesTablesApp;
using TimesTablesApp.Screens;

namespace DesktopTests;

/// <summary>Every screen, laid out headless at window sizes from a small laptop to 4K and in portrait, keeps what it draws inside the window.</summary>
public class ScreenFitTests
{
    public static TheoryData<string> Screens => new() { "Splash", "Menu", "Game", "Widgets" };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Nothing_drawn_leaves_the_window_at_any_size_or_after_a_turn_to_portrait(string screen)
    {
        var sink = new RecordingLogSink();
        using var runtime = new Runtime(new RuntimeOptions { LogSink = sink, Clock = new FixedStepClock(1.0 / 60.0) });
        GameScenes.Register(runtime, new AudioClip("silence", new float[10], 1000));
        runtime.Scenes.Register("Widgets", WidgetsScreen.Build);
        runtime.LoadScene(screen);
        foreach ((int w, int h) in new[] { (1280, 720), (720, 1280), (800, 600), (600, 800), (3840, 2160), (1080, 2340) })
        {
            runtime.Screen.SetSize(w, h);
            runtime.StepFrames(2);
            Assert.Equal(screen, runtime.ActiveScene!.Name);
            foreach (Canvas canvas in runtime.Ui.Canvases)
            {
                ScreenAssert.Inside(canvas.Node, canvas.ScaleFactor, w, h);
            }
        }

        Assert.Empty(sink.Messages(LogLevel.Error));
    }
}
