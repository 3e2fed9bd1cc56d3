using Platform;

/// <summary>
/// The customisation panel's "Read aloud" switch. On a computer without a voice it says so in its caption and stays
/// off, whatever is stored.
/// </summary>
public class ReadAloudSwitch : SettingSwitch
{
    public Label? caption;

    protected override OnOffSetting Setting => Settings.ReadAloud;

    protected override bool Available(Toggle toggle)
    {
        if (Speaking.HasVoice(Runtime))
        {
            return true;
        }

        toggle.SetIsOnWithoutNotify(false);
        toggle.Interactable = false;
        if (caption is not null)
        {
            caption.Text = Texts.Get(TextName.ReadAloudNoVoice);
        }

        return false;
    }
}
