using Platform;

/// <summary>
/// Keeps the slide-switch row under the seconds buttons on the seconds chosen: the row then marks the same
/// button that the panel highlights instead of a position of its own.
/// </summary>
public class MenuTimerTrack : Component
{
    public TimerSliderSwitch? row;

    /// <summary>The seconds each position of the row stands for, in the order of the seconds buttons.</summary>
    public int[] seconds = { 0, 6, 8, 10, 12, 14 };

    /// <summary>Moves the row to the stored seconds; bound after each seconds button's own binding.</summary>
    public void Follow()
    {
        if (row is null)
        {
            return;
        }

        int index = Array.IndexOf(seconds, Runtime.Preferences.GetInt(PreferenceKeys.SecondsPerQuestion, 0));
        row.Select(Math.Max(0, index));
    }

    // Runs after the row's own start, which shows the remembered position first.
    protected override void OnStarted() => Follow();
}
