/*
 * Drives the adult gate over the real menu and checks what it shows, which of its two actions it
 * runs and when it draws a new sequence. OpenGate starts the headless menu, opens the popup with
 * actions that only count, and gives the tests their taps, dots and event counts. A typical test
 * reads the wanted taps from the popup, clicks them, presses Validate and compares the counts,
 * dots and event lines. Where a disabled button or a closing card would stand in the way, or
 * thousands of tries are needed, the tests call the popup's handlers directly.
 */
using GameKit;
using Platform;
using TimesTablesApp.Screens;
using VorlaPopupManager;

namespace GameTests.PopUpTests;

/// <summary>The adult gate on its real template, opened as the menu's padlock opens it, worked by clicks and keys.</summary>
public sealed class AdultGateTests
{
    /// <summary>
    /// Each path builds on the one before, so a node renamed in the template is changed here once.
    /// </summary>
    internal const string Gate = "PopUps/CustomContent/ParentLockPopup";
    internal const string Card = Gate + "/Holder/Card";
    internal const string Validate = Card + "/ValidateButton";
    private const string Dots = Card + "/Progress";

    /// <summary>The gate, open over the menu with counting actions; the menu's padlock opens the same template.</summary>
    private sealed class OpenGate : IDisposable
    {
        public OpenGate(int seed = 1)
        {
            Game = HeadlessGame.Start("Menu", seed: seed);
            // Each action only raises its counter, so (0, 0) means that neither ran and (1, 0)
            // that the success ran exactly once.
            PopUpManager.Instance!.OpenParentLock(new StoredAction(() => Passes++), new StoredAction(() => Fails++));
            // The gate gets half a second of game time to open before it is looked up and clicked.
            Game.Seconds(0.5);
            Popup = Game.Get<ParentLockPopup>(Gate);
        }

        public HeadlessGame Game { get; }

        /// <summary>
        /// Held from the start, so that a test can still question this popup after it has closed or
        /// while a second one is open.
        /// </summary>
        public ParentLockPopup Popup { get; }

        public int Passes { get; private set; }

        public int Fails { get; private set; }

        /// <summary>The button texts of the drawn sequence, one per tap asked for.</summary>
        public string[] RightTaps => Popup.DesiredInput.Select(o => o.DisplayButtonValue).ToArray();

        public bool ValidateOn => Game.Get<Button>(Validate).Interactable;

        /// <summary>
        /// The number in a button's node name is the position of its digit in GatePopup.Options: a
        /// digit at index 1 is clicked as Option1. A digit missing from the table gives -1, and so
        /// the path of an Option-1.
        /// </summary>
        public void Tap(string digit) => Game.Click(Card + "/Options/Option" + Array.FindIndex(GatePopup.Options, o => o.Digit == digit));

        /// <summary>
        /// Counts the dots in the primary colour and fails on any other colour than the two
        /// allowed, or when the filled dots do not come first. With filled, empty, filled the count
        /// is 2, but the second dot is not primary, so the check fails.
        /// </summary>
        public int FilledDots()
        {
            List<Image> dots = Game.Find(Dots).Children.Select(d => d.GetComponent<Image>()!).ToList();
            Assert.All(dots, d => Assert.Contains(d.Color, new[] { Palette.Primary, Palette.Secondary }));
            int filled = dots.Count(d => d.Color == Palette.Primary);
            Assert.All(dots.Take(filled), d => Assert.Equal(Palette.Primary, d.Color));
            return filled;
        }

        /// <summary>
        /// Counts the sequences announced so far. Tests compare it before and after a press, since
        /// each new draw adds one event.
        /// </summary>
        public int Asked => Game.Events.Count(e => e.StartsWith("gate asks ", StringComparison.Ordinal));

        public void Dispose() => Game.Dispose();
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_gate_shows_its_own_texts_five_number_buttons_and_names_the_drawn_sequence_in_words(int seed)
    {
        using var gate = new OpenGate(seed);
        HeadlessGame game = gate.Game;

        Assert.Equal("Are you an adult?", game.Text(Card + "/Header"));
        Assert.Equal("Double tap the buttons in the following order:", game.Text(Card + "/Instruction").TrimEnd());
        Assert.Equal("Confirm", game.Text(Validate));
        Assert.Equal(["2", "4", "7", "8", "9"], game.Find(Card + "/Options").Children.Select(b => game.Text(HeadlessGame.Path(b))));

        // Three draws, each to be tapped twice, named once each in words; the events name the buttons.
        IReadOnlyList<OptionData> desired = gate.Popup.DesiredInput;
        Assert.Equal(6, desired.Count);
        // Each draw takes two neighbouring places in the list, so the even places hold the three
        // draws and the odd ones must repeat them.
        OptionData[] drawn = [desired[0], desired[2], desired[4]];
        Assert.Equal<OptionData>(drawn, [desired[1], desired[3], desired[5]]);
        // An option's ID is its index in GatePopup.Options, which holds both the word shown on the
        // card and the digit named in the event. Reordering that table without the IDs breaks this
        // line and the next.
        Assert.Equal(string.Join(", ", drawn.Select(o => GatePopup.Options[o.OptionID].Word)), game.Text(Card + "/Sequence"));
        Assert.Equal("gate asks " + string.Join(", ", drawn.Select(o => GatePopup.Options[o.OptionID].Digit)), game.Events.Last(e => e.StartsWith("gate asks", StringComparison.Ordinal)));
        Assert.True(game.Get<Label>(Card + "/Sequence").Bold);

        // One dot for each tap asked for: three draws of two taps.
        Assert.Equal(6, game.Find(Dots).ChildCount);
        Assert.Equal(0, gate.FilledDots());
        Assert.False(gate.ValidateOn);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void Each_tap_fills_a_dot_five_leave_validate_off_and_the_sixth_turns_it_on()
    {
        using var gate = new OpenGate();
        // Copied before the first tap, because the property reads the popup's current sequence
        // anew each time.
        string[] right = gate.RightTaps;
        for (int i = 0; i < 5; i++)
        {
            gate.Tap(right[i]);
            Assert.Equal(i + 1, gate.FilledDots());
            Assert.False(gate.ValidateOn, $"validate is on after {i + 1} taps");
        }

        // A press on validate that is not on yet runs nothing.
        gate.Game.ClickAt(gate.Game.PixelRect(Validate).Center);
        Assert.Equal((0, 0), (gate.Passes, gate.Fails));

        gate.Tap(right[5]);
        Assert.Equal(6, gate.FilledDots());
        Assert.True(gate.ValidateOn);
    }

    [Theory]
    [InlineData("one tap too many")]
    [InlineData("the last tap wrong")]
    [InlineData("the pairs swapped")]
    public void A_wrong_try_shakes_the_card_back_to_rest_runs_the_failure_and_draws_a_new_sequence(string how)
    {
        using var gate = new OpenGate();
        HeadlessGame game = gate.Game;
        string[] right = gate.RightTaps;
        // For a wanted a a b b c c the tries are a a b b c c c, then a a b b c with a last digit
        // other than c, then b b a a c c.
        string[] taps = how switch
        {
            "one tap too many" => [.. right, right[5]],
            "the last tap wrong" => [.. right[..5], GatePopup.Options.First(o => o.Digit != right[5]).Digit],
            _ => [right[2], right[3], right[0], right[1], right[4], right[5]],
        };
        // Two equal first draws would make the swapped taps the right ones. The first pair is then
        // replaced by another digit, so that the try stays wrong.
        if (how == "the pairs swapped" && right[0] == right[2])
        {
            taps[0] = taps[1] = GatePopup.Options.First(o => o.Digit != right[0]).Digit;
        }

        foreach (string digit in taps)
        {
            gate.Tap(digit);
        }

        // Taken before the press, because the press sets off the shake and the card's resting
        // place could no longer be read.
        RectF rest = game.PixelRect(Card);
        int asked = gate.Asked;
        game.Click(Validate);

        Assert.Equal((0, 1), (gate.Passes, gate.Fails));
        // The failure is logged before the new sequence is announced, so the two are the last
        // events, in that order.
        Assert.Equal("gate failed", game.Events[^2]);
        Assert.Equal(asked + 1, gate.Asked);
        Assert.StartsWith("gate asks ", game.Events[^1], StringComparison.Ordinal);
        Assert.Empty(gate.Popup.UserInput);
        Assert.Equal(0, gate.FilledDots());
        Assert.False(gate.ValidateOn);
        Assert.Equal(6, gate.Popup.DesiredInput.Count);
        // The new sequence lists each draw twice, so every second entry is skipped to match the
        // words on the card, which names each draw once.
        Assert.Equal(gate.Popup.DesiredInput.Select(o => GatePopup.Options[o.OptionID].Word).Where((_, i) => i % 2 == 0), game.Text(Card + "/Sequence").Split(", "));

        // The card moves while it shakes, then stands exactly where it stood.
        var xs = new List<float>();
        // Each position is read before its frame runs, and forty frames must be enough for the
        // shake to end.
        for (int i = 0; i < 40; i++)
        {
            xs.Add(game.PixelRect(Card).X);
            game.Frame();
        }

        // At least one reading has to be more than 10 pixels off, so a shake that never plays
        // fails here even though the card ends at rest.
        Assert.Contains(xs, x => Math.Abs(x - rest.X) > 10);
        Assert.Equal(rest, game.PixelRect(Card));
        Assert.Equal("Rest", gate.Popup.FailAnimator!.CurrentState);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void A_success_runs_the_success_action_once_and_a_second_validate_runs_nothing()
    {
        using var gate = new OpenGate();
        HeadlessGame game = gate.Game;
        foreach (string digit in gate.RightTaps)
        {
            gate.Tap(digit);
        }

        // Read after the taps and before the press, so the difference is what Validate alone
        // caused.
        int asked = gate.Asked;
        game.Click(Validate);
        Assert.Equal((1, 0), (gate.Passes, gate.Fails));
        Assert.Contains("gate passed", game.Events);

        // The taps are spent: a fresh sequence, no dots, validate off, and pressing it again does nothing.
        Assert.Equal(asked + 1, gate.Asked);
        Assert.Equal(0, gate.FilledDots());
        Assert.False(gate.ValidateOn);
        game.ClickAt(game.PixelRect(Validate).Center);
        // The direct call gets past the disabled button, so the handler itself must refuse a try
        // with no taps in.
        gate.Popup.HandleValidateButtonClicked();
        Assert.Equal((1, 0), (gate.Passes, gate.Fails));
        // Passes only when exactly one event has this text, so a second success would fail here
        // too.
        Assert.Single(game.Events, "gate passed");
        Assert.DoesNotContain("gate failed", game.Events);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_close_button_and_Escape_close_the_gate_with_the_right_taps_in_and_run_neither_action(bool escape)
    {
        using var gate = new OpenGate();
        HeadlessGame game = gate.Game;
        foreach (string digit in gate.RightTaps)
        {
            gate.Tap(digit);
        }

        if (escape)
        {
            game.Press(Key.Escape);
        }
        else
        {
            // The taps go with the press, while the card is still fading out.
            game.Click(Card + "/CloseButton");
            Assert.Empty(gate.Popup.UserInput);
            Assert.Equal(0, gate.FilledDots());
        }

        // The manager lets go of the gate as soon as closing starts, while the popup itself lives
        // on until the card has faded, hence the wait before the next check.
        Assert.Empty(PopUpManager.Instance!.Registered);
        game.Seconds(0.5);
        Assert.False(gate.Popup.IsAlive);
        Assert.Equal((0, 0), (gate.Passes, gate.Fails));

        // A gone gate keeps no hold on the menu's actions.
        Assert.True(gate.Popup.OnUnlockSuccessful.IsEmpty);
        Assert.True(gate.Popup.OnUnlockFailed.IsEmpty);
        Assert.Contains("popup ParentLockPopup ended", game.Events);
        Assert.DoesNotContain(game.Events, e => e.StartsWith("gate passed", StringComparison.Ordinal) || e.StartsWith("gate failed", StringComparison.Ordinal));
        // Play has to work again and lead to the quiz, which shows that the closed gate leaves
        // nothing over the menu.
        game.Click("Play");
        game.WaitForScene("Game");
    }

    [Theory]
    [InlineData(3, 2, 6)]
    [InlineData(0, 2, 2)]
    [InlineData(-4, 2, 2)]
    [InlineData(3, 0, 3)]
    [InlineData(0, -1, 1)]
    public void A_sequence_or_tap_count_below_one_counts_as_one_so_the_gate_never_opens_on_no_taps(int length, int taps, int required)
    {
        using var gate = new OpenGate();
        gate.Popup.KDesiredInputSequenceLength = length;
        gate.Popup.KNumberOfTapsPerInput = taps;
        // Each count is raised to at least 1 before they are multiplied: -4 and 2 give 1 x 2 = 2,
        // 3 and 0 give 3 x 1 = 3, and 0 and -1 give 1.
        Assert.Equal(required, gate.Popup.RequiredTaps);

        // Validate with no taps in runs nothing, whatever the counts say.
        gate.Popup.HandleValidateButtonClicked();
        // An empty try counts neither as a pass nor as a failure.
        Assert.Equal((0, 0), (gate.Passes, gate.Fails));
    }

    [Fact]
    public void A_gate_opened_while_another_is_still_closing_records_only_its_own_taps()
    {
        using var first = new OpenGate();
        HeadlessGame game = first.Game;
        // Opening a second gate sets the first one closing. The second gets empty actions, since
        // only the recorded taps matter here.
        PopUpManager.Instance!.OpenParentLock(default, default);
        game.Frames(2);
        // Only the new gate may still be registered after two frames; Single throws if the first
        // is there as well.
        ParentLockPopup second = PopUpManager.Instance.Registered.OfType<ParentLockPopup>().Single();
        Assert.NotSame(first.Popup, second);
        // The first gate must still be alive, or the tap below would not test two gates at once.
        Assert.True(first.Popup.IsAlive);

        first.Popup.HandleOptionSelected(first.Popup.DesiredInput[0]);
        Assert.Single(first.Popup.UserInput);
        Assert.Empty(second.UserInput);
    }

    [Fact]
    public void Ten_thousand_random_tries_of_six_taps_pass_no_more_often_than_chance()
    {
        using var gate = new OpenGate(seed: 20_251);
        List<OptionData> options = OptionDataGenerator.GetGeneratedOptions(gate.Popup.options);
        Assert.Equal(5, options.Count);
        // The taps come from a generator of their own with a fixed seed, apart from the game's, so
        // a run can be repeated.
        var taps = new Random(4_711);
        var drawn = new int[options.Count];
        const int Tries = 10_000;
        for (int t = 0; t < Tries; t++)
        {
            // Steps by two to count each draw once and not once per tap. It runs before Validate,
            // which replaces the sequence after a pass as well as after a failure.
            for (int i = 0; i < gate.Popup.DesiredInput.Count; i += 2)
            {
                drawn[gate.Popup.DesiredInput[i].OptionID]++;
            }

            for (int i = 0; i < 6; i++)
            {
                // Calls the handler instead of clicking, so no frames have to run between the taps
                // of 10,000 tries.
                gate.Popup.HandleOptionSelected(options[taps.Next(options.Count)]);
            }

            gate.Popup.HandleValidateButtonClicked();
        }

        // Six taps make a full try, so each must end in exactly one of the two actions; a try that
        // ran neither would make the pass count below meaningless.
        Assert.Equal(Tries, gate.Passes + gate.Fails);

        // Chance is 1 in 5^6 = 15,625 a try: 0.64 passes expected. Passes are Poisson(0.64) here, and nine or
        // more come by chance less than once in 3 x 10^7 runs. A gate that ignored the order of the pairs (about
        // 60 expected), looked at one tap of each pair (80) or took any six taps (all) is far past the bound.
        Assert.InRange(gate.Passes, 0, 8);

        // The sequences themselves must not favour an option either: 30,000 draws, 6,000 expected for each of
        // the five; 6,000 +/- 400 is more than 5.7 standard deviations (a false alarm about once in 10^8).
        Assert.All(drawn, count => Assert.InRange(count, 5_600, 6_400));
    }

    [Fact]
    public void Every_control_of_the_gate_is_at_least_88_reference_units_square()
    {
        using var gate = new OpenGate();
        var controls = new List<Selectable>();
        gate.Game.Find(Card).GetComponentsInChildren(controls);
        // Five number buttons, Validate and the close button. Without this count, a control
        // missing from the card would go unnoticed by the size check.
        Assert.Equal(7, controls.Count);
        Assert.All(controls, c => Assert.True(
            c.Node.Rect.Rect.Width >= Palette.MinTarget && c.Node.Rect.Rect.Height >= Palette.MinTarget,
            $"{c.Node.Name} is {c.Node.Rect.Rect.Width} x {c.Node.Rect.Rect.Height}"));
    }
}
