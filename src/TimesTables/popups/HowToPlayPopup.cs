using Platform;
using VorlaPopupManager;

/// <summary>
/// The "How to play" slides: ready with its first slide as soon as it starts, closed by its last button
/// as by its first.
/// </summary>
public class HowToPlayPopup : MultiSlidePopup
{
    private bool _ringWasShown;

    protected override void OnStarted()
    {
        base.OnStarted();

        // Before the stepping listeners that Init adds: whether the focus ring showed before the press.
        ForwardButton?.Clicked.Add(NoteRing);
        BackButton?.Clicked.Add(NoteRing);
        Init();
        Open();

        // After them: once the buttons have been swapped.
        ForwardButton?.Clicked.Add(() => KeepFocus(ForwardButton, ConfirmButton));
        BackButton?.Clicked.Add(() => KeepFocus(BackButton, ExitButton));
    }

    public override void OnConfirm() => PopUpManager.Instance?.Close(this);

    private void NoteRing() => _ringWasShown = Runtime.Ui.FocusVisible;

    // Stepping onto the last slide hides Next, onto the first hides Back, and a hidden control loses the
    // focus: the button shown in its place takes it, so a keyboard player is not left with nothing.
    private void KeepFocus(Button? pressed, Button? inItsPlace)
    {
        UiSystem ui = Runtime.Ui;
        if (pressed is not null && !pressed.Node.ActiveInHierarchy && ui.Focused is null && inItsPlace is { CanFocus: true })
        {
            ui.SetFocus(inItsPlace, _ringWasShown);
        }
    }
}

/// <summary>A slide of the "How to play" popup: a picture and a line or two, nothing to finish first.</summary>
public class HowToPlaySlide : BaseSlide
{
    public HowToPlaySlide() => ForwardConditionSatisfied = true;
}
