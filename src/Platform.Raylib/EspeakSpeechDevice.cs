namespace Platform.Raylib;

/// <summary>The computer's own offline voice on Linux, through eSpeak NG's command.</summary>
public sealed class EspeakSpeechDevice : ProgramSpeechDevice
{
    public const string ProgramName = "espeak-ng";

    /// <param name="program">The program's path; null looks <see cref="ProgramName"/> up in PATH.</param>
    public EspeakSpeechDevice(Log? log = null, string? program = null)
        : base(ProgramName, log, program)
    {
    }

    /// <summary>The arguments one utterance is spoken with: eSpeak's amplitude runs from 0 to 200, 100 its own level.</summary>
    public static IReadOnlyList<string> Arguments(string text, string language, float volume)
    {
        int amplitude = (int)Math.Round(Math.Clamp(float.IsNaN(volume) ? 0 : volume, 0, 1) * 100);
        // "--" ends the options, so a text that begins with a dash is still said rather than read as an option.
        return ["-v", string.IsNullOrWhiteSpace(language) ? "en" : language, "-a", amplitude.ToString(System.Globalization.CultureInfo.InvariantCulture), "--", text];
    }

    protected override IReadOnlyList<string> ArgumentsFor(string text, string language, float volume) => Arguments(text, language, volume);
}
