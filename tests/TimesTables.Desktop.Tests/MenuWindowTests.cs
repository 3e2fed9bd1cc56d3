/*
 * Drives the real menu with clicks and a drag, then checks the outcome three ways: the event lines
 * the game reports, the preferences file it writes, and a second start on a copy of that file.
 * Each click aims at a rectangle read from the layout dump, so the layout has to settle before its
 * controls are used, and again once the customisation panel opens. Event lines mark when a group
 * of choices has taken effect. The first game stays open to the end of the try block, since the
 * second start uses its display and its preferences.
 */
using System.Text.Json;
using DesktopTests.Window;
using Xunit.Abstractions;

namespace DesktopTests;

/// <summary>The menu in a real window, worked through real X input, and what a second start of the program shows.</summary>
public sealed class MenuWindowTests
{
    private readonly ITestOutputHelper _output;

    public MenuWindowTests(ITestOutputHelper output) => _output = output;

    [WindowFact]
    public void Choices_made_with_real_clicks_are_stored_and_shown_again_by_a_second_start()
    {
        string dump = Path.Combine(Path.GetTempPath(), $"menu-layout-{Guid.NewGuid():N}.json");
        // Only a name at this point; the folder is created after the first game's choices have
        // been checked, so a test that fails earlier leaves none behind.
        string restartHome = Path.Combine(Path.GetTempPath(), "times-tables-test-" + Guid.NewGuid().ToString("N")[..12]);
        try
        {
            using var game = GameProcess.Start(_output, ["--screen", "Menu", "--layout-dump", dump], name: "menu");
            // The starting state that the later clicks build on: the toggles flip, so the expected
            // tables hold only if 2, 5 and 10 begin switched on.
            game.WaitForEvent("menu tables 2,5,10; questions 25 at 0; seconds button 0; practice on; sound off; keypad right");
            game.WaitForEvent("scene Menu");
            var layout = LayoutFile.WaitForSettled(game, dump, "MenuCanvas/Board/SettingsBar/SoundButton");
            game.Focus();
            if (WindowEnvironment.Import is not null)
            {
                game.Screenshot("menu");
            }

            void Click(string path)
            {
                // A rectangle is x, y, width, height: 100, 40, 60, 20 is clicked at 130, 50. The
                // lookup uses the captured layout variable, so clicks after its reassignment below
                // aim at the panel's layout.
                float[] r = layout[path];
                game.Click((int)(r[0] + (r[2] / 2)), (int)(r[1] + (r[3] / 2)));
            }

            // Table 2 goes off, 8 and 7 come on: 2,5,10 becomes 5,7,8,10, listed in numeric order
            // and not in click order.
            Click("MenuCanvas/Board/Tables/TablesGrid/TimesTableToggletwoTimesTable");
            Click("MenuCanvas/Board/Tables/TablesGrid/TimesTableToggleeightTimesTable");
            Click("MenuCanvas/Board/Tables/TablesGrid/TimesTableTogglesevenTimesTable");
            Click("MenuCanvas/Board/SettingsBar/SoundButton");
            // Needs both the final tables and the sound in one line, so a line showing only some
            // of the four clicks does not end the wait.
            game.WaitForEvent(l => l.StartsWith("menu tables 5,7,8,10;", StringComparison.Ordinal) && l.EndsWith("sound on; keypad right", StringComparison.Ordinal));

            Click("MenuCanvas/Board/SettingsBar/CustomisationButton");
            layout = LayoutFile.WaitForSettled(game, dump, "PanelCanvas/CustomisationPanel/Card/QuestionSlider");
            float[] track = layout["PanelCanvas/CustomisationPanel/Card/QuestionSlider"];
            int y = (int)(track[1] + (track[3] / 2));
            // Starts and ends 5 pixels inside the track, and the full sweep takes the slider to
            // its top step: 50 questions at position 5.
            game.Drag((int)track[0] + 5, y, (int)(track[0] + track[2]) - 5, y);
            Click("PanelCanvas/CustomisationPanel/Card/SecondsButtons/Seconds10");
            Click("PanelCanvas/CustomisationPanel/Card/Practice");
            const string chosen = "menu tables 5,7,8,10; questions 50 at 5; seconds button 3; practice off; sound on; keypad right";
            game.WaitForEvent(l => l == chosen);
            if (WindowEnvironment.Import is not null)
            {
                // The event comes as the controls change; the picture waits for them to be drawn.
                Thread.Sleep(300);
                game.Screenshot("customisation-panel");
            }

            // Closing the panel changes no choice (so no new event); its layout going away shows it has closed.
            Click("PanelCanvas/CustomisationPanel/Card/Done");
            LayoutFile.WaitForSettled(game, dump, nodes => !nodes.Keys.Any(k => k.StartsWith("PanelCanvas/CustomisationPanel/", StringComparison.Ordinal)), "a layout without the customisation panel");

            var stored = ReadPreferences(game.PreferencesPath);
            var expected = new Dictionary<string, int>
            {
                ["twoTimesTable"] = 0, ["fiveTimesTable"] = 1, ["sevenTimesTable"] = 1, ["eightTimesTable"] = 1, ["tenTimesTable"] = 1,
                ["threeTimesTable"] = 0, ["NumberOfQuestions"] = 50, ["SecondsPerQuestion"] = 10, ["PracticeQuestionEnabled"] = 0,
                ["Muted"] = 1, ["KeypadPlacement"] = 1, ["PlayerUsingCustomSettings"] = 1, ["TimerSwitch"] = 3,
            };
            foreach ((string key, int value) in expected)
            {
                // A setting never chosen is not written and reads as its default (five and ten, the keypad's side).
                int actual = Effective(stored, key);
                Assert.True(actual == value, $"{key}: {actual}, not {value}");
            }

            // The loop above cannot tell a stored 0 from a default of 0, so the absence of the key
            // is checked separately.
            Assert.False(stored.ContainsKey("threeTimesTable"), "a switch never flipped was written");

            Assert.DoesNotContain(game.Lines, l => l.Text.StartsWith("error:", StringComparison.Ordinal));

            // The same settings folder again, for a second program on the same screen that quits by itself.
            Directory.CreateDirectory(Path.Combine(restartHome, "times-tables"));
            File.Copy(game.PreferencesPath, Path.Combine(restartHome, "times-tables", "preferences.json"));
            string restartEvents = Path.Combine(restartHome, "events.txt");
            (int code, string stdout, string stderr) = DesktopProgram.Run(
                ["--screen", "Menu", "--frames", "20", "--events", restartEvents],
                new Dictionary<string, string?> { ["DISPLAY"] = game.Display, ["WAYLAND_DISPLAY"] = null, ["XDG_CONFIG_HOME"] = restartHome });
            Assert.True(code == 0, $"the second start exited with {code}: {stdout}\n{stderr}");
            // Matches a whole line, so the restarted menu must report the very state the first one
            // ended with.
            Assert.Contains(chosen, File.ReadAllLines(restartEvents));
            // The second start shows them and writes nothing of its own.
            Assert.Equal(stored.OrderBy(p => p.Key), ReadPreferences(Path.Combine(restartHome, "times-tables", "preferences.json")).OrderBy(p => p.Key));
        }
        finally
        {
            File.Delete(dump);
            // Directory.Delete throws on a missing folder, while File.Delete accepts a missing
            // file in an existing folder.
            if (Directory.Exists(restartHome))
            {
                Directory.Delete(restartHome, recursive: true);
            }
        }
    }

    /// <summary>
    /// Single throws if the key matches no declared setting or more than one, so a misspelt key
    /// fails the test instead of reading as 0.
    /// </summary>
    private static int Effective(Dictionary<string, int> stored, string key) =>
        stored.TryGetValue(key, out int value) ? value : Settings.All.Single(s => s.Key == key).Default;

    /// <summary>
    /// Expects a flat object of whole numbers; GetInt32 throws on any other kind of value.
    /// </summary>
    private static Dictionary<string, int> ReadPreferences(string path)
    {
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(path));
        return doc.RootElement.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetInt32());
    }
}
