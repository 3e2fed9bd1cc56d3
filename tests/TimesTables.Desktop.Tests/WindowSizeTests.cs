using DesktopTests.Window;
using Xunit.Abstractions;

namespace DesktopTests;

public sealed class WindowSizeTests
{
    private readonly ITestOutputHelper _output;

    public WindowSizeTests(ITestOutputHelper output) => _output = output;

    public static TheoryData<string, string[], int, int, int, int> Cases => new()
    {
        // name, arguments, resize to (0: leave), expected size
        { "default", [], 0, 0, 1280, 720 },
        { "asked-for", ["--size", "800x600"], 0, 0, 800, 600 },
        { "too-small-asked", ["--size", "320x200"], 0, 0, 480, 360 },
        { "squashed-by-user", ["--size", "800x600"], 200, 120, 480, 360 },
    };

    [WindowTheory]
    [MemberData(nameof(Cases))]
    public void The_window_opens_at_the_asked_size_and_never_gets_smaller_than_the_minimum(
        string name, string[] args, int resizeWidth, int resizeHeight, int expectedWidth, int expectedHeight)
    {
        using var game = GameProcess.Start(_output, [.. args, "--screen", "test-card", "--frames", "100000"], name);
        game.WaitForLine(line => line.EndsWith("test-card: drawn", StringComparison.Ordinal));
        if (resizeWidth > 0)
        {
            game.Resize(resizeWidth, resizeHeight);
        }

        // The window answers a resize a frame or two later: the X server is asked again until it says so.
        (int Width, int Height) size = game.WindowSize();
        for (int i = 0; i < 50 && size != (expectedWidth, expectedHeight); i++)
        {
            Thread.Sleep(100);
            size = game.WindowSize();
        }

        Assert.Equal((expectedWidth, expectedHeight), size);

        // And the game itself works at that size.
        game.WaitForLine(line => line.EndsWith($"test-card: window {expectedWidth}x{expectedHeight}", StringComparison.Ordinal), TimeSpan.FromSeconds(10));
    }
}
