/*
 * Walks the way a grown-up takes from the menu's padlock through the adult gate to the parents'
 * corner, then on to About and the feedback form and back. PassGate reads the wanted sequence from
 * the live gate and taps it, and OpenCorner puts the padlock, the gate and the waits for the
 * animations together. The tests judge the result by the manager's registry and by counting lines
 * in the game's event log. A gate count that stays at 1 shows that the way back to the corner does
 * not ask again.
 */
using GameKit;
using GameTexts;
using Platform;
using TimesTablesApp.Screens;
using VorlaPopupManager;

namespace GameTests.PopUpTests;

/// <summary>The menu's padlock, the adult gate it opens and the parents' corner behind it.</summary>
public sealed class ParentsCornerTests
{
    private const string Padlock = "MenuCanvas/Board/SettingsBar/ParentsButton";
    /// <summary>
    /// Opened copies are found under CustomContent by their template's name, so these paths exist
    /// only while such a popup is there.
    /// </summary>
    private const string Corner = "PopUps/CustomContent/ParentsCorner";
    private const string CornerCard = Corner + "/Holder/Card";
    private const string About = "PopUps/CustomContent/DefaultPopup/Holder/Card";

    /// <summary>
    /// Counts lines equal to the whole text, so a longer event that merely contains it is not
    /// counted.
    /// </summary>
    private static int Count(HeadlessGame game, string line) => game.Events.Count(e => e == line);

    /// <summary>Taps the gate's drawn sequence on its buttons and validates.</summary>
    private static void PassGate(HeadlessGame game)
    {
        // The gate must be open already. Its sequence is tapped in list order, since the order is
        // part of the answer.
        ParentLockPopup gate = game.Get<ParentLockPopup>(AdultGateTests.Gate);
        foreach (OptionData option in gate.DesiredInput)
        {
            game.Click($"{AdultGateTests.Card}/Options/Option{option.OptionID}");
        }

        game.Click(AdultGateTests.Validate);
    }

    /// <summary>Through the padlock and the gate, as a grown-up would, until the corner is ready.</summary>
    internal static ParentsCornerPopup OpenCorner(HeadlessGame game)
    {
        // Each half second lets a popup finish fading in before it is pressed: first the gate,
        // then the corner.
        game.Click(Padlock);
        game.Seconds(0.5);
        PassGate(game);
        game.Seconds(0.5);
        return game.Get<ParentsCornerPopup>(Corner);
    }

    [Fact]
    public void The_padlock_asks_for_the_gate_and_only_the_right_taps_open_the_corner_whose_about_comes_back_to_it()
    {
        using var game = HeadlessGame.Start("Menu", seed: 5);
        game.Click(Padlock);
        // Opening the gate logs two lines, the popup's own and then the sequence it asks for, so
        // they are read from the end of the log.
        Assert.Equal("popup ParentLockPopup shown", game.Events[^2]);
        Assert.StartsWith("gate asks ", game.Events[^1], StringComparison.Ordinal);
        game.Seconds(0.5);
        Assert.Throws<InvalidOperationException>(() => game.Click("Play"));

        // A wrong try: the same button six times, one that is not first in the sequence.
        ParentLockPopup gate = game.Get<ParentLockPopup>(AdultGateTests.Gate);
        // Takes the id after the first wanted one, wrapping at the end: with the highest id,
        // Options.Length - 1, the sum is Options.Length and the remainder 0. The first tap is
        // therefore wrong whatever sequence was drawn.
        int wrong = (gate.DesiredInput[0].OptionID + 1) % GatePopup.Options.Length;
        for (int i = 0; i < 6; i++)
        {
            game.Click($"{AdultGateTests.Card}/Options/Option{wrong}");
        }

        game.Click(AdultGateTests.Validate);
        // The failure is second from the end because the gate logs one more line after it.
        Assert.Equal("gate failed", game.Events[^2]);
        game.Seconds(0.5);
        Assert.False(game.Exists(Corner));
        // The failed gate stays open as the same object, so its sequence can still be read for the
        // next try.
        Assert.Same(gate, PopUpManager.Instance!.Top);

        PassGate(game);
        Assert.Contains("gate passed", game.Events);
        // Looks for the last popup that was shown instead of the last line, as other events may be
        // logged around it.
        Assert.Equal("popup ParentsCorner shown", game.Events.Last(e => e.StartsWith("popup ", StringComparison.Ordinal) && e.EndsWith(" shown", StringComparison.Ordinal)));
        game.Seconds(0.5);
        Assert.False(gate.IsAlive);
        Assert.Equal("Parents' corner", game.Text(CornerCard + "/Heading"));
        Assert.Contains("stays on this computer", game.Text(CornerCard + "/Kept"), StringComparison.Ordinal);
        Assert.NotNull(game.Get<VerticalLayoutGroup>(CornerCard + "/Actions"));
        Assert.Throws<InvalidOperationException>(() => game.Click("Play"));

        // About closes the corner for the information popup; its okay brings a fresh corner back, with no gate.
        game.Click("About");
        game.Seconds(0.5);
        Assert.Equal(Texts.Get(TextName.AboutText), game.Get<Label>(About + "/Description").Text);
        Assert.StartsWith("App Version: ", game.Text(About + "/Version"), StringComparison.Ordinal);
        // Only the information popup is registered, while a fresh corner is already queued behind
        // it, present as a node but fully transparent. That waiting copy is what comes up after
        // OK, without another trip through the gate.
        Assert.IsType<DefaultPopup>(Assert.Single(PopUpManager.Instance.Registered));
        var corners = new List<ParentsCornerPopup>();
        game.Find("PopUps/CustomContent").GetComponentsInChildren(corners);
        ParentsCornerPopup waiting = Assert.Single(corners);
        Assert.True(PopUpManager.Instance.IsWaiting(waiting));
        Assert.Equal(0f, waiting.Node.Opacity);

        game.Click("OK");
        game.Seconds(0.5);
        // The corner has been shown twice, once after the gate and once after OK, while the gate
        // is still at one.
        Assert.Equal(2, Count(game, "popup ParentsCorner shown"));
        Assert.Equal(1, Count(game, "popup ParentLockPopup shown"));
        ParentsCornerPopup again = Assert.IsType<ParentsCornerPopup>(Assert.Single(PopUpManager.Instance.Registered));
        Assert.Equal("Parents' corner", game.Text(CornerCard + "/Heading"));

        // And About works as well from the corner that came back.
        game.Click("About");
        game.Seconds(0.5);
        game.Click("OK");
        game.Seconds(0.5);
        // The second round through About adds one more showing, 2 + 1 = 3, and uses up the corner
        // that came back.
        Assert.Equal(3, Count(game, "popup ParentsCorner shown"));
        Assert.False(again.IsAlive);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void Send_feedback_shows_the_form_in_the_corners_place_and_closing_the_form_comes_back_to_the_corner()
    {
        using var game = HeadlessGame.Start("Menu", seed: 4);
        ParentsCornerPopup corner = OpenCorner(game);
        game.Click("Send feedback");
        game.Seconds(0.5);
        Assert.IsType<VorlaFeedback.FeedbackPopup>(Assert.Single(PopUpManager.Instance!.Registered));
        // The corner that was pressed is gone, so the one that returns after the form is another
        // copy.
        Assert.False(corner.IsAlive);

        game.Click("PopUps/CustomContent/FeedbackPopup/Holder/Card/CloseButton");
        game.Seconds(0.5);
        Assert.IsType<ParentsCornerPopup>(Assert.Single(PopUpManager.Instance.Registered));
        Assert.Equal(1, Count(game, "popup ParentLockPopup shown"));
        Assert.Equal(2, Count(game, "popup ParentsCorner shown"));
        Assert.Empty(game.Errors);
    }

    /// <summary>
    /// Both ways out must leave the same state: no popup registered, the corner ended exactly once
    /// and the menu open to clicks again.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_close_button_and_Escape_close_the_corner_and_give_the_menu_back(bool escape)
    {
        using var game = HeadlessGame.Start("Menu", seed: 2);
        ParentsCornerPopup corner = OpenCorner(game);
        Assert.Same(corner, PopUpManager.Instance!.Top);

        if (escape)
        {
            game.Press(Key.Escape);
        }
        else
        {
            game.Click(CornerCard + "/CloseButton");
        }

        game.Seconds(0.5);
        Assert.False(corner.IsAlive);
        Assert.Empty(PopUpManager.Instance.Registered);
        Assert.Equal(1, Count(game, "popup ParentsCorner ended"));
        game.Click("Play");
        game.WaitForScene("Game");
    }

    [Fact]
    public void The_padlock_sits_in_the_settings_bar_beside_its_caption_and_every_corner_control_is_big_enough()
    {
        using var game = HeadlessGame.Start("Menu");
        RectF bar = game.PixelRect("MenuCanvas/Board/SettingsBar");
        RectF padlock = game.PixelRect(Padlock);
        RectF caption = game.PixelRect(game.Label("parents").Node);
        // Checking two opposite corners is enough, because a rectangle that holds both holds
        // everything between them.
        static bool Inside(RectF outer, RectF inner) => outer.Contains(inner.Min) && outer.Contains(inner.Max);
        Assert.True(Inside(bar, padlock) && Inside(bar, caption), $"the padlock {padlock} or its caption {caption} is outside the bar {bar}");
        // Pixel rows count downwards, so a caption below the padlock starts at or after the
        // padlock's YMax.
        Assert.True(caption.Y >= padlock.YMax, "the caption is not under the padlock");
        // The two centres may differ by up to one pixel, which leaves room for rounding in the
        // layout.
        Assert.InRange(caption.Center.X - padlock.Center.X, -1, 1);
        Assert.Equal("padlock", game.Get<Image>(Padlock + "/Icon").Picture!.Name);
        Assert.True(game.Find(Padlock).Rect.Rect.Width >= Palette.MinTarget);

        OpenCorner(game);
        var controls = new List<Selectable>();
        game.Find(CornerCard).GetComponentsInChildren(controls);
        // The list follows the order in which the controls are found under the card, so adding or
        // moving a control in the corner means changing the names here too.
        Assert.Equal(new[] { "CloseButton", "AboutButton", "FeedbackButton", "ReportButton", "ClassReportButton", "ForgetButton", "LanguageButton", "ChildrenButton" }, controls.Select(c => c.Node.Name));
        Assert.All(controls, c => Assert.True(
            c.Node.Rect.Rect.Width >= Palette.MinTarget && c.Node.Rect.Rect.Height >= Palette.MinTarget,
            $"{c.Node.Name} is {c.Node.Rect.Rect.Width} x {c.Node.Rect.Rect.Height}"));
    }
}
