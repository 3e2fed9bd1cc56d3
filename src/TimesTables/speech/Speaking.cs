using System.Globalization;
using Platform;

/// <summary>
/// The one place the game speaks: what is said for a question and a result, in words from the table of texts, and
/// whether it is heard at all (the "Read aloud" switch, a voice on this computer, the sound switch and its volume).
/// Each utterance is reported as "said "TEXT"" when it is handed to the voice.
/// </summary>
public static class Speaking
{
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
        if (!IsOn(runtime) || !SoundSetting.IsOn(runtime.Preferences))
        {
            return;
        }

        float volume = runtime.Audio.MasterVolume;
        if (volume <= 0)
        {
            return;
        }

        GameEvents.Report(runtime, $"said \"{text}\"");
        runtime.Speech.Speak(text, Language, volume);
    }

    /// <summary>Stops what is being said (an answer given, the quiz paused or left).</summary>
    public static void Stop(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.Speech.Stop();
    }

    // The voice speaks the language the texts are shown in.
    private static string Language => Texts.Language.Code;
}
