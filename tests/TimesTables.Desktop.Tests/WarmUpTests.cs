using TimesTablesApp.Screens;

namespace DesktopTests;

/// <summary>
/// The warm-up draws, headless, the screen the game starts on, so that the window's first frame finds that screen's
/// code compiled and its atlases made. It swallows its own failures (it is only a head start), so a screen that
/// cannot be warmed, or one warmed as another, would only show as a slower start: here it shows.
/// </summary>
public sealed class WarmUpTests
{
    public static TheoryData<string> StartScreens => [.. GameScenes.StartScenes];

    [Theory]
    [MemberData(nameof(StartScreens))]
    public void Every_start_screen_is_drawn_ahead_as_itself(string screen)
    {
        DrawList? list = WarmUp.FirstFrame(new ApproximateTextMeasurer(), 1280, 720, screen);
        if (Environment.ProcessorCount < 2)
        {
            // With one core there is no worker to do it beside the window.
            Assert.Null(list);
            return;
        }

        Assert.NotNull(list);
        HashSet<string> texts = Texts(list);
        Assert.NotEmpty(texts);
        if (screen != "Splash")
        {
            Assert.NotEqual(Texts(WarmUp.FirstFrame(new ApproximateTextMeasurer(), 1280, 720, "Splash")!), texts);
        }
    }

    private static HashSet<string> Texts(DrawList list)
    {
        var texts = new HashSet<string>(StringComparer.Ordinal);
        foreach (ref readonly DrawCommand c in list.Commands)
        {
            if (c.Kind == DrawKind.Text && c.Text is { } text)
            {
                texts.Add(text.Substring(c.TextStart, c.TextLength));
            }
        }

        return texts;
    }
}
