using Platform;

/// <summary>
/// Keeps the slide-switch row under the seconds buttons on the seconds chosen: the row then marks the same
/// button that the panel highlights instead of a position of its own. Its positions are the places of
/// <see cref="Settings.SecondsPerQuestion"/>'s values.
/// </summary>
public class MenuTimerTrack : Component
{
    public TimerSliderSwitch? row;

    private Runtime? _listeningOn;

    // Whichever starts first, the row ends on the seconds: its own start restores the position this writes.
    protected override void OnStarted()
    {
        Follow(Settings.SecondsPerQuestion.Read(Runtime));
        _listeningOn = Runtime;
        Settings.SecondsPerQuestion.Changed(Runtime).Add(Follow);
    }

    protected override void OnDestroyed()
    {
        if (_listeningOn is { } runtime)
        {
            Settings.SecondsPerQuestion.Changed(runtime).Remove(Follow);
        }
    }

    private void Follow(int seconds) => row?.Select(Settings.SecondsPerQuestion.PlaceOf(seconds));
}
