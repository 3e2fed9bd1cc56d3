using System.Globalization;
using Platform;

/// <summary>
/// The one place the game speaks: what is said for a question and a result, in words from the table of texts, and
/// whether it is heard at all (the "Read aloud" switch, a voice on this computer, the sound switch and its volume).
/// Each utterance is reported as "said "TEXT"" when it is handed to the voice.
/// </summary>
public static class Speaking
{
    private static readonly RuntimeLocal<Watch> s_watches = new();

    private static readonly TextName[] s_numbers =
    [
        TextName.SayZero, TextName.SayOne, TextName.SayTwo, TextName.SayThree, TextName.SayFour, TextName.SayFive, TextName.SaySix,
        TextName.SaySeven, TextName.SayEight, TextName.SayNine, TextName.SayTen, TextName.SayEleven, TextName.SayTwelve,
    ];

    /// <summary>Whether this computer has a voice: without one the switch says so and stays off.</summary>
    public static bool HasVoice(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.Speech.HasVoice;
    }

    /// <summary>Whether the switch is on and a voice exists to hear it.</summary>
    public static bool IsOn(Runtime runtime) => HasVoice(runtime) && Settings.ReadAloud.IsOn(runtime);

    /// <summary>A number as the voice says it: in words up to twelve, else in figures, which every voice reads.</summary>
    public static string Number(int value) =>
        value >= 0 && value < s_numbers.Length ? Texts.Get(s_numbers[value]) : Texts.Number(value);

    /// <summary>"seven times eight".</summary>
    public static string QuestionWords(int x, int y) => Texts.Format(TextName.SayTimes, Number(x), Number(y));

    public static string ResultWords(int right, int asked) => Texts.Format(TextName.SayResult, Number(right), Number(asked));

    /// <summary>Speaks <paramref name="text"/>, cutting off what was being said; nothing while read aloud or the sound is off.</summary>
    public static void Say(Runtime runtime, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (!Audible(runtime))
        {
            return;
        }

        GameEvents.Report(runtime, $"said \"{text}\"");
        runtime.Speech.Speak(text, Language, runtime.Audio.MasterVolume);
        Watch watch = s_watches.Get(runtime) ?? Watch.Add(runtime);
        watch.Speaking = true;
    }

    /// <summary>Stops what is being said (an answer given, the quiz paused or left).</summary>
    public static void Stop(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.Speech.Stop();
        if (s_watches.Get(runtime) is { } watch)
        {
            watch.Speaking = false;
        }
    }

    private static bool Audible(Runtime runtime) =>
        IsOn(runtime) && SoundSetting.IsOn(runtime.Preferences) && runtime.Audio.MasterVolume > 0;

    // The voice speaks the language the texts are shown in.
    private static string Language => Texts.Language.Code;

    /// <summary>
    /// Cuts off what is being said in the very frame it stops being allowed: the sound switched off, its volume taken
    /// to nothing, read aloud turned off. The voice is told only the volume an utterance began with, so without this
    /// it would talk on to the end of the sentence.
    /// </summary>
    private sealed class Watch(Runtime runtime) : IFrameStage
    {
        // Set while an utterance may still be going; the voice does not say when it ends, so a finished one stays
        // set and costs one needless stop.
        public bool Speaking { get; set; }

        public static Watch Add(Runtime runtime)
        {
            var watch = new Watch(runtime);
            s_watches.Set(runtime, watch);
            runtime.AddStage(watch);
            return watch;
        }

        public void BeforeUpdate() => Check();

        public void AfterUpdate() => Check();

        private void Check()
        {
            if (Speaking && !Audible(runtime))
            {
                Stop(runtime);
            }
        }
    }
}
