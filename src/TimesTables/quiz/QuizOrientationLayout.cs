using Platform;

/// <summary>
/// The one way the game screen follows the screen's orientation: arranges its part for landscape or portrait
/// as soon as it shows, and again when the screen's change event says it turned (before that frame's layout).
/// Nothing runs while the window keeps its shape.
/// </summary>
public abstract class QuizOrientationLayout : Component
{
    private bool? _portrait;
    private Action<ScreenOrientation>? _follow;

    // On enabling, not on starting: a panel switched on mid-frame must not be drawn in the old shape first.
    protected override void OnEnabled()
    {
        _follow ??= _ => Follow(force: false);
        Runtime.Screen.OrientationChanged.Add(_follow);
        Follow(force: true);
    }

    protected override void OnDisabled()
    {
        if (_follow is not null)
        {
            Runtime.Screen.OrientationChanged.Remove(_follow);
        }
    }

    /// <summary>Arranges again now, for a change besides the orientation (the parts swapped places); a hidden part is arranged when it shows.</summary>
    public void Rearrange()
    {
        if (IsActiveAndEnabled)
        {
            Follow(force: true);
        }
    }

    protected abstract void Arrange(bool portrait);

    private void Follow(bool force)
    {
        bool portrait = Runtime.Screen.IsPortrait;
        if (!force && _portrait == portrait)
        {
            return;
        }

        _portrait = portrait;
        Arrange(portrait);
    }
}
