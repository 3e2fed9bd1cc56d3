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

    /// <summary>Shows the information popup (closing this corner) and brings a fresh corner back when it has gone.</summary>
    public void ShowAbout()
    {
        PopUpManager? manager = PopUpManager.Instance;
        if (manager is null)
        {
            return;
        }

        manager.OpenDefault(AboutText);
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
    }
}
