namespace Platform.UI;

/// <summary>
/// Puts the controls below its object at a place in the Tab order: lower orders come first, and controls of
/// the same order keep their reading order. Controls under no <see cref="FocusOrder"/> have order 0.
/// </summary>
public sealed class FocusOrder : Component
{
    public int Order { get; set; }
}

/// <summary>
/// Lets the arrow keys move the focus among the controls below its object by where they lie (a grid of
/// switches or keys): Right goes to the nearest control to the right on the same row, Down to the nearest
/// one below, and so on. At an edge the focus stays where it is.
/// </summary>
public sealed class ArrowNavigation : Component
{
}

/// <summary>
/// The control on its object takes the focus whenever it is shown (a screen's main control): once the screen
/// has started, and each time it appears again. The ring shows when the keyboard was in use.
/// </summary>
public sealed class FocusOnShow : Component
{
    protected internal override void OnEnabled() => Ask();

    protected internal override void OnStarted() => Ask();

    private void Ask()
    {
        if (Node.GetComponent<Selectable>() is { } control)
        {
            Runtime.Ui.FocusSoon(control);
        }
    }
}

/// <summary>
/// A panel that holds the keyboard while it shows: on showing, the focus moves to its first control (or
/// <see cref="First"/>), and when it is hidden the focus goes back to the control that opened it.
/// </summary>
public sealed class FocusReturn : Component
{
    private Selectable? _opener;
    private bool _open;

    /// <summary>The control that takes the focus when the panel shows; the first in reading order when not set.</summary>
    public Selectable? First { get; set; }

    protected internal override void OnEnabled()
    {
        UiSystem ui = Runtime.Ui;
        // Opened by a key, the focused control opened it; opened by a press, the control pressed did.
        Selectable? opener = ui.KeyboardInUse ? ui.Focused : ui.LastPressed ?? ui.Focused;
        _opener = opener is { IsAlive: true } && !IsInside(opener.Node, Node) ? opener : null;
        _open = true;
        if (First is not null)
        {
            ui.FocusSoon(First);
        }
        else
        {
            ui.FocusSoon(Node);
        }
    }

    protected internal override void OnDisabled()
    {
        if (!_open)
        {
            return;
        }

        _open = false;
        Selectable? opener = _opener;
        _opener = null;
        UiSystem ui = Runtime.Ui;
        if (ui.Focused is { } focused && focused.IsAlive && IsInside(focused.Node, Node))
        {
            ui.SetFocus(null);
        }

        // Asked for the next frame: the opener may only come back once the panel has gone (the pause button).
        if (opener is not null)
        {
            ui.FocusSoon(opener);
        }
    }

    private static bool IsInside(Node node, Node root)
    {
        for (Node? n = node; n is not null; n = n.Parent)
        {
            if (n == root)
            {
                return true;
            }
        }

        return false;
    }
}

/// <summary>Escape, while its object shows and nothing above took the key, runs <see cref="Action"/> (closing a panel, going back).</summary>
public sealed class EscapeAction : Component
{
    public Action? Action { get; set; }

    protected internal override void OnUpdate()
    {
        UiSystem ui = Runtime.Ui;
        if (Action is not null && ui.KeyWentDown(Key.Escape))
        {
            ui.ConsumeKey(Key.Escape);
            Action();
        }
    }
}
