using Platform;

/// <summary>
/// The customisation panel's "Read aloud" switch: shows the stored choice and stores every change at once. On a
/// computer without a voice it says so in its caption and stays off, whatever is stored.
/// </summary>
public class ReadAloudSwitch : Component
{
    public Toggle? toggle;
    public Label? caption;

    private Toggle? _listened;

    protected override void OnStarted()
    {
        if (toggle is null)
        {
            return;
        }

        if (!Speaking.HasVoice(Runtime))
        {
            toggle.SetIsOnWithoutNotify(false);
            toggle.Interactable = false;
            if (caption is not null)
            {
                caption.Text = Texts.Get(TextName.ReadAloudNoVoice);
            }

            return;
        }

        toggle.SetIsOnWithoutNotify(Settings.ReadAloud.IsOn(Runtime));
        toggle.ValueChanged.Add(Store);
        _listened = toggle;
    }

    protected override void OnDestroyed() => _listened?.ValueChanged.Remove(Store);

    private void Store(bool on)
    {
        Settings.ReadAloud.Write(Runtime, on);
        Settings.MarkCustomised(Runtime);
    }
}
