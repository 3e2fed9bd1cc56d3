using System.Diagnostics;
using System.Globalization;
using DesktopTests.Window;
using GameKit;
using GameTexts;
using Xunit.Abstractions;

namespace DesktopTests;

/// <summary>
/// A seeded random child on the real window for over a minute, through real X input: clicks aimed at the controls
/// the layout dump lists (part of the time) or anywhere, drags, keys, typing, window resizes and the focus taken
/// away. Then a fixed way back to the menu, the settings file checked, and the window closed as its close button would.
/// </summary>
public sealed class MonkeyWindowTests
{
    private const int Seed = 1_789;
    private static readonly TimeSpan Stream = TimeSpan.FromSeconds(70);

    // How long the way home waits for a screen to come to rest before it acts on it all the same (the cogs turn).
    private static readonly TimeSpan Settle = TimeSpan.FromSeconds(3);

    private static readonly string[] Keys =
    [
        "1", "2", "3", "4", "5", "6", "7", "8", "9", "0", "Return", "KP_Enter", "Escape", "BackSpace", "Delete", "Tab", "shift+Tab",
        "space", "Left", "Right", "Up", "Down", "Home", "End", "F11", "KP_7", "a",
    ];

    private static readonly string[] Typing = ["12", "7", "hello", "ab9", "é€", "x@y.z"];

    private static readonly (int Width, int Height)[] Sizes = [(480, 360), (800, 600), (1280, 720), (1600, 900), (720, 1080), (600, 900), (1920, 1080)];

    // The controls that lead back towards the menu, tried in this order after an Escape: by their words in every
    // language, since the monkey may have chosen another one in the parents' corner.
    private static readonly TextName[] WayOut = [TextName.Done, TextName.BackToMenu, TextName.Menu, TextName.Start];

    private static string[] InEveryLanguage(TextName name) =>
        [.. Languages.All.Select(l => l.Table.GetValueOrDefault(name, Languages.English.Table[name])).Distinct()];

    private readonly ITestOutputHelper _output;

    public MonkeyWindowTests(ITestOutputHelper output) => _output = output;

    [WindowFact]
    public void A_minute_of_random_real_input_throws_nothing_strands_nobody_and_stores_only_what_the_game_writes()
    {
        string dump = Path.Combine(Path.GetTempPath(), $"monkey-layout-{Guid.NewGuid():N}.json");
        try
        {
            using GameProcess game = GameProcess.Start(_output, ["--layout-dump", dump], name: "monkey");
            game.WaitForEvent("scene Menu");
            var random = new Random(Seed);
            var done = new Dictionary<string, int>(StringComparer.Ordinal);
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < Stream)
            {
                if (game.HasExited)
                {
                    throw game.Fail("The game ended under the monkey.");
                }

                if (LayoutFile.Now(dump) is not { } layout)
                {
                    continue;
                }

                string action = Act(game, dump, layout, random);
                done[action] = done.GetValueOrDefault(action) + 1;
            }

            IReadOnlyList<string> events = game.Events;
            _output.WriteLine($"{done.Values.Sum()} actions in {clock.Elapsed.TotalSeconds:0} s: {string.Join(", ", done.OrderByDescending(p => p.Value).Select(p => $"{p.Key} {p.Value}"))}");
            _output.WriteLine("reached: " + string.Join(", ", events.Where(e => e.StartsWith("scene ", StringComparison.Ordinal) || e.StartsWith("popup ", StringComparison.Ordinal) && e.EndsWith(" shown", StringComparison.Ordinal) || e.StartsWith("paused", StringComparison.Ordinal) || e.StartsWith("board ", StringComparison.Ordinal)).Distinct()));

            WayHome(game, dump);
            Assert.DoesNotContain(game.Lines, l => l.Text.StartsWith("error:", StringComparison.Ordinal));
            Assert.Empty(StoredSettings.Problems(File.ReadAllText(game.PreferencesPath)));
            game.RequestClose();
            Assert.Equal(0, game.WaitForExit());
        }
        finally
        {
            File.Delete(dump);
        }
    }

    /// <summary>One random action; returns its kind.</summary>
    private static string Act(GameProcess game, string dump, Layout layout, Random random)
    {
        string? asks = game.Events.LastOrDefault(e => e.StartsWith("gate asks ", StringComparison.Ordinal));
        if (asks is not null && layout.Controls.Keys.Any(k => k.Contains("/ParentLockPopup/", StringComparison.Ordinal)) && random.Next(2) == 0)
        {
            PassGate(game, dump, layout, asks);
            return "gate";
        }

        int roll = random.Next(100);
        switch (roll)
        {
            case < 50 when layout.Controls.Count > 0:
                // Somewhere on a control's middle half.
                float[] r = layout.Nodes[layout.Controls.Keys.ElementAt(random.Next(layout.Controls.Count))];
                game.Click((int)(r[0] + (r[2] * (0.25 + (0.5 * random.NextDouble())))), (int)(r[1] + (r[3] * (0.25 + (0.5 * random.NextDouble())))));
                return "control";
            case < 65:
                game.Click(random.Next(layout.Width), random.Next(layout.Height));
                return "pixel";
            case < 82:
                game.Key(Keys[random.Next(Keys.Length)]);
                return "key";
            case < 88:
                game.Type(Typing[random.Next(Typing.Length)]);
                return "typing";
            case < 93:
                game.Drag(random.Next(layout.Width), random.Next(layout.Height), random.Next(layout.Width), random.Next(layout.Height), steps: random.Next(2, 10));
                return "drag";
            case < 97:
                (int w, int h) = Sizes[random.Next(Sizes.Length)];
                game.Resize(w, h);
                WaitForSize(game, dump, w, h);
                return "resize";
            default:
                game.FocusElsewhere();
                Thread.Sleep(random.Next(50, 1500));
                game.Focus();
                return "focus away";
        }
    }

    // The next actions aim at the new layout; the turning cogs rewrite it all the time, so it need not be at rest.
    private static void WaitForSize(GameProcess game, string dump, int width, int height)
    {
        var waited = Stopwatch.StartNew();
        while (LayoutFile.Now(dump) is not { } layout || (layout.Width, layout.Height) != (width, height))
        {
            if (waited.Elapsed > TimeSpan.FromSeconds(30))
            {
                throw game.Fail($"The layout did not come to the {width} x {height} window within 30 s.");
            }

            Thread.Sleep(50);
        }
    }

    // An adult at the gate: each button it asks for twice, then Confirm.
    private static void PassGate(GameProcess game, string dump, Layout layout, string asks)
    {
        foreach (string digit in asks["gate asks ".Length..].Split(", "))
        {
            if (layout.ControlCaptioned(digit) is not { } option)
            {
                return;
            }

            game.Click(layout.Centre(option));
            game.Click(layout.Centre(option));
        }

        // Confirm takes clicks from the sixth tap on, once it has been on screen for a moment.
        Thread.Sleep(TimeSpan.FromSeconds(Platform.UI.Selectable.FreshControlSeconds + 0.1));
        Layout now = LayoutFile.Latest(game, dump, Settle);
        if (now.ControlCaptioned("Confirm") is { } confirm)
        {
            game.Click(now.Centre(confirm));
        }
    }

    /// <summary>
    /// The fixed way back to the menu: Escape, then the first control that reads "Done", "Back to menu", "Menu" or
    /// "Start", waiting each time for the screen to settle; fails when a dozen rounds do not reach the menu with
    /// nothing over it.
    /// </summary>
    private static void WayHome(GameProcess game, string dump)
    {
        var way = new List<string>();
        for (int round = 0; round < 12; round++)
        {
            Layout now = LayoutFile.Latest(game, dump, Settle);
            bool popup = now.Controls.Keys.Any(k => k.StartsWith("PopUps/", StringComparison.Ordinal));
            way.Add(string.Create(CultureInfo.InvariantCulture, $"{now.Scene}{(popup ? " under a popup" : string.Empty)}"));
            if (now.Scene == "Menu" && !popup && InEveryLanguage(TextName.Play).Any(p => now.ControlCaptioned(p) is not null))
            {
                return;
            }

            game.Key("Escape");
            now = LayoutFile.Latest(game, dump, Settle);
            if (now.Controls.Keys.Any(k => k.StartsWith("PopUps/", StringComparison.Ordinal)))
            {
                continue;
            }

            if (WayOut.SelectMany(InEveryLanguage).Select(now.ControlCaptioned).FirstOrDefault(c => c is not null) is { } exit)
            {
                game.Click(now.Centre(exit));
            }
        }

        throw game.Fail($"Escape and the controls {string.Join(", ", WayOut.Select(w => Languages.English.Table[w]))} did not lead back to the menu; the way went: {string.Join(" > ", way)}.");
    }
}
