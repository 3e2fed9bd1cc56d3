using DesktopTests.Window;
using Xunit.Abstractions;

namespace DesktopTests;

/// <summary>The menu's padlock in a real window: the adult gate worked with real clicks, failed once and then passed.</summary>
[Collection(WindowCollection.Name)]
public sealed class GateWindowTests
{
    private const string Padlock = "MenuCanvas/Board/SettingsBar/ParentsButton";
    private const string Card = "PopUps/CustomContent/ParentLockPopup/Holder/Card";
    private const string Validate = Card + "/ValidateButton";
    private const string About = "PopUps/CustomContent/ParentsCorner/Holder/Card/Actions/AboutButton";

    // The gate's buttons in their order; the events name the buttons by these texts.
    private static readonly string[] Digits = ["2", "4", "7", "8", "9"];

    // Longer than a freshly enabled control ignores the pointer: validate turns on with the sixth tap.
    private static readonly TimeSpan FreshControl = TimeSpan.FromSeconds(Platform.Selectable.FreshControlSeconds + 0.15);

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

            void Click(string path)
            {
                float[] r = layout[path];
                game.Click((int)(r[0] + (r[2] / 2)), (int)(r[1] + (r[3] / 2)));
            }

            string Option(string digit) => $"{Card}/Options/Option{Array.IndexOf(Digits, digit)}";

            Click(Padlock);
            game.WaitForEvent("popup ParentLockPopup shown");
            string[] asked = Asked(game.WaitForEvent("gate asks "));
            layout = LayoutFile.WaitForSettled(game, dump, Option("9"));
            Shoot(game, "gate");

            // Six taps on a button the sequence does not start with can never be right.
            string wrong = Digits.First(d => d != asked[0]);
            for (int i = 0; i < 6; i++)
            {
                Click(Option(wrong));
            }

            Thread.Sleep(FreshControl);
            Click(Validate);
            game.WaitForEvent("gate failed");
            asked = Asked(game.WaitForEvent("gate asks "));

            // The card shakes and comes back to rest; then the new sequence, each button twice.
            layout = LayoutFile.WaitForSettled(game, dump, Validate);
            foreach (string digit in asked)
            {
                Click(Option(digit));
                Click(Option(digit));
            }

            Shoot(game, "gate-six-taps");
            Thread.Sleep(FreshControl);
            Click(Validate);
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

    /// <summary>The buttons to press, from a "gate asks 7, 2, 9" line.</summary>
    private static string[] Asked(string line)
    {
        string[] asked = line["gate asks ".Length..].Split(", ");
        Assert.All(asked, d => Assert.Contains(d, Digits));
        return asked;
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
