/*
 * Covers the path from a voice listing to a spoken sentence. Listing is parsed and chosen from
 * directly through ParseVoices and Choose, then served by a FakeVoiceProgram to a real
 * SaySpeechDevice. The fake's recorded runs show which arguments arrived, or that nothing was
 * spoken.
 */
using System.Runtime.Versioning;
using Platform.Raylib;
using static DesktopTests.FakeVoiceProgram;
using static Platform.Raylib.SaySpeechDevice;

namespace DesktopTests;

/// <summary>The macOS voice, heard here through a stand-in say that lists voices, writes down its arguments and talks (sleeps) until killed.</summary>
[SupportedOSPlatform("linux")]
public sealed class SaySpeechDeviceTests
{
    /// <summary>
    /// The order and odd names matter to the tests below: a name may hold spaces and brackets with
    /// just one space before its locale, and Luciana (pt_BR) stands ahead of Joana (pt_PT). Adding
    /// or moving a line shifts the expected names and the index of Eddy.
    /// </summary>
    public const string Listing = """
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

    [Fact]
    public void The_listing_gives_each_voice_its_whole_name_and_locale()
    {
        // The extra line has no locale, so it must be dropped rather than become a voice: the ten
        // names remain.
        IReadOnlyList<Voice> voices = ParseVoices(Listing + "\nnot a voice line\n");

        Assert.Equal(["Albert", "Bad News", "Daniel", "Samantha", "Anna", "Eddy (Deutsch (Deutschland))", "Luciana", "Joana", "Amélie", "Zosia"], voices.Select(v => v.Name));
        Assert.Equal(new Voice("Eddy (Deutsch (Deutschland))", "de_DE"), voices[5]);
    }

    /// <summary>
    /// Being listed first is not enough: Albert precedes Samantha, yet English takes Samantha.
    /// French falls back to the Canadian Amélie, the one French voice here, while Ukrainian and
    /// Dutch have no entry and give null.
    /// </summary>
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
        using var say = new FakeVoiceProgram("say", Listing);
        string marker = System.IO.Path.Combine(say.Folder, "MARK");
        // An absolute path inside the fake's folder means a touch run by a shell would leave its
        // file exactly where the last assertion looks.
        text = text.Replace("MARK", marker, StringComparison.Ordinal);
        using var device = new SaySpeechDevice(program: say.Path);
        Assert.True(device.HasVoice);

        device.Speak(text, "de", 0.5f);

        // The volume 0.5 is written with two decimals at the front of the text, so even "-v
        // Zarvox" does not begin its argument with a dash and cannot pass for an option.
        Assert.Equal(["-v", "Anna", "[[volm 0.50]] " + text], say.WaitForRun().Arguments);
        Assert.False(File.Exists(marker), "a shell ran the text");
    }

    [Fact]
    public void Without_say_or_with_no_voices_there_is_no_voice_and_speaking_is_harmless()
    {
        using var say = new FakeVoiceProgram("say", listing: string.Empty);
        using (var missing = new SaySpeechDevice(program: System.IO.Path.Combine(say.Folder, "no-say")))
        {
            Assert.False(missing.HasVoice);
            missing.Speak("seven times eight", "en", 1f);
            missing.Stop();
        }

        using var empty = new SaySpeechDevice(program: say.Path);
        // Polled, since HasVoice may still be true until the empty listing has been read.
        WaitUntil(() => !empty.HasVoice, "a say with no voices still claims one");
        empty.Speak("seven times eight", "en", 1f);
        empty.Stop();
        Assert.Empty(say.Runs);
    }
}
