using System.Runtime.Versioning;
using Platform.Raylib;
using static Platform.Raylib.SaySpeechDevice;

namespace DesktopTests;

/// <summary>The macOS voice, heard here through a stand-in say that lists voices, writes down its arguments and talks (sleeps) until killed.</summary>
[SupportedOSPlatform("linux")]
public sealed class SaySpeechDeviceTests : IDisposable
{
    private const string Listing = """
        Albert              en_US    # Hello! My name is Albert.
        Bad News            en_US    # The light you see at the end of the tunnel is the headlamp of a fast approaching train.
        Daniel              en_GB    # Hello! My name is Daniel.
        Samantha            en_US    # Hello! My name is Samantha.
        Anna                de_DE    # Hallo! Ich heiße Anna.
        Eddy (Deutsch (Deutschland)) de_DE    # Hallo! Ich heiße Eddy.
        Luciana             pt_BR    # Olá, o meu nome é Luciana.
        Joana               pt_PT    # Olá! Chamo-me Joana.
        Amélie              fr_CA    # Bonjour! Je m’appelle Amélie.
        Zosia               pl_PL    # Witaj. Mam na imię Zosia.
        """;

    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    private readonly string _folder = Directory.CreateTempSubdirectory("say-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void The_listing_gives_each_voice_its_whole_name_and_locale()
    {
        IReadOnlyList<Voice> voices = ParseVoices(Listing + "\nnot a voice line\n");

        Assert.Equal(["Albert", "Bad News", "Daniel", "Samantha", "Anna", "Eddy (Deutsch (Deutschland))", "Luciana", "Joana", "Amélie", "Zosia"], voices.Select(v => v.Name));
        Assert.Equal(new Voice("Eddy (Deutsch (Deutschland))", "de_DE"), voices[5]);
    }

    [Theory]
    [InlineData("en", "Samantha")]
    [InlineData("", "Samantha")]
    [InlineData("de", "Anna")]
    [InlineData("pt", "Joana")]
    [InlineData("fr", "Amélie")]
    [InlineData("pl", "Zosia")]
    [InlineData("uk", null)]
    [InlineData("nl", null)]
    public void Each_language_gets_a_plain_voice_from_its_home_or_none(string language, string? voice) =>
        Assert.Equal(voice, Choose(ParseVoices(Listing), language)?.Name);

    [Theory]
    [InlineData("say \"hi\" and 'bye'")]
    [InlineData("$(touch MARK) `touch MARK` $HOME; touch MARK")]
    [InlineData("line one\nline two")]
    [InlineData("-v Zarvox")]
    public void The_text_reaches_say_whole_as_one_argument_after_the_voice_and_volume(string text)
    {
        string marker = Path.Combine(_folder, "MARK");
        text = text.Replace("MARK", marker, StringComparison.Ordinal);
        using var device = new SaySpeechDevice(program: FakeSay());
        Assert.True(device.HasVoice);

        device.Speak(text, "de", 0.5f);
        Said said = WaitForSaid();

        Assert.Equal(["-v", "Anna", "[[volm 0.50]] " + text], said.Arguments);
        Assert.False(File.Exists(marker), "a shell ran the text");
    }

    [Fact]
    public void A_new_utterance_kills_the_one_before_and_stop_kills_the_last()
    {
        using var device = new SaySpeechDevice(program: FakeSay());

        device.Speak("seven times eight", "en", 1f);
        Said first = WaitForSaid();
        Assert.Equal(["-v", "Samantha", "[[volm 1.00]] seven times eight"], first.Arguments);
        Assert.True(Alive(first.Pid));

        device.Speak("You got one right out of two.", "pt", 0.25f);
        Said second = WaitForSaid(first.Pid);
        Assert.Equal(["-v", "Joana", "[[volm 0.25]] You got one right out of two."], second.Arguments);
        WaitUntil(() => !Alive(first.Pid), "the first utterance was not killed");

        device.Stop();
        WaitUntil(() => !Alive(second.Pid), "stop did not kill the second utterance");
    }

    [Fact]
    public void Without_say_or_with_no_voices_there_is_no_voice_and_speaking_is_harmless()
    {
        using (var missing = new SaySpeechDevice(program: Path.Combine(_folder, "no-say")))
        {
            Assert.False(missing.HasVoice);
            missing.Speak("seven times eight", "en", 1f);
            missing.Stop();
        }

        using var empty = new SaySpeechDevice(program: FakeSay(listing: string.Empty));
        WaitUntil(() => !empty.HasVoice, "a say with no voices still claims one");
        empty.Speak("seven times eight", "en", 1f);
        empty.Stop();
        Assert.Empty(Directory.GetFiles(_folder, "*.args"));
    }

    private string FakeSay(string listing = Listing)
    {
        string script = Path.Combine(_folder, "say");
        File.WriteAllText(script, $"""
            #!/bin/sh
            if [ "$1" = "-v" ] && [ "$2" = "?" ]; then
            cat <<'LIST'
            {listing}
            LIST
            exit 0
            fi
            printf '%s\0' "$@" > "{_folder}/$$.tmp" && mv "{_folder}/$$.tmp" "{_folder}/$$.args"
            exec sleep 60
            """.Replace("\r", string.Empty, StringComparison.Ordinal));
        File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return script;
    }

    /// <summary>A run of the stand-in other than those already <paramref name="seen"/>.</summary>
    private Said WaitForSaid(params int[] seen)
    {
        Said? found = null;
        WaitUntil(() => (found = Runs().FirstOrDefault(r => !seen.Contains(r.Pid))) is not null, "say was not run");
        return found!;
    }

    private IEnumerable<Said> Runs() => Directory.GetFiles(_folder, "*.args").Select(file =>
        new Said(int.Parse(Path.GetFileNameWithoutExtension(file), System.Globalization.CultureInfo.InvariantCulture), File.ReadAllText(file).Split('\0')[..^1]));

    private static bool Alive(int pid) => File.Exists($"/proc/{pid}/stat") && !File.ReadAllText($"/proc/{pid}/stat").Contains(") Z ", StringComparison.Ordinal);

    private static void WaitUntil(Func<bool> condition, string failure)
    {
        DateTime until = DateTime.UtcNow + Patience;
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < until, failure);
            Thread.Sleep(20);
        }
    }

    private sealed record Said(int Pid, string[] Arguments);
}
