namespace RuntimeKit;

/// <summary>
/// A voice that keeps what it was asked to say: each utterance with its language, volume, the frame it began in and
/// how it ended, so a test can hear what a child would have heard, when, and that it stopped.
/// </summary>
public sealed class RecordingSpeechDevice : ISpeechDevice
{
    private Func<long> _frame = () => 0;

    public RecordingSpeechDevice(bool hasVoice = true)
    {
        HasVoice = hasVoice;
    }

    public bool HasVoice { get; set; }

    /// <summary>Every utterance, in order.</summary>
    public List<Utterance> Said { get; } = new();

    /// <summary>The utterance still being spoken, if any.</summary>
    public Utterance? Speaking => Said.Count > 0 && Said[^1].EndedAt is null ? Said[^1] : null;

    public IReadOnlyList<string> Texts => Said.Select(u => u.Text).ToList();

    /// <summary>Times <see cref="Stop"/> was called while something was being spoken.</summary>
    public int Stops { get; private set; }

    /// <summary>Dates utterances by the runtime's frame count.</summary>
    public void Follow(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        _frame = () => runtime.Time.FrameCount;
    }

    public void Speak(string text, string language, float volume)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (!HasVoice)
        {
            return;
        }

        End(Ending.Replaced);
        Said.Add(new Utterance(text, language, volume, _frame()));
    }

    public void Stop()
    {
        if (Speaking is not null)
        {
            Stops++;
        }

        End(Ending.Stopped);
    }

    /// <summary>The voice reaches the end of what it was saying.</summary>
    public void Finish() => End(Ending.Finished);

    private void End(Ending how)
    {
        if (Speaking is { } current)
        {
            current.EndedAt = _frame();
            current.Ended = how;
        }
    }

    public enum Ending
    {
        Finished,
        Stopped,
        Replaced,
    }

    public sealed class Utterance(string text, string language, float volume, long startedAt)
    {
        public string Text { get; } = text;

        public string Language { get; } = language;

        public float Volume { get; } = volume;

        public long StartedAt { get; } = startedAt;

        public long? EndedAt { get; internal set; }

        public Ending? Ended { get; internal set; }

        public override string ToString() => $"\"{Text}\" at {StartedAt}, {(Ended is { } e ? $"{e} at {EndedAt}" : "speaking")}";
    }
}
