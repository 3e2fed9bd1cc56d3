using Platform;
using VorlaPopupManager;

/// <summary>
/// The "How to play" slides: ready with its first slide as soon as it starts, closed by its last button
/// as by its first.
/// </summary>
public class HowToPlayPopup : MultiSlidePopup
{
    protected override void OnStarted()
    {
        base.OnStarted();
        Init();
        Open();

        // Added after the stepping listeners, so these run once the buttons have been swapped.
        ForwardButton?.Clicked.Add(() => PassFocus(ForwardButton, ConfirmButton));
        BackButton?.Clicked.Add(() => PassFocus(BackButton, ExitButton));
    }

    public override void OnConfirm() => PopUpManager.Instance?.Close(this);

    // Stepping onto the last slide hides Next, onto the first hides Back: a keyboard player who had the
    // focus there gets the button shown in its place instead of nothing at all.
    private void PassFocus(Button? hidden, Button? shown)
    {
        UiSystem ui = Runtime.Ui;
        if (hidden is not null && ui.Focused == hidden && !hidden.Node.ActiveInHierarchy && shown is { CanFocus: true })
        {
            ui.SetFocus(shown, ui.FocusVisible);
        }
    }
}

/// <summary>A slide of the "How to play" popup: a picture and a line or two, nothing to finish first.</summary>
public class HowToPlaySlide : BaseSlide
{
    public HowToPlaySlide() => ForwardConditionSatisfied = true;
}
