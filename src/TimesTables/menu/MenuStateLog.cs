using System.Globalization;
using System.Text;
using Platform;

/// <summary>
/// Reports what the menu's controls show (not what the store holds) once they have set themselves up and
/// again after each change, so a run can be checked from the game's events. Silent while nobody listens.
/// </summary>
public class MenuStateLog : Component
{
    public ToggleMan? tables;
    public GameCustomisation? customisation;
    public UICode? settingsBar;

    private string? _last;
    private int _seenVersion = int.MinValue;

    /// <summary>The controls' state in one line, for example "menu tables 2,5,10; questions 25; ...".</summary>
    public string Describe()
    {
        var line = new StringBuilder("menu tables ");
        if (tables is not null)
        {
            line.AppendJoin(',', tables.ToggleComponents.Where(t => t.IsOn).Select(t => ((int)t.playerPrefName).ToString(CultureInfo.InvariantCulture)));
        }

        if (customisation is not null)
        {
            line.Append("; questions ").Append(customisation.qSliderNum?.Text)
                .Append(" at ").Append(customisation.questionSlider?.Value.ToString(CultureInfo.InvariantCulture));
            int lit = customisation.SecondsButton.FindIndex(b => b.Node.GetComponent<Image>()?.Color == customisation.EnabledColour);
            line.Append("; seconds button ").Append(lit.ToString(CultureInfo.InvariantCulture));
            line.Append("; practice ").Append(customisation.PracticeToggle?.IsOn == true ? "on" : "off");
        }

        if (settingsBar is not null)
        {
            line.Append("; sound ").Append(settingsBar.muteBTN?.Picture is { } p && p == settingsBar.muteOnIcon ? "on" : "off");
            line.Append("; keypad ").Append(settingsBar.KeypadLeft?.IsOn == true ? "left" : settingsBar.KeypadRight?.IsOn == true ? "right" : "none");
        }

        return line.ToString();
    }

    protected override void OnUpdate()
    {
        // Updates run after every component of the scene has started, so the first line is the restored state.
        // What the controls show can only have changed when something on screen did.
        if (!GameEvents.IsWatched(Runtime) || Runtime.Ui.RedrawVersion == _seenVersion)
        {
            return;
        }

        _seenVersion = Runtime.Ui.RedrawVersion;
        string now = Describe();
        if (now != _last)
        {
            _last = now;
            GameEvents.Report(Runtime, now);
        }
    }
}
