namespace Platform.UI;

/// <summary>
/// An on/off switch. A click flips it; in a <see cref="ToggleGroup"/> turning one on turns the others
/// off. Its look follows its state: <see cref="Checkmark"/> shows only while on, and the background
/// image takes <see cref="OnColor"/> or <see cref="OffColor"/> when those are set.
/// </summary>
public class Toggle : Selectable
{
    private bool _isOn;
    private ToggleGroup? _group;

    public GameEvent<bool> ValueChanged { get; } = new();

    /// <summary>Shown while on (a tick, a filled dot); hidden while off.</summary>
    public Graphic? Checkmark { get; set; }

    public Image? Background { get; set; }

    public Color? OnColor { get; set; }

    public Color? OffColor { get; set; }

    /// <summary>Labels whose colour follows the state, for switches whose text changes colour when on.</summary>
    public Label? Caption { get; set; }

    public Color? CaptionOnColor { get; set; }

    public Color? CaptionOffColor { get; set; }

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            if (_group == value)
            {
                return;
            }

            _group?.Unregister(this);
            _group = value;
            _group?.Register(this);
            if (_isOn)
            {
                _group?.NotifyOn(this, notify: true);
            }
        }
    }

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    internal void Set(bool value, bool notify)
    {
        if (_isOn == value)
        {
            return;
        }

        if (!value && _group is not null && !_group.AllowSwitchOff && _group.OnlyOn(this) && notify)
        {
            // The last switch on in a group that needs one stays on.
            return;
        }

        _isOn = value;
        RefreshLook();
        if (value)
        {
            _group?.NotifyOn(this, notify);
        }

        if (notify)
        {
            ValueChanged.Raise(value);
        }
    }

    internal void ForceOff(bool notify)
    {
        if (!_isOn)
        {
            return;
        }

        _isOn = false;
        RefreshLook();
        if (notify)
        {
            ValueChanged.Raise(false);
        }
    }

    protected override void OnClick() => IsOn = !_isOn;

    protected internal override void OnCreated() => RefreshLook();

    protected internal override void OnDestroyed() => _group?.Unregister(this);

    private void RefreshLook()
    {
        if (Checkmark is not null)
        {
            Checkmark.Enabled = _isOn;
        }

        Image? background = Background ?? (IsAlive ? Node.GetComponent<Image>() : null);
        Color? fill = _isOn ? OnColor : OffColor;
        if (background is not null && fill is not null)
        {
            background.Color = fill.Value;
        }

        Color? caption = _isOn ? CaptionOnColor : CaptionOffColor;
        if (Caption is not null && caption is not null)
        {
            Caption.Color = caption.Value;
        }

        if (IsAlive)
        {
            Runtime.Ui.MarkRedraw();
        }
    }
}

/// <summary>Keeps at most one of its switches on; with <see cref="AllowSwitchOff"/> false, the one on stays on.</summary>
public sealed class ToggleGroup : Component
{
    private readonly List<Toggle> _toggles = new();

    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> Toggles => _toggles;

    public Toggle? ActiveToggle => _toggles.FirstOrDefault(t => t.IsOn);

    public bool AnyOn => _toggles.Any(t => t.IsOn);

    internal void Register(Toggle toggle)
    {
        if (!_toggles.Contains(toggle))
        {
            _toggles.Add(toggle);
        }
    }

    internal void Unregister(Toggle toggle) => _toggles.Remove(toggle);

    internal bool OnlyOn(Toggle toggle) => toggle.IsOn && _toggles.All(t => t == toggle || !t.IsOn);

    internal void NotifyOn(Toggle toggle, bool notify)
    {
        foreach (Toggle other in _toggles.ToArray())
        {
            if (other != toggle && other.IsOn)
            {
                // Bypass the stay-on rule: another switch is taking over.
                other.ForceOff(notify);
            }
        }
    }

    /// <summary>Turns every switch off (allowed even when switching off is not).</summary>
    public void SetAllTogglesOff(bool notify = true)
    {
        foreach (Toggle t in _toggles.ToArray())
        {
            t.ForceOff(notify);
        }
    }
}
