namespace Platform.Audio;

/// <summary>
/// The computer's own voice. One utterance at a time: a new one stops the one still speaking, so it never speaks
/// over itself. Calls return at once; the speaking happens elsewhere, never on the frame's thread.
/// </summary>
public interface ISpeechDevice
{
    /// <summary>Whether a voice exists at all; without one, <see cref="Speak"/> does nothing.</summary>
    bool HasVoice { get; }

    /// <summary>Speaks <paramref name="text"/> in <paramref name="language"/> (a code such as "en") at <paramref name="volume"/> 0 to 1, stopping what was being said.</summary>
    void Speak(string text, string language, float volume);

    /// <summary>Stops the utterance being spoken, if any.</summary>
    void Stop();
}

/// <summary>No voice: used headless, and where the computer has none.</summary>
public sealed class SilentSpeechDevice : ISpeechDevice
{
    public bool HasVoice => false;

    public void Speak(string text, string language, float volume)
    {
    }

    public void Stop()
    {
    }
}
