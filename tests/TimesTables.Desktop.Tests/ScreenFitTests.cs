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
        GameSetup.Register(runtime, new AudioClip("silence", new float[10], 1000));
        runtime.Scenes.Register("Widgets", WidgetsScreen.Build);
        runtime.LoadScene(screen);
        foreach ((int w, int h) in new[] { (1280, 720), (720, 1280), (800, 600), (600, 800), (3840, 2160), (1080, 2340) })
        {
            runtime.Screen.SetSize(w, h);
            runtime.StepFrames(2);
            Assert.Equal(screen, runtime.ActiveScene!.Name);
            foreach (Canvas canvas in runtime.Ui.Canvases)
            {
                AssertInside(canvas.Node, canvas.ScaleFactor, w, h);
            }
        }

        Assert.Empty(sink.Messages(LogLevel.Error));
    }

    private static void AssertInside(Node node, float scale, int width, int height)
    {
        if (!node.ActiveInHierarchy)
        {
            return;
        }

        if (node.GetComponent<Graphic>() is not null)
        {
            RectF b = node.Rect.CanvasBounds;
            float x = b.X * scale, y = height - (b.YMax * scale), w = b.Width * scale, h = b.Height * scale;
            Assert.True(
                x >= -1 && y >= -1 && x + w <= width + 1 && y + h <= height + 1,
                $"\"{node.Name}\" at ({x:0}, {y:0}) size {w:0} x {h:0} leaves the {width} x {height} window");
        }

        foreach (Node child in node.Children)
        {
            AssertInside(child, scale, width, height);
        }
    }
}
