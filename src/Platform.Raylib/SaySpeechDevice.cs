using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Platform.Raylib;

/// <summary>
/// The computer's own voice on macOS, through its say command. The voices it has are read once from
/// <c>say -v ?</c>, on a worker; each language is spoken by one of them, and a language none of them speaks is
/// not spoken at all, as with eSpeak.
/// </summary>
public sealed partial class SaySpeechDevice : ProgramSpeechDevice
{
    public const string ProgramPath = "/usr/bin/say";

    // Joke and sound-effect voices that come with the system; a child should hear a plain one.
    private static readonly HashSet<string> s_novelty = new(StringComparer.OrdinalIgnoreCase)
    {
        "Albert", "Bad News", "Bahh", "Bells", "Boing", "Bubbles", "Cellos", "Deranged", "Good News", "Hysterical",
        "Jester", "Organ", "Pipe Organ", "Superstar", "Trinoids", "Whisper", "Wobble", "Zarvox",
    };

    // Where a language is mostly spoken, when that is not the country its code names.
    private static readonly Dictionary<string, string[]> s_homes = new(StringComparer.OrdinalIgnoreCase)
    {
        ["en"] = ["US", "GB"],
        ["pt"] = ["PT", "BR"],
        ["uk"] = ["UA"],
    };

    private readonly Lazy<IReadOnlyList<Voice>> _voices;

    /// <param name="program">The program's path: <see cref="ProgramPath"/> unless a test hands it another.</param>
    public SaySpeechDevice(Log? log = null, string program = ProgramPath)
        : base("say", log, program)
    {
        _voices = new Lazy<IReadOnlyList<Voice>>(ReadVoices, LazyThreadSafetyMode.ExecutionAndPublication);
        if (Program is not null)
        {
            _ = Task.Run(() => _voices.Value);
        }
    }

    /// <summary>Until the list is read a voice is taken to be there; a list with none turns the switch off.</summary>
    public override bool HasVoice => base.HasVoice && (!_voices.IsValueCreated || _voices.Value.Count > 0);

    /// <summary>The voices in what <c>say -v ?</c> prints: a name (which may hold spaces), a locale, then "# " and a sample.</summary>
    public static IReadOnlyList<Voice> ParseVoices(string listing)
    {
        ArgumentNullException.ThrowIfNull(listing);
        var voices = new List<Voice>();
        foreach (string line in listing.Split('\n'))
        {
            Match match = VoiceLine().Match(line);
            if (match.Success)
            {
                voices.Add(new Voice(match.Groups["name"].Value.Trim(), match.Groups["locale"].Value.Replace('-', '_')));
            }
        }

        return voices;
    }

    /// <summary>The voice for <paramref name="language"/> (a code such as "de"): one from its home country first, no joke voice; null when none speaks it.</summary>
    public static Voice? Choose(IReadOnlyList<Voice> voices, string language)
    {
        ArgumentNullException.ThrowIfNull(voices);
        string code = string.IsNullOrWhiteSpace(language) ? "en" : language;
        List<Voice> speaking = voices.Where(v => !s_novelty.Contains(v.Name) && string.Equals(v.Language, code, StringComparison.OrdinalIgnoreCase)).ToList();
        string[] homes = s_homes.TryGetValue(code, out string[]? known) ? known : [code.ToUpperInvariant()];
        foreach (string home in homes)
        {
            if (speaking.FirstOrDefault(v => string.Equals(v.Region, home, StringComparison.OrdinalIgnoreCase)) is { } voice)
            {
                return voice;
            }
        }

        return speaking.FirstOrDefault();
    }

    /// <summary>
    /// The arguments one utterance is spoken with: the voice, then the text as one argument behind say's own volume
    /// command (0 to 1), which also keeps a text that begins with a dash from being read as an option.
    /// </summary>
    public static IReadOnlyList<string> Arguments(Voice voice, string text, float volume)
    {
        ArgumentNullException.ThrowIfNull(voice);
        float level = Math.Clamp(float.IsNaN(volume) ? 0 : volume, 0, 1);
        return ["-v", voice.Name, string.Create(CultureInfo.InvariantCulture, $"[[volm {level:0.00}]] {text}")];
    }

    protected override IReadOnlyList<string>? ArgumentsFor(string text, string language, float volume) =>
        Choose(_voices.Value, language) is { } voice ? Arguments(voice, text, volume) : null;

    private IReadOnlyList<Voice> ReadVoices()
    {
        var start = new ProcessStartInfo(Program!)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            CreateNoWindow = true,
        };
        start.ArgumentList.Add("-v");
        start.ArgumentList.Add("?");
        try
        {
            using Process process = Process.Start(start) ?? throw new InvalidOperationException("it did not start");
            process.ErrorDataReceived += static (_, _) => { };
            process.BeginErrorReadLine();
            Task<string> output = process.StandardOutput.ReadToEndAsync();
            if (!process.WaitForExit(10_000))
            {
                process.Kill(entireProcessTree: true);
                return [];
            }

            return ParseVoices(output.GetAwaiter().GetResult());
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return [];
        }
    }

    [GeneratedRegex(@"^(?<name>.+?)\s+(?<locale>[a-z]{2,3}[_-][A-Za-z0-9]+)\s+#")]
    private static partial Regex VoiceLine();

    public sealed record Voice(string Name, string Locale)
    {
        public string Language => Locale.Split('_')[0];

        public string Region => Locale.Contains('_', StringComparison.Ordinal) ? Locale[(Locale.IndexOf('_', StringComparison.Ordinal) + 1)..] : string.Empty;
    }
}
