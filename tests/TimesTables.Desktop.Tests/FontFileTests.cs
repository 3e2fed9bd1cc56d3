/*
 * Makes damaged copies of a real font, a named pipe and a fake fc-match script, and checks how the
 * file check, the search and the font library deal with them. Theory data names fixtures by short
 * words: Make turns a word into bytes, and Fixture writes them to the temporary folder and returns
 * the path, so expected and actual results are compared as paths. Most fixtures start from the
 * machine's own regular face, so that face must exist for these tests to run.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Text;
using Platform;
using DesktopTests.Window;
using Platform.Raylib;

namespace DesktopTests;

/// <summary>
/// Damaged font files never reach raylib (whose rasteriser reads past the end of a bad one and crashes): each is
/// checked first and passed over for the next candidate, down to raylib's built-in font, and the search always ends.
/// </summary>
public sealed class FontFileTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each case has its own folder and Dispose
    /// removes it afterwards.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("font-file-test-").FullName;

    /// <summary>The machine's own regular face, which every fixture is made from.</summary>
    private static byte[] Sound()
    {
        string file = FontLocator.ForThisMachine().Find(FontStyle.Regular, new HashSet<string>(), new List<SkippedFont>())
            ?? throw new InvalidOperationException("These tests need DejaVu Sans (Debian package fonts-dejavu-core, which .ci/run installs).");
        return File.ReadAllBytes(file);
    }

    /// <summary>
    /// The fixed seed gives the same bytes on each run, so a failure can be repeated. The type is
    /// written System.Random because this method's name hides it.
    /// </summary>
    private static byte[] Random(int length, int seed)
    {
        var bytes = new byte[length];
        new System.Random(seed).NextBytes(bytes);
        return bytes;
    }

    // Offset of a table's directory record.
    private static int Record(byte[] font, string tag)
    {
        // The table count is a big-endian 16-bit number at byte 4. Records of 16 bytes follow from
        // byte 12, each holding tag, checksum, offset and length, so the third record starts at 12
        // + 32 = 44. Callers read the table's offset at record + 8 and its length at record + 12.
        int count = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (int i = 0; i < count; i++)
        {
            if (Encoding.ASCII.GetString(font, 12 + (16 * i), 4) == tag)
            {
                return 12 + (16 * i);
            }
        }

        throw new InvalidOperationException($"The fixture font has no {tag} table.");
    }

    /// <summary>
    /// Sound reads the file afresh on each call, so the edit changes a private array and leaves
    /// other fixtures alone.
    /// </summary>
    private static byte[] Edited(Action<byte[]> edit)
    {
        byte[] font = Sound();
        edit(font);
        return font;
    }

    public static TheoryData<string, string?> Fixtures => new()
    {
        // fixture, what the check's explanation says (null: the file is sound)
        { "sound", null },
        { "truncated", "table lies outside the file" },
        { "random", "it does not start like a TrueType or OpenType font" },
        { "random after a TrueType header", "its table directory" },
        { "empty", "it is only 0 bytes long" },
        { "collection", "it is a font collection" },
        { "no glyf table", "it has no glyf table" },
        { "outline past its table", "the outline of glyph" },
        { "no Unicode map", "it has no Unicode character map" },
    };

    /// <summary>
    /// Each case breaks one thing. The truncated file keeps its directory, whose offsets now point
    /// past the end. The random one with a header claims 0xFFF0 = 65520 tables, whose records alone
    /// would take over a million bytes in a file of 4096. Writing "glyx" over the tag hides the
    /// glyf table while its data stays in place.
    /// </summary>
    private static byte[] Make(string fixture) => fixture switch
    {
        "sound" => Sound(),
        "truncated" => Sound()[..(Sound().Length / 2)],
        "random" => Random(4096, seed: 7),
        "random after a TrueType header" => [0, 1, 0, 0, 0xFF, 0xF0, .. Random(4090, seed: 8)],
        "empty" => [],
        "collection" => Edited(f => "ttcf"u8.CopyTo(f)),
        "no glyf table" => Edited(f => "glyx"u8.CopyTo(f.AsSpan(Record(f, "glyf")))),
        "outline past its table" => Edited(f =>
        {
            // The last entry of the location table, in either of its formats, far past the glyf table.
            int loca = Record(f, "loca");
            // Offset plus length is the byte just after the table, so the two bytes before it are
            // the low half of a four-byte last entry, or the whole of a two-byte one. A long entry
            // 0x00081234 becomes 0x0008FFFF.
            int at = (int)BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(loca + 8)) + (int)BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(loca + 12));
            f[at - 1] = f[at - 2] = 0xFF;
        }),
        "no Unicode map" => Edited(f =>
        {
            int cmap = (int)BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(Record(f, "cmap") + 8));
            // The cmap table holds its number of maps at byte 2 and then, from byte 4, records of
            // 8 bytes that each begin with a platform number.
            int maps = BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(cmap + 2));
            for (int i = 0; i < maps; i++)
            {
                // Platform 1 is Macintosh. With all records set to it, neither a Unicode (0) nor a
                // Windows (3) map is left to find.
                BinaryPrimitives.WriteUInt16BigEndian(f.AsSpan(cmap + 4 + (8 * i)), 1);
            }
        }),
        _ => throw new ArgumentOutOfRangeException(nameof(fixture)),
    };

    private string Write(string fixture)
    {
        string path = Path.Combine(_folder, fixture.Replace(' ', '-') + ".ttf");
        File.WriteAllBytes(path, Make(fixture));
        return path;
    }

    [Theory]
    [MemberData(nameof(Fixtures))]
    public void A_font_file_is_checked_before_raylib_reads_it(string fixture, string? problem)
    {
        string? found = FontFile.Problem(Write(fixture));

        if (problem is null)
        {
            Assert.Null(found);
        }
        else
        {
            Assert.NotNull(found);
            Assert.Contains(problem, found, StringComparison.Ordinal);
        }
    }

    [LinuxFact]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void A_pipe_named_like_a_font_is_refused_without_waiting_for_a_writer()
    {
        string pipe = Path.Combine(_folder, "pipe.ttf");
        using (Process mkfifo = Process.Start("mkfifo", [pipe]))
        {
            mkfifo.WaitForExit();
            Assert.Equal(0, mkfifo.ExitCode);
        }

        // Opening a pipe for reading blocks until a writer opens it, so the check runs on another
        // thread and the test waits at most 5 seconds.
        Task<string?> checking = Task.Run(() => FontFile.Problem(pipe));
        bool ended = checking.Wait(TimeSpan.FromSeconds(5));
        if (!ended)
        {
            // A writer lets the blocked reader go, so the test run does not keep a thread waiting for ever.
            File.WriteAllBytes(pipe, []);
        }

        Assert.True(ended, "the check waited for something to write to the pipe");
        // A pipe has no length, so it gets the same explanation as the empty file. The assertion
        // above makes sure the task has ended, so Result does not block.
        Assert.Contains("only 0 bytes", checking.Result, StringComparison.Ordinal);
    }

    /// <summary>
    /// "missing" is absent from the files passed over, because a path without a file is not a
    /// damaged font. In the third row "truncated" is a candidate of both faces but is reported
    /// once.
    /// </summary>
    public static TheoryData<FontStyle, string[], string[], string?, string[]> Searches => new()
    {
        // style, its own candidates, the regular face's candidates, the file found, the files passed over
        { FontStyle.Regular, ["random", "missing", "truncated", "sound"], [], "sound", ["random", "truncated"] },
        { FontStyle.Bold, [], ["sound"], "sound", [] },
        { FontStyle.Bold | FontStyle.Italic, ["truncated"], ["truncated", "sound"], "sound", ["truncated"] },
        { FontStyle.Italic, ["empty"], ["collection"], null, ["empty", "collection"] },
        { FontStyle.Bold, [], [], null, [] },
        { FontStyle.Bold | FontStyle.Italic, [], [], null, [] },
    };

    [Theory]
    [MemberData(nameof(Searches))]
    public void The_search_passes_over_damaged_files_to_plainer_faces_and_always_ends(
        FontStyle style, string[] own, string[] regular, string? expected, string[] passedOver)
    {
        // Faces other than the requested one and the regular one have no candidates here, so the
        // search must go on through them. The requested style is tested first, so a Regular search
        // uses its own list and not the second one.
        var locator = new FontLocator(s => (s == style ? own : s == FontStyle.Regular ? regular : []).Select(Fixture));
        var skipped = new List<SkippedFont>();

        string? found = locator.Find(style, new HashSet<string>(), skipped);

        Assert.Equal(expected is null ? null : Fixture(expected), found);
        // The order counts too: files must be reported in the order they were tried.
        Assert.Equal(passedOver.Select(Fixture), skipped.Select(s => s.File));
    }

    public static TheoryData<string[], string?, string> Libraries => new()
    {
        // every style's candidates, the file every style ends with (null: raylib's built-in font), the one warning
        { ["truncated", "random"], null, "No usable TrueType font was found (skipped damaged font files: " },
        { ["truncated", "sound"], "sound", "Skipped damaged font files (" },
    };

    [Theory]
    [MemberData(nameof(Libraries))]
    public void Damaged_fonts_cost_one_warning_however_many_faces_ask(string[] candidates, string? expected, string warning)
    {
        var sink = new RecordingLogSink();
        // Each style is given the same candidates, so all four requests can run into the same
        // damaged files. Assert.Single below fails if a second face warns again.
        using var library = new FontLibrary(new Log(sink), new FontLocator(_ => candidates.Select(Fixture)));

        FontStyle[] styles = [FontStyle.Bold, FontStyle.Regular, FontStyle.Italic, FontStyle.Bold | FontStyle.Italic];
        string?[] files = styles.Select(library.FileFor).ToArray();

        Assert.All(files, f => Assert.Equal(expected is null ? null : Fixture(expected), f));
        string said = Assert.Single(sink.Messages(LogLevel.Warning));
        Assert.StartsWith(warning, said, StringComparison.Ordinal);
        Assert.Contains(Fixture("truncated"), said, StringComparison.Ordinal);
    }

    [LinuxTheory]
    [InlineData("hangs")]
    [InlineData("names a damaged file")]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void Fontconfig_is_asked_briefly_once_and_a_stuck_one_is_ended_with_its_children(string behaviour)
    {
        string truncated = Fixture("truncated");
        // The script appends one line to "calls" each time it runs, which lets the test count the
        // runs; "child" receives the process number of its background sleep.
        string calls = Path.Combine(_folder, "calls"), child = Path.Combine(_folder, "child");
        string fcMatch = Path.Combine(_folder, "fc-match");
        // The hanging script starts a ten-minute sleep in the background, records its number and
        // waits for it. Ending the shell alone would leave that sleep running, which the test
        // looks for below.
        string answer = behaviour == "hangs" ? "sleep 600 & echo $! > \"$CHILD\"; wait" : $"echo '{truncated}'";
        File.WriteAllText(fcMatch, $"#!/bin/sh\necho >> '{calls}'\nCHILD='{child}'\n{answer}\n");
        // A newly written file is not executable, and the script could not be started without
        // this.
        File.SetUnixFileMode(fcMatch, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        FontLocator locator = FontLocator.ForThisMachine(fcMatch);
        var skipped = new List<SkippedFont>();

        // Both searches add to one skipped list but each gets a new set, so a file damaged for
        // both styles is expected twice below.
        string? regular = locator.Find(FontStyle.Regular, new HashSet<string>(), skipped);
        string? bold = locator.Find(FontStyle.Bold, new HashSet<string>(), skipped);

        // Whatever fontconfig did, the well-known places answer as they would without it.
        FontLocator without = ForThisMachineWithoutFontconfig();
        Assert.Equal(without.Find(FontStyle.Regular, new HashSet<string>(), new List<SkippedFont>()), regular);
        Assert.Equal(without.Find(FontStyle.Bold, new HashSet<string>(), new List<SkippedFont>()), bold);
        if (behaviour == "hangs")
        {
            // One line for two searches: after fc-match has hung once, the locator does not ask it
            // for the bold face.
            Assert.Single(File.ReadAllLines(calls));
            int pid = int.Parse(File.ReadAllText(child).Trim(), System.Globalization.CultureInfo.InvariantCulture);
            Assert.True(Ended(pid), $"fc-match's child {pid} still runs");
            Assert.Empty(skipped);
        }
        else
        {
            // An fc-match that answers is run once per style, and the damaged file it names is
            // passed over each time.
            Assert.Equal(2, File.ReadAllLines(calls).Length);
            Assert.Equal([truncated, truncated], skipped.Select(s => s.File));
        }
    }

    /// <summary>
    /// A program that does not exist cannot answer, which leaves only the well-known places.
    /// </summary>
    private static FontLocator ForThisMachineWithoutFontconfig() => FontLocator.ForThisMachine(Path.Combine(Path.GetTempPath(), "no-such-program-" + Guid.NewGuid().ToString("N")));

    // A killed process may linger as a zombie until its new parent reaps it: that is ended too.
    internal static bool Ended(int pid)
    {
        var waited = Stopwatch.StartNew();
        while (waited.Elapsed < TimeSpan.FromSeconds(10))
        {
            string stat = $"/proc/{pid}/stat";
            try
            {
                // The file reads like "1234 (sleep) Z 1 ...", so the text after ") " begins with
                // the state letter, and Z marks a zombie.
                if (!File.Exists(stat) || File.ReadAllText(stat).Split(") ")[1].StartsWith('Z'))
                {
                    return true;
                }
            }
            catch (IOException)
            {
                // The process can vanish between the existence check and the read, which also
                // means it has ended.
                return true;
            }

            Thread.Sleep(50);
        }

        return false;
    }

    /// <summary>
    /// Writes a fixture on first use and only returns its path after that, so assertions can call
    /// it again freely. "missing" gets a path but no file.
    /// </summary>
    private string Fixture(string name)
    {
        string path = Path.Combine(_folder, name.Replace(' ', '-') + ".ttf");
        if (name != "missing" && !File.Exists(path))
        {
            File.WriteAllBytes(path, Make(name));
        }

        return path;
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
