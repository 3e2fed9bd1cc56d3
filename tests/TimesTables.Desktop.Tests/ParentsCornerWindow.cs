using DesktopTests.Window;

namespace DesktopTests;

/// <summary>The way into the parents' corner in a real window: the menu's padlock, then the adult gate, by real clicks.</summary>
internal static class ParentsCornerWindow
{
    public const string Padlock = "MenuCanvas/Board/SettingsBar/ParentsButton";
    public const string GateCard = "PopUps/CustomContent/ParentLockPopup/Holder/Card";
    public const string ValidateButton = GateCard + "/ValidateButton";
    public const string CornerActions = "PopUps/CustomContent/ParentsCorner/Holder/Card/Actions";

    // The gate's buttons in their order; the events name the buttons by these texts.
    public static readonly string[] Digits = ["2", "4", "7", "8", "9"];

    // Longer than a freshly enabled control ignores the pointer: validate turns on with the sixth tap.
    private static readonly TimeSpan FreshControl = TimeSpan.FromSeconds(Platform.UI.Selectable.FreshControlSeconds + 0.15);

    /// <summary>The gate's button that shows <paramref name="digit"/>.</summary>
    public static string Option(string digit) => $"{GateCard}/Options/Option{Array.IndexOf(Digits, digit)}";

    /// <summary>The buttons to press, from a "gate asks 7, 2, 9" line.</summary>
    public static string[] Asked(string line)
    {
        string[] asked = line["gate asks ".Length..].Split(", ");
        Assert.All(asked, d => Assert.Contains(d, Digits));
        return asked;
    }

    /// <summary>A real click on the centre of the control's rectangle in the layout dump.</summary>
    public static void Click(GameProcess game, Dictionary<string, float[]> layout, string path)
    {
        float[] r = layout[path];
        game.Click((int)(r[0] + (r[2] / 2)), (int)(r[1] + (r[3] / 2)));
    }

    /// <summary>Taps each of the buttons twice, in order (as the gate asks).</summary>
    public static void Tap(GameProcess game, Dictionary<string, float[]> layout, IEnumerable<string> digits)
    {
        foreach (string digit in digits)
        {
            Click(game, layout, Option(digit));
            Click(game, layout, Option(digit));
        }
    }

    /// <summary>Presses validate once it takes clicks after the last tap; the gate then reports whether it passed.</summary>
    public static void Validate(GameProcess game, Dictionary<string, float[]> layout)
    {
        Thread.Sleep(FreshControl);
        Click(game, layout, ValidateButton);
    }

    /// <summary>
    /// From the menu: the padlock, the gate answered right the first
    /// time, and the corner shown; returns the layout once the corner's actions are at rest.
    /// </summary>
    public static Dictionary<string, float[]> Open(GameProcess game, string dump)
    {
        Dictionary<string, float[]> layout = LayoutFile.WaitForSettled(game, dump, Padlock);
        Click(game, layout, Padlock);
        game.WaitForEvent("popup ParentLockPopup shown");
        string[] asked = Asked(game.WaitForEvent("gate asks "));
        layout = LayoutFile.WaitForSettled(game, dump, Option("9"));
        Tap(game, layout, asked);
        Validate(game, layout);
        game.WaitForEvent("gate passed");
        game.WaitForEvent("popup ParentsCorner shown");
        return LayoutFile.WaitForSettled(game, dump, CornerActions + "/FeedbackButton");
    }
}
