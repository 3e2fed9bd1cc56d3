/*
 * Plays a two-question quiz in the real game window and follows it through the events the game
 * prints: each question must be announced, become ready and be said in words before its answer is
 * typed, and the result must be said before the board reports. The game runs muted, so the sound
 * itself is judged afterwards: SpokenSeconds has eSpeak NG write each collected sentence as a WAV
 * and measures its length and loudness.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using DesktopTests.Window;
using Platform.Raylib;
using Xunit.Abstractions;

namespace DesktopTests;

/// <summary>Two questions played in a real window with read aloud on, heard through eSpeak NG.</summary>
public sealed partial class SpeechWindowTests
{
    private static readonly TimeSpan TypingToEnter = TimeSpan.FromMilliseconds(200);

    private readonly ITestOutputHelper _output;

    public SpeechWindowTests(ITestOutputHelper output) => _output = output;

    [WindowFact]
    public void Two_questions_with_read_aloud_on_are_said_in_words_then_the_result()
    {
        // Checked before the game starts, so a machine without the speech program fails with this
        // message and not later while waiting for a "said" event.
        using (var voice = new EspeakSpeechDevice())
        {
            Assert.True(voice.HasVoice, $"{EspeakSpeechDevice.ProgramName} is not installed (.ci/run installs it)");
        }

        const string settings = """{"NumberOfQuestions":2,"PracticeQuestionEnabled":0,"SecondsPerQuestion":0,"ReadAloud":1,"Muted":1}""";
        using GameProcess game = GameProcess.Start(_output, [.. GameProcess.HurriedClock, "--screen", "Game"], name: "speech", settingsJson: settings, ready: g =>
        {
            g.WaitForEvent("quiz ");
            g.WaitForEvent("scene Game");
        });
        game.WaitForWindow();
        game.Key("Return");
        var said = new List<string>();
        for (int i = 1; i <= 2; i++)
        {
            // The event carries the factors: "question 1 6 x 7" gives x = 6 and y = 7, so 42 is
            // typed below.
            Match m = QuestionLine().Match(game.WaitForEvent($"question {i} "));
            int x = int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), y = int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
            game.WaitForEvent($"ready {i}");
            string line = game.WaitForEvent("said ");
            Assert.Equal($"said \"{Speaking.QuestionWords(x, y)}\"", line);
            said.Add(Speaking.QuestionWords(x, y));
            game.Type((x * y).ToString(CultureInfo.InvariantCulture));
            Thread.Sleep(TypingToEnter);
            game.Key("Return");
            game.WaitForEvent($"answer {i} ");
        }

        // Said as the board appears, just before it reports its totals.
        Assert.Equal("said \"You got two right out of two.\"", game.WaitForEvent("said "));
        game.WaitForEvent("board 2 right out of 2");
        Assert.DoesNotContain(game.Lines, l => l.Text.StartsWith("error:", StringComparison.Ordinal));

        // What the voice makes of each question: sound long enough to hold the words (a second or so), not silence.
        foreach (string text in said)
        {
            double seconds = SpokenSeconds(text);
            _output.WriteLine($"\"{text}\": {seconds:0.00} s of speech");
            Assert.InRange(seconds, 0.5, 5);
        }
    }

    // The length of what eSpeak NG says for a text, from the WAV it writes in place of playing it.
    private static double SpokenSeconds(string text)
    {
        var start = new ProcessStartInfo(EspeakSpeechDevice.ProgramName) { RedirectStandardOutput = true, UseShellExecute = false };
        string[] arguments = ["--stdout", .. EspeakSpeechDevice.Arguments(text, "en", 1f)];
        foreach (string argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        using Process process = Process.Start(start)!;
        using var wav = new MemoryStream();
        // The output is read to its end before the exit is awaited; a process blocked on a full
        // pipe would never exit.
        process.StandardOutput.BaseStream.CopyTo(wav);
        Assert.True(process.WaitForExit(10_000));
        byte[] bytes = wav.ToArray();
        Assert.True(bytes.Length > 44, "no WAV written");
        // A WAV header holds the sample rate at byte 24 and the bits per sample at byte 34; 16
        // bits make 2 bytes. The samples are taken to start at byte 44.
        int rate = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(24)), bytesPerSample = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(34)) / 8;
        int loud = 0;
        for (int i = 44; i + 1 < bytes.Length; i += 2)
        {
            if (Math.Abs(BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(i))) > 1000)
            {
                loud++;
            }
        }

        // At 22050 samples a second this asks for more than 2205 loud samples, a tenth of a second
        // in total, not necessarily in one stretch.
        Assert.True(loud > rate / 10, $"the speech for \"{text}\" is nearly silent");
        // Counts one channel: 44144 bytes at 22050 Hz and 2 bytes a sample give 44100 / 44100 = 1
        // second.
        return (double)(bytes.Length - 44) / (rate * bytesPerSample);
    }

    [GeneratedRegex(@"^question \d+ (\d+) x (\d+)$")]
    private static partial Regex QuestionLine();
}
