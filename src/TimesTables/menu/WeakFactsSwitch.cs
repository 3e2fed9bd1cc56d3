using Platform;

/// <summary>
/// The customisation panel's "Practise weak facts" switch: shows the stored choice when the panel starts and
/// stores every change at once, under its own key (off unless chosen).
/// </summary>
public class WeakFactsSwitch : Component
{
    public Toggle? toggle;

    private Toggle? _listened;

    protected override void OnStarted()
    {
        if (toggle is null)
        {
            return;
        }

        toggle.SetIsOnWithoutNotify(Settings.PractiseWeakFacts.IsOn(Runtime));
        toggle.ValueChanged.Add(Store);
        _listened = toggle;
    }

    protected override void OnDestroyed() => _listened?.ValueChanged.Remove(Store);

    private void Store(bool on)
    {
        Settings.PractiseWeakFacts.Write(Runtime, on);
        Settings.MarkCustomised(Runtime);
    }
}
