using GameKit;
using Platform;
using VorlaPopupManager;

namespace GameTests.Keyboard;

/// <summary>The adult gate worked by random keys: a key is at most one tap on the option it has the focus on, so keys open no easier path than taps.</summary>
public class GateByKeysTests
{
    private static readonly Key[] Mash =
    [
        Key.Tab, Key.Tab, Key.Return, Key.Return, Key.Space, Key.KeypadEnter, Key.Left, Key.Right, Key.Up, Key.Down,
        Key.D1, Key.D2, Key.D3, Key.D4, Key.D5, Key.Keypad7, Key.Backspace, Key.Home, Key.End,
    ];

    [Fact]
    public void Random_keys_add_one_tap_at_most_and_only_on_a_focused_option_and_validate_only_after_six()
    {
        using HeadlessGame game = HeadlessGame.Start("Menu", seed: 7);
        int passes = 0, fails = 0;
        PopUpManager.Instance!.OpenParentLock(new StoredAction(() => passes++), new StoredAction(() => fails++));
        game.Seconds(0.5);
        var gate = game.Get<ParentLockPopup>("PopUps/CustomContent/ParentLockPopup");
        Dictionary<string, int> idOfText = OptionDataGenerator.GetGeneratedOptions(gate.options).ToDictionary(o => o.DisplayButtonValue, o => o.OptionID);

        var random = new Random(2_024);
        for (int press = 0; press < 4_000 && PopUpManager.Instance.Registered.Count == 1; press++)
        {
            Key key = Mash[random.Next(Mash.Length)];
            bool shift = key == Key.Tab && random.Next(3) == 0;
            Selectable? focused = game.Focused;

            // The close button would end the walk; it is tested on its own.
            if (focused?.Node.Name == "CloseButton" && key is Key.Return or Key.Space or Key.KeypadEnter)
            {
                key = Key.Tab;
            }

            int? option = focused?.Node.GetComponent<OptionButton>() is not null
                ? idOfText[focused.Node.GetComponentInChildren<Label>()!.PlainText]
                : null;
            int[] before = [.. gate.UserInput];
            int tries = passes + fails;
            if (shift)
            {
                game.ShiftTab();
            }
            else
            {
                game.Press(key);
            }

            int[] after = [.. gate.UserInput];
            bool works = key is Key.Return or Key.Space or Key.KeypadEnter;
            if (passes + fails > tries)
            {
                // A try is judged only on a validate worked by a key, with at least the taps asked for.
                Assert.True(works && focused?.Node.Name == "ValidateButton", $"a try judged after {key} on {focused?.Node.Name}");
                Assert.True(before.Length >= gate.RequiredTaps);
                Assert.Empty(after);
            }
            else if (after.Length != before.Length)
            {
                Assert.True(works && option is not null, $"a tap from {key} on {focused?.Node.Name}");
                Assert.Equal([.. before, option!.Value], after);
            }
        }

        // The walk reached the validate button often enough to mean something.
        Assert.True(fails >= 20, $"{fails} tries");
        Assert.Empty(game.Errors);
    }
}
