using DesktopTests.Window;
using Xunit.Abstractions;
using static DesktopTests.ParentsCornerWindow;

namespace DesktopTests;

/// <summary>The menu's padlock in a real window: the adult gate worked with real clicks, failed once and then passed.</summary>
public sealed class GateWindowTests
{
    private const string About = CornerActions + "/AboutButton";

    private readonly ITestOutputHelper _output;

    public GateWindowTests(ITestOutputHelper output) => _output = output;

    [WindowFact]
    public void A_wrong_sequence_fails_and_the_drawn_one_clicked_twice_each_opens_the_parents_corner()
    {
        string dump = Path.Combine(Path.GetTempPath(), $"gate-layout-{Guid.NewGuid():N}.json");
        try
        {
            using var game = GameProcess.Start(_output, ["--screen", "Menu", "--layout-dump", dump], name: "gate");
            game.WaitForEvent("scene Menu");
            var layout = LayoutFile.WaitForSettled(game, dump, Padlock);
            game.Focus();

            Click(game, layout, Padlock);
            game.WaitForEvent("popup ParentLockPopup shown");
            string[] asked = Asked(game.WaitForEvent("gate asks "));
            layout = LayoutFile.WaitForSettled(game, dump, Option("9"));
            Shoot(game, "gate");

            // Six taps on a button the sequence does not start with can never be right.
            string wrong = Digits.First(d => d != asked[0]);
            Tap(game, layout, [wrong, wrong, wrong]);
            Validate(game, layout);
            game.WaitForEvent("gate failed");
            asked = Asked(game.WaitForEvent("gate asks "));

            // The card shakes and comes back to rest; then the new sequence, each button twice.
            layout = LayoutFile.WaitForSettled(game, dump, ValidateButton);
            Tap(game, layout, asked);
            Shoot(game, "gate-six-taps");
            Validate(game, layout);
            game.WaitForEvent("gate passed");
            game.WaitForEvent("popup ParentsCorner shown");
            LayoutFile.WaitForSettled(game, dump, About);
            Shoot(game, "parents-corner");
            Assert.DoesNotContain(game.Lines, l => l.Text.StartsWith("error:", StringComparison.Ordinal));
        }
        finally
        {
            File.Delete(dump);
        }
    }

    private static void Shoot(GameProcess game, string label)
    {
        if (WindowEnvironment.Import is not null)
        {
            // The layout settles as the controls do; the picture waits for them to be drawn.
            Thread.Sleep(200);
            game.Screenshot(label);
        }
    }
}
