using Platform;

/// <summary>
/// A switch of the customisation panel bound to one on/off setting: it shows the stored choice when the panel starts
/// and stores every change at once, marking the settings as the player's own.
/// </summary>
public abstract class SettingSwitch : Component
{
    public Toggle? toggle;

    private Toggle? _listened;

    /// <summary>The setting the switch shows and writes.</summary>
    protected abstract OnOffSetting Setting { get; }

    /// <summary>Whether the switch can be used here; one that cannot stays off and stores nothing.</summary>
    protected virtual bool Available(Toggle toggle) => true;

    protected override void OnStarted()
    {
        if (toggle is null || !Available(toggle))
        {
            return;
        }

        toggle.SetIsOnWithoutNotify(Setting.IsOn(Runtime));
        toggle.ValueChanged.Add(Store);
        _listened = toggle;
    }

    protected override void OnDestroyed() => _listened?.ValueChanged.Remove(Store);

    private void Store(bool on)
    {
        Setting.Write(Runtime, on);
        Settings.MarkCustomised(Runtime);
    }
}
