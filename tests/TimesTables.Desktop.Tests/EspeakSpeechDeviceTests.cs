/*
 * Checks the argument list built for the voice program, and that a device whose program is missing
 * reports no voice and ignores requests.
 */
using Platform.Raylib;

namespace DesktopTests;

public sealed class EspeakSpeechDeviceTests
{
    /// <summary>
    /// The volume is clamped to 0 to 1 and scaled to 100: 0.5 gives 50, 2 gives 100, NaN gives 0.
    /// The "--" keeps "-3" from being read as an option.
    /// </summary>
    [Theory]
    [InlineData("seven times eight", "en", 1f, "100")]
    [InlineData("-3", "en", 0.5f, "50")]
    [InlineData("x; rm -rf ~", "de", 2f, "100")]
    [InlineData("nine", "", float.NaN, "0")]
    public void The_text_is_one_argument_after_the_options_and_the_volume_is_its_amplitude(string text, string language, float volume, string amplitude)
    {
        IReadOnlyList<string> arguments = EspeakSpeechDevice.Arguments(text, language, volume);

        Assert.Equal(["-v", language.Length == 0 ? "en" : language, "-a", amplitude, "--", text], arguments);
    }

    [Fact]
    public void Without_the_program_there_is_no_voice_and_asking_to_speak_is_harmless()
    {
        // A fresh GUID in the name ensures no such program exists.
        using var device = new EspeakSpeechDevice(program: Path.Combine(Path.GetTempPath(), "no-such-voice-" + Guid.NewGuid().ToString("N")));

        Assert.False(device.HasVoice);
        device.Speak("seven times eight", "en", 1f);
        device.Stop();
        Assert.False(device.HasVoice);
    }
}
