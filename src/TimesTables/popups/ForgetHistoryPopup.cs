using Platform;
using VorlaPopupManager;

/// <summary>
/// Asks a grown-up to confirm that the history is to be forgotten: "Keep" (or Escape) closes it and nothing
/// happens; "Forget" runs <see cref="Forget"/>, which whoever opened it sets.
/// </summary>
public class ForgetHistoryPopup : PopUp
{
    public Button? KeepButton;

    public Button? ForgetButton;

    /// <summary>Clears the history and says so; set by the opener.</summary>
    public Action? Forget;

    protected override void OnStarted()
    {
        base.OnStarted();
        KeepButton?.Clicked.Add(() => PopUpManager.Instance?.Close(this));
        ForgetButton?.Clicked.Add(() => Forget?.Invoke());
    }
}
