using System.Globalization;
using System.Text.RegularExpressions;
using DesktopTests.Window;
using Xunit.Abstractions;

namespace DesktopTests;

/// <summary>A still screen draws nothing new, yet keeps its picture on screen and shows a key at once.</summary>
public sealed partial class IdleWindowTests
{
    private readonly ITestOutputHelper _output;

    public IdleWindowTests(ITestOutputHelper output) => _output = output;

    [WindowFact(NeedsScreenshots = true)]
    public void A_still_menu_keeps_its_picture_without_drawing_and_a_key_shows_on_the_next_frames()
    {
        // Alone on the machine: games beside it would slow its frames and screenshots past the fade-in and the run.
        using IDisposable alone = GameSlots.Machine.Alone(GameSlots.Patience);

        // 600 frames last at least ten seconds at the display's pace, longer than everything below.
        using var game = GameProcess.Start(_output, ["--screen", "Menu", "--frames", "600"], name: "idle");
        game.WaitForEvent("scene Menu");
        game.Focus();

        // Past the fade-in, the menu stands still: later pictures are the same picture.
        Thread.Sleep(1500);
        Picture still = game.Screenshot("still");
        Thread.Sleep(1000);
        Picture later = game.Screenshot("still-later");
        Assert.Equal(0, Differing(still, later));

        // Tab shows the focus ring on the first control.
        game.Key("Tab");
        Thread.Sleep(300);
        Picture focused = game.Screenshot("focused");
        Assert.True(Differing(later, focused) > 200, "Tab did not show on screen.");

        Assert.Equal(0, game.WaitForExit());
        Match m = FramesLine().Match(game.WaitForLine(l => l.StartsWith("info: frames: ", StringComparison.Ordinal)).Text);
        long run = long.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), drawn = long.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
        Assert.Equal(600, run);

        // Drawn: the fade-in, the focus ring; the seconds of standing still draw nothing.
        Assert.True(drawn < run / 3, $"{drawn} of {run} frames were drawn on a still menu.");
        Assert.DoesNotContain(game.Lines, l => l.Text.StartsWith("error:", StringComparison.Ordinal));
    }

    private static int Differing(Picture a, Picture b)
    {
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        int count = 0;
        for (int y = 0; y < a.Height; y++)
        {
            for (int x = 0; x < a.Width; x++)
            {
                count += a[x, y].DistanceTo(b[x, y]) > 8 ? 1 : 0;
            }
        }

        return count;
    }

    [GeneratedRegex(@"^info: frames: (\d+) run, (\d+) drawn$")]
    private static partial Regex FramesLine();
}
