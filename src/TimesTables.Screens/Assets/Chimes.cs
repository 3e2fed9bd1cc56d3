using Platform;

namespace TimesTablesApp.Assets;

/// <summary>
/// The sound cues, synthesised like the tune: soft bell-like notes with a quick but unclicked start, kept
/// quiet beside the music. Made once per process on a worker thread and shared: the clips never change.
/// </summary>
public static class Chimes
{
    private const int SampleRate = 22050;

    private static readonly Lazy<IReadOnlyDictionary<SoundCue, AudioClip>> s_made = new(MakeAll, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Each cue's notes as (MIDI note, start in seconds), with the length of a note and the peak level.</summary>
    private static readonly Dictionary<SoundCue, (int Note, double Start)[]> s_notes = new()
    {
        [SoundCue.Press] = [(84, 0)],
        [SoundCue.Answer] = [(76, 0), (81, 0.07)],
        [SoundCue.TimeUp] = [(74, 0), (69, 0.16), (65, 0.32)],
        [SoundCue.Board] = [(72, 0), (76, 0.11), (79, 0.22), (84, 0.33)],
    };

    /// <summary>
    /// The cues for a runtime: once made in this process they are there at once; otherwise each is made on a
    /// worker when it is first requested (<see cref="PendingClip.Request"/>) and arrives in a later frame.
    /// </summary>
    public static IReadOnlyDictionary<SoundCue, PendingClip> For(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (s_made.IsValueCreated)
        {
            return s_made.Value.ToDictionary(pair => pair.Key, pair => PendingClip.Ready(pair.Value));
        }

        return Enum.GetValues<SoundCue>().ToDictionary(cue => cue, cue => PendingClip.MakeWhenRequested("cue-" + cue, () => s_made.Value[cue]));
    }

    /// <summary>
    /// Makes every cue here and now, once per process, so that each runtime after it has them from its first frame
    /// (tests whose frames must not depend on how quickly a worker thread runs).
    /// </summary>
    public static void MakeNow() => _ = s_made.Value;

    /// <summary>One cue's clip, made here and now (for tools and tests that look at the sound itself).</summary>
    public static AudioClip Make(SoundCue cue)
    {
        (int Note, double Start)[] notes = s_notes[cue];
        bool press = cue == SoundCue.Press;
        double ring = press ? 0.09 : 0.35;
        double level = press ? 0.10 : 0.16;
        var mix = new float[(int)((notes[^1].Start + ring) * SampleRate)];
        foreach ((int note, double start) in notes)
        {
            AddNote(mix, note, start, ring, level);
        }

        return new AudioClip("cue-" + cue.ToString().ToLowerInvariant(), mix, SampleRate);
    }

    private static IReadOnlyDictionary<SoundCue, AudioClip> MakeAll() => Enum.GetValues<SoundCue>().ToDictionary(cue => cue, Make);

    private static void AddNote(float[] mix, int midi, double start, double ring, double level)
    {
        double frequency = 440 * Math.Pow(2, (midi - 69) / 12.0);
        int first = (int)(start * SampleRate);
        int count = Math.Min(mix.Length - first, (int)(ring * SampleRate));
        for (int n = 0; n < count; n++)
        {
            double t = (double)n / SampleRate;

            // A 5 ms rise keeps the start from clicking; the decay reaches silence by the end so nothing is cut off.
            double envelope = Math.Min(1, t / 0.005) * Math.Exp(-t * 5 / ring) * (1 - (t / ring));
            double phase = 2 * Math.PI * frequency * t;
            mix[first + n] += (float)(level * envelope * (Math.Sin(phase) + (0.2 * Math.Sin(2 * phase))));
        }
    }
}
