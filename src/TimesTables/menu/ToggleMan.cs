using Platform;

/// <summary>
/// The group of times-table switches: at least one table stays on (the only switch on cannot be tapped off),
/// and the all button turns the whole group on or off.
/// </summary>
public class ToggleMan : Component
{

    public List<SettingsToggle> ToggleComponents = new();

    /// <summary>The all button's caption: it says what a press will do.</summary>
    public Label? allLabel;

    /// <summary>The All button's picture, and what it shows for All (a full grid) and for Clear (an empty one).</summary>
    public Image? allPicture;
    public (Picture All, Picture Clear)? allPictures;

    private readonly List<SettingsToggle> _listeningTo = new();

    public void AllPressed() => FlipSwitches(PressTurnsOn);

    /// <summary>Whether a press of the all button turns every table on (else all but the first off).</summary>
    public bool PressTurnsOn => GetSwitchesTurnedOn() < ToggleComponents.Count / 2;

    protected override void OnStarted()
    {
        foreach (SettingsToggle toggle in ToggleComponents)
        {
            toggle.Owner = this;
            toggle.ValueChanged.Add(SwitchFlipped);
            _listeningTo.Add(toggle);
        }

        // Stored states where every table is off (a hand-edited file, all defaults off) would leave a quiz
        // with nothing to ask.
        KeepOneOn();
        SwitchFlipped(true);
    }

    protected override void OnDestroyed()
    {
        foreach (SettingsToggle toggle in _listeningTo)
        {
            toggle.ValueChanged.Remove(SwitchFlipped);
            if (toggle.Owner == this)
            {
                toggle.Owner = null;
            }
        }

        _listeningTo.Clear();
    }

    /// <summary>A switch went back to its default without notifying anyone; a table must still be on.</summary>
    internal void SwitchReset(SettingsToggle toggle)
    {
        KeepOneOn();
        SwitchFlipped(toggle.IsOn);
    }

    private void FlipSwitches(bool on)
    {
        foreach (SettingsToggle toggle in ToggleComponents)
        {
            toggle.IsOn = on;
        }

        if (!on && ToggleComponents.Count > 0)
        {
            ToggleComponents[0].IsOn = true;
        }

        SwitchFlipped(on);
    }

    private void SwitchFlipped(bool flipped)
    {
        int on = GetSwitchesTurnedOn();

        // Only the last switch on is locked, and shows its lock; a switch that is off can always be tapped on again.
        foreach (SettingsToggle toggle in ToggleComponents)
        {
            bool locked = toggle.IsOn && on <= 1;
            toggle.Interactable = !locked;
            if (toggle.lockMark is not null)
            {
                toggle.lockMark.Enabled = locked;
            }
        }

        if (allLabel is not null)
        {
            allLabel.Text = Texts.Get(PressTurnsOn ? TextName.AllTables : TextName.ClearTables);
        }

        if (allPicture is not null && allPictures is { } pictures)
        {
            allPicture.Picture = PressTurnsOn ? pictures.All : pictures.Clear;
        }
    }

    private int GetSwitchesTurnedOn()
    {
        int on = 0;
        foreach (SettingsToggle toggle in ToggleComponents)
        {
            if (toggle.IsOn)
            {
                on++;
            }
        }

        return on;
    }

    /// <summary>Turns a table on when none is: the first whose default is on, else the first of the group.</summary>
    private void KeepOneOn()
    {
        if (ToggleComponents.Count == 0 || GetSwitchesTurnedOn() > 0)
        {
            return;
        }

        SettingsToggle first = ToggleComponents.Find(t => t.defaultValue) ?? ToggleComponents[0];
        first.IsOn = true;
    }
}
