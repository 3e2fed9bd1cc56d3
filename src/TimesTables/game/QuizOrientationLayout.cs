using Platform;

/// <summary>
/// The one way the game screen follows the window's shape: arranges its part for landscape or portrait
/// as soon as it shows, and again whenever the window turns.
/// </summary>
public abstract class QuizOrientationLayout : Component
{
    private bool? _portrait;

    // On enabling, not on starting: a panel switched on mid-frame must not be drawn in the old shape first.
    protected override void OnEnabled() => Follow(force: true);

    protected override void OnUpdate() => Follow(force: false);

    /// <summary>Whether something besides the orientation asks for a new arrangement.</summary>
    protected virtual bool ArrangementChanged => false;

    protected abstract void Arrange(bool portrait);

    private void Follow(bool force)
    {
        bool portrait = Runtime.Screen.Orientation == ScreenOrientation.Portrait;
        if (!force && _portrait == portrait && !ArrangementChanged)
        {
            return;
        }

        _portrait = portrait;
        Arrange(portrait);
    }
}
