using System.Globalization;
using Platform;

/// <summary>A times-table switch: keeps its table's on/off state in the store under the table's own name.</summary>
public class SettingsToggle : Toggle
{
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

        // Writing the stored state back makes the key present from the first showing of the menu.
        UpdateValue(ReadStoredState());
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

    public void SaveTogglePrefs(bool isOn) => Runtime.Preferences.SetInt(playerPrefName.ToString(), isOn ? 1 : 0);

    public void SetupText()
    {
        if (text is null)
        {
            return;
        }

        text.Text = Texts.Format(TextName.TableCaption, Texts.Number((int)playerPrefName));
        gameCustomisation?.ForceDefaultSettings();
    }

    /// <summary>Stores and shows the default; the group then checks that a table is still on.</summary>
    public void SetToDefaultValue()
    {
        UpdateValue(defaultValue);
        Owner?.SwitchReset(this);
    }

    private bool ReadStoredState() => Runtime.Preferences.GetInt(playerPrefName.ToString(), defaultValue ? 1 : 0) == 1;
}
