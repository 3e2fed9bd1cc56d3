using Platform;

namespace TimesTablesApp.Screens;

/// <summary>Re-arranges a screen when the window turns between landscape and portrait (the canvas's own rule: taller than wide).</summary>
public sealed class MenuLayout : Component
{
    private bool? _portrait;

    /// <summary>Places the screen's pieces; the argument is true for portrait.</summary>
    public Action<bool>? Arrange { get; set; }

    protected override void OnCreated() => Refresh();

    // Updates run before the frame's layout, so a turn is arranged before anything is drawn.
    protected override void OnUpdate() => Refresh();

    private void Refresh()
    {
        bool portrait = Runtime.Screen.Height > Runtime.Screen.Width;
        if (portrait == _portrait)
        {
            return;
        }

        _portrait = portrait;
        Arrange?.Invoke(portrait);
    }
}
