using System.Globalization;
using Platform;

/// <summary>The on-screen number pad: digit keys, delete and Enter, all writing into the answer field.</summary>
public class Keypad : Component
{
    public TextField? answerInput;
    public int keyVal;

    /// <summary>Raised by the Enter key; the question screen records the answer.</summary>
    public GameEvent OnEnterPressed { get; } = new();

    protected override void OnStarted() => InputFieldRules();

    public void KeyPress(int val)
    {
        keyVal = val;
        if (answerInput is not null)
        {
            // The field's limit and rule decide what stays, so a fourth digit is dropped.
            answerInput.Text = answerInput.Text + val.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void DeleteKey()
    {
        if (answerInput is { Text.Length: > 0 })
        {
            answerInput.Text = answerInput.Text[..^1];
        }
    }

    public void EnterKey() => OnEnterPressed.Raise();

    private void InputFieldRules()
    {
        if (answerInput is not null)
        {
            answerInput.CharacterLimit = 3;
            answerInput.Rule = TextFieldRule.Integer;
        }
    }
}
