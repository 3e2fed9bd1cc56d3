using Platform;

/// <summary>Gives the answer field the keyboard focus when the screen starts, so a hardware keyboard types into it.</summary>
public class AutoInput : Component
{
    public TextField? answerInput;

    protected override void OnStarted() => answerInput?.Activate();
}
