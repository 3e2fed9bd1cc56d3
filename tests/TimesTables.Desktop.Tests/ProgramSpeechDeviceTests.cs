/*
 * Checks that a speech device keeps at most one utterance running, by watching the processes it
 * starts. Device points a real device class at FakeVoiceProgram, whose recorded runs give the
 * arguments and process ids to check. Both theories run once for each kind of voice, as only the
 * arguments differ between them.
 */
using System.Runtime.Versioning;
using Platform.Raylib;
using static DesktopTests.FakeVoiceProgram;

namespace DesktopTests;

/// <summary>The voices that run a program per utterance (eSpeak NG on Linux, say on macOS), through a stand-in program.</summary>
[SupportedOSPlatform("linux")]
public sealed class ProgramSpeechDeviceTests
{
    [Theory]
    [InlineData("espeak-ng")]
    [InlineData("say")]
    public void A_new_utterance_kills_the_one_before_and_stop_kills_the_last(string kind)
    {
        using var program = new FakeVoiceProgram(kind, SaySpeechDeviceTests.Listing);
        using ProgramSpeechDevice device = Device(kind, program);

        device.Speak("seven times eight", "en", 1f);
        Run first = program.WaitForRun();
        // Volume 1 becomes -a 100 for eSpeak NG, while say takes it inside the text, as [[volm
        // 1.00]]. The -- ends the options, so text starting with a dash is still spoken.
        Assert.Equal(kind == "say" ? ["-v", "Samantha", "[[volm 1.00]] seven times eight"] : ["-v", "en", "-a", "100", "--", "seven times eight"], first.Arguments);
        Assert.True(Alive(first.Pid));

        device.Speak("You got one right out of two.", "pt", 0.25f);
        Run second = program.WaitForRun(first.Pid);
        Assert.Equal(kind == "say" ? ["-v", "Joana", "[[volm 0.25]] You got one right out of two."] : ["-v", "pt", "-a", "25", "--", "You got one right out of two."], second.Arguments);
        // Polled, since a killed process may take a moment to disappear.
        WaitUntil(() => !Alive(first.Pid), "the first utterance was not killed");

        device.Stop();
        WaitUntil(() => !Alive(second.Pid), "stop did not kill the second utterance");
    }

    [Theory]
    [InlineData("espeak-ng")]
    [InlineData("say")]
    public void Speaking_at_no_volume_says_nothing_and_stops_what_was_being_said(string kind)
    {
        using var program = new FakeVoiceProgram(kind, SaySpeechDeviceTests.Listing);
        using ProgramSpeechDevice device = Device(kind, program);

        device.Speak("seven times eight", "en", 1f);
        Run first = program.WaitForRun();
        device.Speak("eight times nine", "en", 0f);

        WaitUntil(() => !Alive(first.Pid), "speaking at no volume left the last utterance talking");
        // Still a single run in the record: volume zero killed the first program without starting
        // another.
        Assert.Equal([first.Pid], program.Runs.Select(r => r.Pid));
    }

    /// <summary>
    /// Any kind other than say gets the eSpeak device, so a new InlineData name needs its own case
    /// here.
    /// </summary>
    private static ProgramSpeechDevice Device(string kind, FakeVoiceProgram program) =>
        kind == "say" ? new SaySpeechDevice(program: program.Path) : new EspeakSpeechDevice(program: program.Path);
}
