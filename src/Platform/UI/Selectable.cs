using System.Numerics;

namespace Platform.UI;

/// <summary>
/// Base of every control: it can be made unusable, shows hover, pressed and disabled states by tinting
/// its graphic, and can hold the keyboard focus (Tab reaches it; the focus ring shows it).
/// </summary>
public abstract class Selectable : Component
{
    /// <summary>
    /// How long a control that has just appeared ignores the second press of a double click (real seconds): a
    /// double click on a control that opens a screen must not also press whatever the new screen shows under the
    /// pointer. A press that is not the second of such a pair works a new control at once.
    /// </summary>
    public const double FreshControlSeconds = 0.3;

    /// <summary>How far apart (window pixels) the two presses of a double click may land.</summary>
    public const float DoubleClickSlop = 32;

    /// <summary>How soon (real seconds) the second press of a double click follows the first.</summary>
    public const double DoubleClickSeconds = 0.5;

    private bool _interactable = true;
    private double _shownAt = double.NegativeInfinity;

    /// <summary>The graphic that shows the control's state; its own object's graphic when not set.</summary>
    public Graphic? TargetGraphic { get; set; }

    public Color HoverTint { get; set; } = new(0.92f, 0.92f, 0.92f);

    public Color PressedTint { get; set; } = new(0.8f, 0.8f, 0.8f);

    public Color DisabledTint { get; set; } = new(0.75f, 0.75f, 0.75f, 0.55f);

    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value)
            {
                return;
            }

            _interactable = value;
            if (!value)
            {
                IsPressed = false;
            }

            RefreshState();
        }
    }

    /// <summary>Unusable when any control group above it is unusable.</summary>
    public bool IsInteractableInHierarchy
    {
        get
        {
            if (!_interactable)
            {
                return false;
            }

            for (Node? node = IsAlive ? Node.Parent : null; node is not null; node = node.Parent)
            {
                if (node.GetComponent<InteractionGroup>() is { Interactable: false })
                {
                    return false;
                }
            }

            return true;
        }
    }

    public bool IsHovered { get; private set; }

    public bool IsPressed { get; private set; }

    public bool HasFocus { get; private set; }

    /// <summary>Whether Tab and focus may land here.</summary>
    public virtual bool CanFocus => IsActiveAndEnabled && IsInteractableInHierarchy && Node.ActiveInHierarchy;

    /// <summary>Whether a click gives this control the focus (text fields); buttons leave the focus where it was.</summary>
    public virtual bool TakesFocusOnClick => false;

    /// <summary>Whether a click elsewhere takes the focus away from this control.</summary>
    public virtual bool ClearsOnOutsideClick => false;

    internal void SetHovered(bool hovered)
    {
        IsHovered = hovered;
        RefreshState();
    }

    internal void FocusChanged(bool focused)
    {
        HasFocus = focused;
        OnFocusChanged(focused);
        RefreshState();
    }

    internal void PointerDown(Vector2 local)
    {
        if (!IsInteractableInHierarchy)
        {
            return;
        }

        IsPressed = true;
        RefreshState();
        OnPointerDown(local);
    }

    internal void PointerDrag(Vector2 local)
    {
        if (IsPressed && IsInteractableInHierarchy)
        {
            OnPointerDrag(local);
        }
    }

    internal void PointerUp(Vector2 local, bool inside)
    {
        bool wasPressed = IsPressed;
        IsPressed = false;
        RefreshState();
        if (!wasPressed || !IsInteractableInHierarchy)
        {
            return;
        }

        OnPointerUp(local);
        if (inside)
        {
            Runtime.Ui.ReportWorked(this);
            OnClick();
        }
    }

    /// <summary>A key that went down while this control has the focus; return true to keep it from others.</summary>
    internal bool HandleKey(Key key) => OnKey(key);

    protected virtual void OnPointerDown(Vector2 local)
    {
    }

    protected virtual void OnPointerDrag(Vector2 local)
    {
    }

    protected virtual void OnPointerUp(Vector2 local)
    {
    }

    protected virtual void OnClick()
    {
    }

    protected virtual bool OnKey(Key key)
    {
        if (key is Key.Return or Key.KeypadEnter or Key.Space)
        {
            Runtime.Ui.ReportWorked(this);
            OnClick();
            return true;
        }

        return false;
    }

    protected virtual void OnFocusChanged(bool focused)
    {
    }

    internal void RefreshFromGroup() => RefreshState();

    protected Graphic? StateGraphic => TargetGraphic ?? (IsAlive ? Node.GetComponent<Graphic>() : null);

    protected void RefreshState()
    {
        if (!IsAlive)
        {
            return;
        }

        Graphic? graphic = StateGraphic;
        if (graphic is null)
        {
            Runtime.Ui.MarkRedraw();
            return;
        }

        graphic.StateTint = !IsInteractableInHierarchy ? DisabledTint
            : IsPressed ? PressedTint
            : IsHovered ? HoverTint
            : Color.White;
        Runtime.Ui.MarkRedraw();
    }

    /// <summary>
    /// Whether the control has been on screen for less than <see cref="FreshControlSeconds"/>: the second press of a
    /// double click that began before it appeared does not reach it yet.
    /// </summary>
    public bool IsFresh => Runtime.Time.UnscaledTime - _shownAt < FreshControlSeconds - 1e-9;

    /// <summary>The real time (<see cref="FrameTime.UnscaledTime"/>) the control last appeared (was enabled) at.</summary>
    public double ShownAt => _shownAt;

    protected internal override void OnEnabled()
    {
        _shownAt = Runtime.Time.UnscaledTime;
        RefreshState();
    }

    protected internal override void OnDisabled()
    {
        IsPressed = false;
        IsHovered = false;
        RefreshState();
        if (HasFocus)
        {
            Runtime.Ui.SetFocus(null);
        }
    }
}

/// <summary>Makes every control below its object usable or unusable at once.</summary>
public sealed class InteractionGroup : Component
{
    private bool _interactable = true;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value)
            {
                return;
            }

            _interactable = value;
            if (IsAlive)
            {
                var controls = new List<Selectable>();
                Node.GetComponentsInChildren(controls, includeInactive: true);
                foreach (Selectable control in controls)
                {
                    control.RefreshFromGroup();
                }
            }
        }
    }
}
