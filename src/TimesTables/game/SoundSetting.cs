using Platform;
using Platform.Storage;

/// <summary>
/// The one place that turns the stored sound setting into the master volume. The key is called "Muted" but
/// holds the opposite: any non-zero value means sound on; absent or 0 means silent.
/// </summary>
public static class SoundSetting
{
    public const string Key = PreferenceKeys.Muted;

    public static bool IsOn(IPreferenceStore preferences)
    {
        ArgumentNullException.ThrowIfNull(preferences);
        return preferences.GetInt(Key, 0) != 0;
    }

    /// <summary>Sets the master volume from the store and says whether sound is on.</summary>
    public static bool Apply(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        bool on = IsOn(runtime.Preferences);
        runtime.Audio.MasterVolume = on ? 1f : 0f;
        return on;
    }

    /// <summary>Stores 1 when the stored value is 0 and 0 otherwise; <see cref="Apply"/> then makes it heard.</summary>
    public static void Flip(IPreferenceStore preferences)
    {
        ArgumentNullException.ThrowIfNull(preferences);
        preferences.SetInt(Key, preferences.GetInt(Key, 0) == 0 ? 1 : 0);
    }
}
