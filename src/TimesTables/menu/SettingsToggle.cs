using System.Globalization;
using Platform;

/// <summary>A times-table switch: keeps its table's on/off state in <see cref="Settings.Table"/>.</summary>
public class SettingsToggle : Toggle
{
    /// <summary>What the switch shows while its table's key is absent (the menu authors the table's own default).</summary>
    public bool defaultValue;
    public TimesTables playerPrefName = TimesTables.twoTimesTable;
    public Label? text;
    public GameCustomisation? gameCustomisation;

    /// <summary>Shown while this is the last switch on, which cannot be turned off.</summary>
    public Graphic? lockMark;

    /// <summary>The group this switch belongs to; set by the group itself so that a reset can tell it.</summary>
    internal ToggleMan? Owner { get; set; }

    protected override void OnCreated()
    {
        base.OnCreated();
        Node.Name = string.Format(CultureInfo.InvariantCulture, "{0}{1}", "TimesTableToggle", playerPrefName.ToString());

        // Only shown: an absent key stays absent until the child flips the switch, so building the menu writes nothing.
        SetIsOnWithoutNotify(ReadStoredState());
        ValueChanged.Add(UpdateValue);
        SetupText();
    }

    protected override void OnDestroyed()
    {
        ValueChanged.Remove(UpdateValue);
        base.OnDestroyed();
    }

    public void UpdateValue(bool isOn)
    {
        SaveTogglePrefs(isOn);
        SetIsOnWithoutNotify(isOn);
    }

    public void SaveTogglePrefs(bool isOn) => Settings.Table(playerPrefName).Write(Runtime, isOn);

    public void SetupText()
    {
        if (text is null)
        {
            return;
        }

        text.Text = Texts.Format(TextName.TableCaption, Texts.Number((int)playerPrefName));
    }

    /// <summary>Stores and shows the default; the group then checks that a table is still on.</summary>
    public void SetToDefaultValue()
    {
        UpdateValue(defaultValue);
        Owner?.SwitchReset(this);
    }

    private bool ReadStoredState() => Settings.Table(playerPrefName).IsOn(Runtime, orIfAbsent: defaultValue);
}
