using Platform;

/// <summary>
/// The customisation panel's "Read aloud" switch. On a computer without a voice it says so in its caption and stays
/// off, whatever is stored: the tick box it cannot use gives way to a silent speaker, which leaves the longer
/// caption the room it needs.
/// </summary>
public class ReadAloudSwitch : SettingSwitch
{
    public Label? caption;
    public Node? tickBox;
    public Image? speaker;
    public Picture? silentSpeaker;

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

        if (tickBox is not null && speaker is not null && caption is not null)
        {
            tickBox.SetActive(false);
            LayoutRect place = speaker.Node.Rect;
            place.Position = new System.Numerics.Vector2(tickBox.Rect.OffsetMin.X, place.Position.Y);
            speaker.Picture = silentSpeaker ?? speaker.Picture;
            caption.Node.Rect.SetOffsets(new System.Numerics.Vector2(tickBox.Rect.OffsetMax.X + 30, 0), caption.Node.Rect.OffsetMax);
        }

        return false;
    }
}
