/*
 * Starts the real game on an X display and checks what it leaves on disk between runs: window
 * placement, stored preferences and its icon. The tests share no state, because xUnit builds a new
 * instance for each one and so each gets its own temporary config home, which Dispose deletes.
 * Within a test, successive games are given that same home, so a later start reads what an earlier
 * one wrote. The files are read only after the game has been ended, since a close is what should
 * leave them in their final state.
 */
using System.Text.Json;
using DesktopTests.Window;
using Xunit.Abstractions;

namespace DesktopTests;

/// <summary>The window as a desktop program: where and how big it was left, full screen on F11, and what a close keeps.</summary>
public sealed class WindowPlacementWindowTests : IDisposable
{
    private static readonly string[] TestCard = ["--screen", "test-card"];

    private readonly ITestOutputHelper _output;
    private readonly string _home = Path.Combine(Path.GetTempPath(), "times-tables-place-" + Guid.NewGuid().ToString("N")[..12]);

    public WindowPlacementWindowTests(ITestOutputHelper output) => _output = output;

    /// <summary>
    /// The game is handed _home and keeps its files one level below it, so tests look here but pass
    /// _home.
    /// </summary>
    private string Folder => Path.Combine(_home, "times-tables");

    public void Dispose()
    {
        // A test that stops before anything is written leaves no folder, and deleting a missing
        // one would throw.
        if (Directory.Exists(_home))
        {
            Directory.Delete(_home, recursive: true);
        }
    }

    /// <summary>Asks the X server until the window has this geometry, then says what it has.</summary>
    private static (int X, int Y, int Width, int Height) Settle(GameProcess game, (int X, int Y, int Width, int Height) wanted)
    {
        (int X, int Y, int Width, int Height) seen = game.WindowGeometry();
        // At most 50 rounds of 100 ms, so about five seconds plus the queries. Running out does
        // not throw: the last geometry seen goes back, and the caller's Assert.Equal shows it
        // beside the wanted one.
        for (int i = 0; i < 50 && seen != wanted; i++)
        {
            Thread.Sleep(100);
            seen = game.WindowGeometry();
        }

        return seen;
    }

    /// <summary>
    /// Returns only once the test card reports itself drawn, so callers can query or resize the
    /// window at once. The caller owns the process and must dispose of it.
    /// </summary>
    private GameProcess Start(string name, params string[] args)
    {
        GameProcess game = GameProcess.Start(_output, [.. TestCard, .. args], name, configHome: _home);
        game.WaitForLine(line => line.EndsWith("test-card: drawn", StringComparison.Ordinal));
        return game;
    }

    [WindowFact]
    public void The_window_opens_where_and_as_big_as_it_was_left_full_screen_aside_and_a_size_asked_for_wins()
    {
        using (GameProcess first = Start("placement-first"))
        {
            first.Resize(1000, 700);
            first.Move(200, 120);
            Assert.Equal((200, 120, 1000, 700), Settle(first, (200, 120, 1000, 700)));
            // The X server's answer shows only the window's outer state; this line shows that the
            // game itself has taken in the new size.
            first.WaitForLine(line => line.EndsWith("test-card: window 1000x700", StringComparison.Ordinal), TimeSpan.FromSeconds(10));

            // Full screen and back, then full screen again when the game ends: the window's own placement is kept.
            first.Key("F11");
            Assert.Equal((0, 0, 1920, 1080), Settle(first, (0, 0, 1920, 1080)));
            first.Key("F11");
            Assert.Equal((200, 120, 1000, 700), Settle(first, (200, 120, 1000, 700)));
            first.Key("F11");
            Assert.Equal((0, 0, 1920, 1080), Settle(first, (0, 0, 1920, 1080)));
            // The game ends while still at 1920x1080, so finding 1000 and 700 in the file proves
            // that the full-screen size was not stored.
            Assert.Equal(0, first.EndGracefully());
        }

        // Its own file beside the settings: none of it among the preference keys.
        using (JsonDocument kept = JsonDocument.Parse(File.ReadAllText(Path.Combine(Folder, "window.json"))))
        {
            Assert.Equal(1000, kept.RootElement.GetProperty("width").GetInt32());
            Assert.Equal(700, kept.RootElement.GetProperty("height").GetInt32());
        }

        using (JsonDocument settings = JsonDocument.Parse(File.ReadAllText(Path.Combine(Folder, "preferences.json"))))
        {
            Assert.DoesNotContain(settings.RootElement.EnumerateObject(), p => p.Name.Contains("width", StringComparison.OrdinalIgnoreCase) || p.Name.Contains("window", StringComparison.OrdinalIgnoreCase));
        }

        // No size is passed here, so the expected geometry can come only from the file the first
        // run left.
        using (GameProcess second = Start("placement-second"))
        {
            Assert.Equal((200, 120, 1000, 700), Settle(second, (200, 120, 1000, 700)));
            Assert.Equal(0, second.EndGracefully());
        }

        using (GameProcess asked = Start("placement-asked", "--size", "800x600"))
        {
            (_, _, int width, int height) = Settle(asked, (200, 120, 800, 600));
            // The stored size is 1000x700, so 800x600 shows the argument winning. The position is
            // dropped and not asserted.
            Assert.Equal((800, 600), (width, height));
        }
    }

    [WindowFact]
    public void A_damaged_placement_file_is_ignored_with_a_warning_and_replaced()
    {
        Directory.CreateDirectory(Folder);
        // The JSON breaks off after the width key, so it cannot be parsed, though its x looks
        // usable.
        File.WriteAllText(Path.Combine(Folder, "window.json"), "{\"x\": 10, \"width\":");
        using GameProcess game = Start("placement-damaged");
        Assert.Equal((1280, 720), game.WindowSize());
        Assert.Contains(game.Lines, line => line.Text.StartsWith("warning: Ignoring ", StringComparison.Ordinal) && line.Text.Contains("window.json", StringComparison.Ordinal));
        Assert.Equal(0, game.EndGracefully());
        using JsonDocument kept = JsonDocument.Parse(File.ReadAllText(Path.Combine(Folder, "window.json")));
        // Parsing would already throw on the damaged text, so reaching this check means the file
        // was rewritten.
        Assert.Equal(1280, kept.RootElement.GetProperty("width").GetInt32());
    }

    [WindowFact]
    public void Closing_the_window_mid_quiz_keeps_every_stored_choice()
    {
        const string Chosen = """
            {"twoTimesTable":0,"threeTimesTable":1,"sevenTimesTable":1,"NumberOfQuestions":5,"SecondsPerQuestion":0,
             "PracticeQuestionEnabled":0,"PlayerUsingCustomSettings":1,"TimerSwitch":0,"Muted":1,"KeypadPlacement":0}
            """;
        Dictionary<string, int> before = JsonSerializer.Deserialize<Dictionary<string, int>>(Chosen)!;
        // Bypasses the Start helper, which would open the test card instead of the quiz and wait
        // for its line.
        using (GameProcess game = GameProcess.Start(_output, ["--screen", "Game"], "close-mid-quiz", settingsJson: Chosen, configHome: _home))
        {
            game.WaitForEvent("scene Game");
            game.Key("Return");
            game.WaitForEvent("ready 1");
            // No Return follows, so the game is closed with the question still open.
            game.Type("4");
            Assert.Equal(0, game.EndGracefully());
        }

        Dictionary<string, int> after = JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(Path.Combine(Folder, "preferences.json")))!;
        // Walks the keys stored beforehand only: a key the game adds is accepted, while a changed
        // or missing one fails by name.
        foreach ((string key, int value) in before)
        {
            Assert.True(after.TryGetValue(key, out int kept) && kept == value, $"{key} was {value}, is {(after.TryGetValue(key, out int now) ? now : "gone")}");
        }
    }

    [WindowFact]
    public void The_window_carries_the_icon_the_game_draws_and_the_desktop_entry_ships_the_same_one()
    {
        string written = Path.Combine(_home, "icon.png");
        using (GameProcess game = Start("icon", "--write-icon", written))
        {
            Assert.Equal(0, game.EndGracefully());
        }

        Window.Picture icon = Window.Picture.Load(written);
        Assert.Equal((128, 128), (icon.Width, icon.Height));

        // The times sign crosses in the middle, on the blue disc, between an orange dot above and a sky-blue one below.
        Rgb blue = Rgb.From(TimesTablesApp.Screens.Palette.Primary);
        // Samples are taken on a 128x128 picture: the centre, 34 pixels left of it, then 36 above
        // and 36 below. A small colour distance is tolerated.
        Assert.True(icon[64, 64].DistanceTo(Rgb.From(Platform.Rendering.Color.White)) < 8, $"the centre is {icon[64, 64]}");
        Assert.True(icon[30, 64].DistanceTo(blue) < 8, $"the disc beside the sign is {icon[30, 64]}");
        Assert.True(icon[64, 28].DistanceTo(Rgb.From(TimesTablesApp.Screens.Palette.Orange)) < 8, $"the top dot is {icon[64, 28]}");
        Assert.True(icon[64, 100].DistanceTo(Rgb.From(TimesTablesApp.Screens.Palette.Sky)) < 8, $"the bottom dot is {icon[64, 100]}");

        // The file the desktop entry installs is this very picture.
        string packaged = Path.Combine(DesktopProgram.RepositoryRoot(), "packaging", "times-tables.png");
        Window.Picture shipped = Window.Picture.Load(packaged);
        // Equal sizes are required first, because the loops below index both pictures by the
        // icon's bounds.
        Assert.Equal((icon.Width, icon.Height), (shipped.Width, shipped.Height));
        int differing = 0;
        for (int y = 0; y < icon.Height; y++)
        {
            for (int x = 0; x < icon.Width; x++)
            {
                differing += icon[x, y].DistanceTo(shipped[x, y]) > 8 ? 1 : 0;
            }
        }

        Assert.True(differing == 0, $"{differing} pixels of {packaged} differ from the icon the game draws: write it again with --write-icon");
        Assert.Contains("Icon=times-tables", File.ReadAllText(Path.Combine(DesktopProgram.RepositoryRoot(), "packaging", "times-tables.desktop")), StringComparison.Ordinal);
    }
}
