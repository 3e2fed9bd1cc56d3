/*
 * Checks how the desktop program's command line becomes a DesktopOptions value or an error text.
 * Accepted lines are compared with a whole expected value, so an option that disturbs another
 * one's default fails too. Refused lines are compared with the start of the message a developer
 * would read.
 */
namespace DesktopTests;

public sealed class DesktopOptionsTests
{
    [Fact]
    public void No_arguments_give_the_game_as_it_is_played()
    {
        // The parser's own error is passed as the assertion's message, so a failure shows why the
        // arguments were refused.
        Assert.True(DesktopOptions.TryParse([], out DesktopOptions options, out string? error), error);
        Assert.Equal(new DesktopOptions(), options);
        // The defaults are spelled out here because the comparison above would hold whatever they
        // were.
        Assert.Equal((1280, 720), (options.WindowWidth, options.WindowHeight));
        Assert.Null(options.Frames);
        Assert.True(options.SafeInset.IsNone);
    }

    /// <summary>
    /// Properties a row leaves out must keep their defaults. The rows cover both ways of giving a
    /// value ("--size 800x600" and "--size=1080X1920"), a capital X, a space after a comma, and a
    /// repeated option, where the last wins: 640x480 then 700x500 gives 700 by 500. Screen names
    /// match in any case but are stored in one spelling, so "MENU" gives "Menu" and "Test-Card"
    /// gives "test-card". A time scale of exactly 20 is still accepted.
    /// </summary>
    public static TheoryData<string[], DesktopOptions> Accepted => new()
    {
        { ["--size", "800x600"], new DesktopOptions { WindowWidth = 800, WindowHeight = 600, SizeAsked = true } },
        { ["--size=1080X1920"], new DesktopOptions { WindowWidth = 1080, WindowHeight = 1920, SizeAsked = true } },
        { ["--safe-inset", "40,0,20, 5"], new DesktopOptions { SafeInset = new SafeInset(40, 0, 20, 5) } },
        { ["--layout-dump", "out/layout.json"], new DesktopOptions { LayoutDumpPath = "out/layout.json" } },
        { ["--events", "out/events.txt"], new DesktopOptions { EventsPath = "out/events.txt" } },
        { ["--events=run.txt", "--layout-dump=run.json"], new DesktopOptions { EventsPath = "run.txt", LayoutDumpPath = "run.json" } },
        { ["--screen", "widgets", "--frames", "600"], new DesktopOptions { StartScreen = "Widgets", Frames = 600 } },
        { ["--screen", "MENU"], new DesktopOptions { StartScreen = "Menu" } },
        { ["--screen=sPlAsH"], new DesktopOptions { StartScreen = "Splash" } },
        { ["--screen", "Test-Card"], new DesktopOptions { StartScreen = "test-card" } },
        { ["--frames=1", "--help"], new DesktopOptions { Frames = 1, ShowHelp = true } },
        { ["--size", "640x480", "--size", "700x500"], new DesktopOptions { WindowWidth = 700, WindowHeight = 500, SizeAsked = true } },
        { ["--write-icon", "icon.png"], new DesktopOptions { IconPath = "icon.png" } },
        { ["--time-scale", "4"], new DesktopOptions { TimeScale = 4 } },
        { ["--time-scale=0.5"], new DesktopOptions { TimeScale = 0.5 } },
        { ["--time-scale", "20"], new DesktopOptions { TimeScale = 20 } },
    };

    [Theory]
    [MemberData(nameof(Accepted))]
    public void Developer_options_are_read(string[] args, DesktopOptions expected)
    {
        Assert.True(DesktopOptions.TryParse(args, out DesktopOptions options, out string? error), error);
        // Holds only while DesktopOptions compares by value, as the two are separate instances; a
        // new property has to take part in that equality to be checked here.
        Assert.Equal(expected, options);
    }

    /// <summary>
    /// An option with nothing after it "needs" a value, while one with an unusable value "wants" a
    /// better one; an empty string counts as the second kind. A value starting with a dash, such as
    /// -800x600, is still read as the value and not as the next option. For the time scale, 20.5
    /// lies just past the upper limit, and NaN needs its own row because every ordered comparison
    /// with it is false, so a plain test for too small or too large would let it through.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--size", "800" }, "--size wants a width and height")]
    [InlineData(new[] { "--size", "0x600" }, "--size wants a width and height")]
    [InlineData(new[] { "--size", "-800x600" }, "--size wants a width and height")]
    [InlineData(new[] { "--size" }, "--size needs a value, for example --size 1280x720")]
    [InlineData(new[] { "--safe-inset", "1,2,3" }, "--safe-inset wants four pixel counts")]
    [InlineData(new[] { "--safe-inset", "1,2,3,-4" }, "--safe-inset wants four pixel counts")]
    [InlineData(new[] { "--frames", "0" }, "--frames wants a whole number of frames, 1 or more")]
    [InlineData(new[] { "--frames", "ten" }, "--frames wants a whole number")]
    [InlineData(new[] { "--screen", " " }, "--screen wants a screen name")]
    [InlineData(new[] { "--screen", "Nope" }, "Unknown screen \"Nope\"; --screen takes one of splash, menu, game, mastery, players, widgets, test-card")]
    [InlineData(new[] { "--screen", "test card" }, "Unknown screen \"test card\"")]
    [InlineData(new[] { "--events" }, "--events needs a value, for example --events events.txt")]
    [InlineData(new[] { "--events", "" }, "--events wants a file name, for example --events events.txt")]
    [InlineData(new[] { "--time-scale", "0" }, "--time-scale wants how many times as fast the game's clock runs, a number from 0.1 to 20 like --time-scale 4, not \"0\"")]
    [InlineData(new[] { "--time-scale", "-2" }, "--time-scale wants how many times as fast")]
    [InlineData(new[] { "--time-scale", "20.5" }, "--time-scale wants how many times as fast")]
    [InlineData(new[] { "--time-scale", "fast" }, "--time-scale wants how many times as fast")]
    [InlineData(new[] { "--time-scale", "NaN" }, "--time-scale wants how many times as fast")]
    [InlineData(new[] { "--time-scale", "1e3" }, "--time-scale wants how many times as fast")]
    [InlineData(new[] { "--time-scale" }, "--time-scale needs a value, for example --time-scale 4")]
    [InlineData(new[] { "--fullscreen" }, "Unknown option \"--fullscreen\"")]
    [InlineData(new[] { "menu" }, "Unexpected argument \"menu\"; every option starts with --")]
    public void Mistakes_are_explained(string[] args, string expectedStart)
    {
        Assert.False(DesktopOptions.TryParse(args, out _, out string? error));
        Assert.NotNull(error);
        // Only the start is compared, so a row may stop before the part that quotes the bad value;
        // ordinal comparison keeps the result independent of the machine's culture.
        Assert.StartsWith(expectedStart, error, StringComparison.Ordinal);
    }
}
