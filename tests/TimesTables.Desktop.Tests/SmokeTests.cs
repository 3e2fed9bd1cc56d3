using System.Text.Json;
using DesktopTests.Window;
using Xunit.Abstractions;

namespace DesktopTests;

public sealed class SmokeTests
{
    private readonly ITestOutputHelper _output;

    public SmokeTests(ITestOutputHelper output) => _output = output;

    [WindowFact]
    public void The_game_opens_its_window_creates_its_settings_and_goes_from_splash_to_menu()
    {
        using var game = GameProcess.Start(_output, ["--frames", "420"], name: "smoke");

        game.WaitForWindow();
        Assert.Equal((1280, 720), game.WindowSize());

        // The store writes its file on first start, before anything is changed.
        OutputLine splash = game.WaitForLine(line => line == "info: Scene loaded: Splash");
        Assert.True(File.Exists(game.PreferencesPath), $"{game.PreferencesPath} was not created on first start.");
        using (JsonDocument settings = JsonDocument.Parse(File.ReadAllText(game.PreferencesPath)))
        {
            Assert.Equal(JsonValueKind.Object, settings.RootElement.ValueKind);
        }

        OutputLine menu = game.WaitForLine(line => line == "info: Scene loaded: Menu");
        if (WindowEnvironment.Import is not null)
        {
            // Not checked here: kept so a person can see what the menu looked like in this run. The line comes as
            // the menu is loaded, before it is first drawn and while it fades in; the picture waits for that.
            Thread.Sleep(500);
            game.Screenshot("menu");
        }

        // The splash lasts about two seconds of game time; a busy machine may stretch it. The times are when the lines
        // were read, and the first lines of a run can reach the test together, late, which shortens what is measured.
        double shown = (menu.At - splash.At).TotalSeconds;
        Assert.InRange(shown, 1.0, 8.0);

        Assert.Equal(0, game.WaitForExit());
        Assert.Equal(["scene Splash", "scene Menu"], game.Events.Where(e => e.StartsWith("scene ", StringComparison.Ordinal)));
        Assert.DoesNotContain(game.Lines, line => line.Text.StartsWith("error:", StringComparison.Ordinal));

        // Without a sound card (as on a virtual screen) the game says so once and plays on in silence.
        Assert.True(game.Lines.Count(line => line.Text.Contains("[audio]", StringComparison.Ordinal)) <= 1, game.Transcript());
    }
}
