/*
 * Drives the widgets screen through one game process: each step takes a widget's place from the
 * layout dump, sends pointer or key input there, and waits for the line the game logs in answer.
 * What must not happen has no line to wait for, so it is checked at the end against the whole
 * output. The window is turned to portrait last, because the centres used for clicking come from
 * the 1280 x 720 layout.
 */
using DesktopTests.Window;
using Xunit.Abstractions;

namespace DesktopTests;

/// <summary>The widgets screen in a real window, worked through real X input.</summary>
public sealed class WidgetWindowTests
{
    private readonly ITestOutputHelper _output;

    public WidgetWindowTests(ITestOutputHelper output) => _output = output;

    [WindowFact]
    public void Clicks_typing_dragging_and_a_switch_group_work_through_real_input_and_a_turn_to_portrait_keeps_everything_inside()
    {
        string dump = Path.Combine(Path.GetTempPath(), $"widgets-layout-{Guid.NewGuid():N}.json");
        using var game = GameProcess.Start(_output, ["--screen", "widgets", "--layout-dump", dump], name: "widgets");
        game.WaitForWindow();
        game.WaitForEvent("scene Widgets");
        var layout = LayoutFile.WaitForSettled(game, dump, "WidgetsCanvas/Board/Button", 1280, 720);
        game.Focus();

        (int X, int Y) Centre(string name)
        {
            // Each entry holds left, top, width and height, so left 100 and width 50 give a centre
            // at x = 125.
            float[] r = layout[$"WidgetsCanvas/Board/{name}"];
            return ((int)(r[0] + (r[2] / 2)), (int)(r[1] + (r[3] / 2)));
        }

        var button = Centre("Button");
        game.Click(button.X, button.Y);
        game.WaitForLine(l => l == "info: widgets: button clicked");

        var disabled = Centre("Disabled");
        // No wait follows, as a disabled button should log nothing; the later waits give a stray
        // line time to arrive before the final check.
        game.Click(disabled.X, disabled.Y);

        var field = Centre("Field");
        game.Click(field.X, field.Y);
        // The field is expected to stop at three characters: "123" is awaited, and a value
        // starting with "1234" fails the test below.
        game.Type("1234");
        game.WaitForLine(l => l == "info: widgets: field \"123\"");

        float[] track = layout["WidgetsCanvas/Board/Slider"];
        int y = (int)(track[1] + (track[3] / 2));
        // Both ends lie 5 pixels inside the track, so the press lands on the slider; a track from
        // 100 to 300 is dragged from 105 to 295.
        game.Drag((int)track[0] + 5, y, (int)(track[0] + track[2]) - 5, y);
        game.WaitForLine(l => l == "info: widgets: slider 5");

        var middle = Centre("Switches/SwitchMiddle");
        game.Click(middle.X, middle.Y);
        game.WaitForLine(l => l == "info: widgets: switch Middle on");
        game.Click(middle.X, middle.Y); // the one on stays on
        var right = Centre("Switches/SwitchRight");
        game.Click(right.X, right.Y);
        game.WaitForLine(l => l == "info: widgets: switch Right on");

        if (WindowEnvironment.Import is not null)
        {
            // The line comes as the switch changes; the picture waits for it to be drawn.
            Thread.Sleep(300);
            game.Screenshot("widgets");
        }

        game.Resize(720, 1280);
        var portrait = LayoutFile.WaitForSettled(game, dump, "WidgetsCanvas/Board/Button", 720, 1280);
        if (WindowEnvironment.Import is not null)
        {
            game.Screenshot("widgets-portrait");
        }

        string[] texts = game.Lines.Select(l => l.Text).ToArray();
        Assert.DoesNotContain("info: widgets: disabled clicked", texts);
        Assert.DoesNotContain(texts, t => t.StartsWith("info: widgets: field \"1234", StringComparison.Ordinal));
        // A second "on" line would mean that the repeated click had toggled the switch.
        Assert.Equal(1, texts.Count(t => t == "info: widgets: switch Middle on"));
        Assert.DoesNotContain("info: widgets: switch Right off", texts);
        Assert.Contains("info: widgets: switch Middle off", texts);
        // Choosing Middle must turn Left off once, and choosing Right must not report it again.
        Assert.Equal(1, texts.Count(t => t == "info: widgets: switch Left off"));
        foreach (var (name, r) in portrait)
        {
            // One pixel of slack on each side allows for rounding.
            Assert.True(r[0] >= -1 && r[1] >= -1 && r[0] + r[2] <= 721 && r[1] + r[3] <= 1281, $"{name} ({string.Join(", ", r)}) leaves the 720 x 1280 window");
        }

        Assert.DoesNotContain(game.Lines, l => l.Text.StartsWith("error:", StringComparison.Ordinal));
        File.Delete(dump);
    }
}
