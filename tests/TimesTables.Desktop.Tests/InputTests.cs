using DesktopTests.Window;
using Xunit.Abstractions;

namespace DesktopTests;

/// <summary>Real X input reaches the game's input frame; the test card repeats what it heard.</summary>
public sealed class InputTests
{
    // X key name, and the game key it must arrive as.
    private static readonly (string XName, string Key)[] Keys =
    [
        ("Return", "Return"), ("KP_Enter", "KeypadEnter"), ("Escape", "Escape"), ("BackSpace", "Backspace"),
        ("Delete", "Delete"), ("Tab", "Tab"), ("Left", "Left"), ("Home", "Home"), ("End", "End"),
        ("4", "D4"), ("KP_7", "Keypad7"), ("F11", "F11"),
    ];

    private readonly ITestOutputHelper _output;

    public InputTests(ITestOutputHelper output) => _output = output;

    [WindowFact]
    public void Keys_typing_clicks_the_pointer_leaving_and_the_focus_going_arrive_and_escape_leaves_the_window_open()
    {
        using var game = GameProcess.Start(_output, ["--screen", "test-card", "--frames", "100000"], name: "input");
        game.WaitForLine(line => line.EndsWith("test-card: drawn", StringComparison.Ordinal));

        game.Type("7x8");
        foreach (char c in "7x8")
        {
            game.WaitForLine(line => line.EndsWith($"test-card: typed '{c}'", StringComparison.Ordinal), TimeSpan.FromSeconds(10));
        }

        foreach ((string xName, string key) in Keys)
        {
            game.Key(xName);
            game.WaitForLine(line => line.EndsWith($"test-card: key {key}", StringComparison.Ordinal), TimeSpan.FromSeconds(10));
        }

        // F11 filled the screen; a window again, so the pointer has somewhere outside it to go.
        game.Key("F11");
        game.WaitForLine(line => line.EndsWith("window: windowed", StringComparison.Ordinal), TimeSpan.FromSeconds(10));

        game.Click(300, 200);
        game.WaitForLine(line => line.EndsWith("test-card: pointer down at 300,200", StringComparison.Ordinal), TimeSpan.FromSeconds(10));
        game.WaitForLine(line => line.EndsWith("test-card: pointer up at 300,200", StringComparison.Ordinal), TimeSpan.FromSeconds(10));

        // A pointer that leaves the window is over nothing any more (raylib would keep its last place inside).
        int outside = game.Lines.Count(l => l.Text.EndsWith("test-card: pointer outside the window", StringComparison.Ordinal));
        game.MouseMove(4000, 4000);
        game.WaitForLine(line => line.EndsWith("test-card: pointer outside the window", StringComparison.Ordinal) && outside-- <= 0, TimeSpan.FromSeconds(10));

        // The focus taken away and given back. (Minimised cannot be shown here: with no window manager on the private
        // screen, xdotool's windowminimize does nothing, and raylib does not take a WM_STATE set by hand for it.)
        game.Focus();
        int focused = game.Lines.Count(l => l.Text.EndsWith("test-card: window focused, not minimised", StringComparison.Ordinal));
        game.FocusElsewhere();
        game.WaitForLine(line => line.EndsWith("test-card: window not focused, not minimised", StringComparison.Ordinal), TimeSpan.FromSeconds(10));
        game.Focus();
        game.WaitForLine(line => line.EndsWith("test-card: window focused, not minimised", StringComparison.Ordinal) && focused-- <= 0, TimeSpan.FromSeconds(10));

        // Escape pauses the game; it must not close the window: the keys and the click after it were all heard.
        Assert.False(game.HasExited, "The game quit after Escape.\n" + game.Transcript());
    }
}
