using Platform;

namespace TimesTablesApp.Screens;

/// <summary>
/// Flips the few properties a screen sets differently in landscape and portrait (a row that becomes a column, a
/// piece pinned to a corner or taken into the column) when the screen turns. It follows the screen's change event,
/// which comes before the frame's layout, so a turn is arranged before anything is drawn; a still window costs it
/// nothing.
/// </summary>
public sealed class TurnLayout : Component
{
    private bool? _portrait;
    private Action<ScreenOrientation>? _follow;

    /// <summary>Sets the properties for one shape; the argument is true for portrait.</summary>
    public Action<bool>? Arrange { get; set; }

    protected override void OnEnabled()
    {
        _follow ??= _ => Refresh();
        Runtime.Screen.OrientationChanged.Add(_follow);
        Refresh();
    }

    protected override void OnDisabled()
    {
        if (_follow is not null)
        {
            Runtime.Screen.OrientationChanged.Remove(_follow);
        }
    }

    private void Refresh()
    {
        bool portrait = Runtime.Screen.IsPortrait;
        if (portrait == _portrait)
        {
            return;
        }

        _portrait = portrait;
        Arrange?.Invoke(portrait);
    }
}
