using Platform;
using VorlaPopupManager;

/// <summary>
/// The parents' corner, reached through the adult gate: what the game keeps, and a column of actions for
/// grown-ups. "About" shows the information popup with a fresh corner queued behind it, so that its okay
/// button comes back here without a second gate.
/// </summary>
public class ParentsCornerPopup : PopUp
{
    public Button? CloseButton;

    public Button? AboutButton;

    /// <summary>The information popup's text; the version line is that popup's own.</summary>
    public string AboutText = string.Empty;

    /// <summary>
    /// The template a fresh corner is made from, set by whoever opens this one: a template cannot name
    /// itself, since its copies would then name themselves.
    /// </summary>
    public ParentsCornerPopup? Template;

    public Button? FeedbackButton;

    /// <summary>Opens the feedback form (the screens know it; the corner only asks for it).</summary>
    public Func<PopUp?>? OpenFeedback;

    /// <summary>Shows the information popup (closing this corner) and brings a fresh corner back when it has gone.</summary>
    public void ShowAbout() => OpenOver(manager => manager.OpenDefault(AboutText));

    /// <summary>Shows the feedback form in the corner's place, and the corner again when the form has gone.</summary>
    public void ShowFeedback()
    {
        if (OpenFeedback is { } open)
        {
            OpenOver(_ => open());
        }
    }

    // Another popup replaces the corner; a fresh corner waits behind it, so closing it comes back here without a second gate.
    private void OpenOver(Func<PopUpManager, PopUp?> open)
    {
        PopUpManager? manager = PopUpManager.Instance;
        if (manager is null || open(manager) is null)
        {
            return;
        }

        if (Template is not null)
        {
            manager.Queue(Template).Template = Template;
        }
    }

    protected override void OnStarted()
    {
        base.OnStarted();
        CloseButton?.Clicked.Add(() => PopUpManager.Instance?.Close(this));
        AboutButton?.Clicked.Add(ShowAbout);
        FeedbackButton?.Clicked.Add(ShowFeedback);
    }
}
