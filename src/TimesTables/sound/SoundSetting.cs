using Platform;
using Platform.Storage;

/// <summary>The one place that turns the stored sound setting (<see cref="Settings.Sound"/>) into the master volume.</summary>
public static class SoundSetting
{

    /// <summary>How long sound takes to come up when the child turns it on (real seconds).</summary>
    public const double FadeInSeconds = 0.5;

    private static readonly RuntimeLocal<Fade> s_fades = new();
    private static readonly RuntimeLocal<List<Action>> s_whenOn = new();

    public static bool IsOn(IPreferenceStore preferences)
    {
        return Settings.Sound.IsOn(preferences);
    }

    /// <summary>
    /// Sets the master volume from the store and says whether sound is on. With <paramref name="fadeIn"/> sound
    /// that is on starts from silence and comes up over <see cref="FadeInSeconds"/>; a fade already running is
    /// left to finish, and sound turned off is silent at once.
    /// </summary>
    public static bool Apply(Runtime runtime, bool fadeIn = false)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return Apply(runtime, IsOn(runtime.Preferences), fadeIn);
    }

    /// <summary>As the other, for sound just switched <paramref name="on"/> or off.</summary>
    private static bool Apply(Runtime runtime, bool on, bool fadeIn)
    {
        if (on && s_whenOn.Get(runtime) is { } waiting)
        {
            s_whenOn.Set(runtime, null);
            foreach (Action action in waiting)
            {
                action();
            }
        }

        Fade? fade = s_fades.Get(runtime);
        if (!on)
        {
            fade?.Stop();
            runtime.Audio.MasterVolume = 0f;
        }
        else if (fadeIn)
        {
            if (fade is null)
            {
                fade = new Fade(runtime);
                s_fades.Set(runtime, fade);
                runtime.AddStage(fade);
            }

            fade.Begin();
        }
        else if (fade is not { IsRunning: true })
        {
            runtime.Audio.MasterVolume = 1f;
        }

        return on;
    }

    /// <summary>
    /// Runs <paramref name="action"/> once, the first time <see cref="Apply"/> finds sound on: what is only ever
    /// heard (the music, the cues) need not be made while the child keeps the sound off.
    /// </summary>
    public static void WhenFirstOn(Runtime runtime, Action action)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(action);
        List<Action>? waiting = s_whenOn.Get(runtime);
        if (waiting is null)
        {
            waiting = [];
            s_whenOn.Set(runtime, waiting);
        }

        waiting.Add(action);
    }

    /// <summary>Turns sound on when it is off and off when it is on, stores it and makes it heard; says whether it is on now.</summary>
    public static bool Flip(Runtime runtime, bool fadeIn)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        bool on = !IsOn(runtime.Preferences);
        Settings.Sound.Write(runtime, on);
        return Apply(runtime, on, fadeIn);
    }

    /// <summary>Brings the master volume up from silence in real time, so a pause (time scale 0) does not hold it.</summary>
    private sealed class Fade(Runtime runtime) : IFrameStage
    {
        private double _elapsed = -1;

        public bool IsRunning => _elapsed >= 0;

        public void Begin()
        {
            _elapsed = 0;
            runtime.Audio.MasterVolume = 0f;
        }

        public void Stop() => _elapsed = -1;

        public void BeforeUpdate()
        {
            if (!IsRunning)
            {
                return;
            }

            _elapsed += runtime.Time.UnscaledDeltaTime;
            double share = Math.Min(1, _elapsed / FadeInSeconds);

            // Squared: loudness is heard roughly logarithmically, so a straight ramp would seem to jump at first.
            runtime.Audio.MasterVolume = (float)(share * share);
            if (share >= 1)
            {
                Stop();
            }
        }

        public void AfterUpdate()
        {
        }
    }
}
