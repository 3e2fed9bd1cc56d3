using System.Buffers.Binary;
using System.Diagnostics;
using DesktopTests.Window;
using Platform;
using TimesTablesApp.Screens;
using VorlaProgress;
using Picture = DesktopTests.Window.Picture;

namespace DesktopTests;

/// <summary>The report's picture of the mastery map, decoded as any viewer would and read pixel by pixel.</summary>
public sealed class ReportPictureTests : IDisposable
{
    private static readonly DateTimeOffset Noon = new(2026, 3, 14, 12, 0, 0, TimeSpan.Zero);
    private static readonly MasteryStyle Style = MasteryScreen.Style();

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "times-tables-report-" + Guid.NewGuid().ToString("N")[..12]);
    private readonly SqliteHistoryStore _history = SqliteHistoryStore.InMemory(new Log(new RecordingLogSink()));

    public void Dispose()
    {
        _history.Dispose();
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Fact]
    public void The_map_picture_is_a_sound_PNG_whose_cells_show_each_facts_state_in_its_colour_with_its_symbol()
    {
        // 3 x 4 known, 6 x 7 still learning (its last answer wrong), 9 x 2 getting there (its first answer slow), everything else never asked.
        for (int i = 0; i < 3; i++)
        {
            _history.Save(Quiz((3, 4, true, 1), (6, 7, i < 2, 1), (9, 2, true, i == 0 ? 5 : 1)));
        }

        var runtime = new Runtime();
        History history = History.Use(runtime, _history, _folder, () => Noon);
        ReportFiles files = ProgressReport.Save(history, Style, runtime.Log) ?? throw new InvalidOperationException("no report was saved");
        runtime.Dispose();

        byte[] bytes = File.ReadAllBytes(files.MapFile);
        AssertChunksAreSound(bytes);
        Picture picture = Picture.Load(files.MapFile);
        PixelCanvas drawn = MasteryPicture.Render(Mastery.FromAnswers(_history.AllAnswers()), Style, "t", "s");
        Assert.Equal((drawn.Width, drawn.Height), (picture.Width, picture.Height));

        (int Table, int Multiplier, MasteryState State)[] facts = [(3, 4, MasteryState.Known), (6, 7, MasteryState.Learning), (9, 2, MasteryState.GettingThere), (4, 3, MasteryState.NotAsked), (12, 11, MasteryState.NotAsked)];
        foreach ((int table, int multiplier, MasteryState state) in facts)
        {
            MasteryLook look = Style[state];
            (int x, int y, int size) = MasteryPicture.CellBox(table, multiplier);

            // The face between the edge and the symbol, and the edge itself.
            Assert.Equal(Rgb.From(look.Cell), picture[x + (size * 15 / 100), y + (size / 2)]);
            Assert.Equal(Rgb.From(look.Edge), picture[x + 1, y + (size / 2)]);

            // The symbol in the ink colour: a good part of the middle of the cell, and nothing on an empty cell.
            int ink = picture.Count(x + (size / 4), y + (size / 4), size / 2, size / 2, Rgb.From(look.Ink), tolerance: 8);
            if (look.Symbol is null)
            {
                Assert.Equal(0, ink);
            }
            else
            {
                Assert.InRange(ink, size * size / 4 / 10, size * size / 4 * 9 / 10);
            }
        }

        // Told apart by shape too: where the symbol lies in its cell differs a good deal from one state to another.
        bool[][] shapes = facts.Take(3).Select(f => SymbolMask(picture, f.Table, f.Multiplier, Style[f.State].Cell)).ToArray();
        for (int i = 0; i < shapes.Length; i++)
        {
            for (int j = i + 1; j < shapes.Length; j++)
            {
                int differ = shapes[i].Zip(shapes[j]).Count(p => p.First != p.Second), either = shapes[i].Zip(shapes[j]).Count(p => p.First || p.Second);
                Assert.True(differ > either / 3, $"the symbols of {facts[i].State} and {facts[j].State} cover nearly the same pixels ({differ} of {either} differ)");
            }
        }

        // A viewer of its own opinion, when this machine has one.
        if (WindowEnvironment.Import is { } import && Path.Combine(Path.GetDirectoryName(import)!, "identify") is { } identify && File.Exists(identify))
        {
            using Process check = Process.Start(new ProcessStartInfo(identify, ["-regard-warnings", files.MapFile]) { RedirectStandardOutput = true, RedirectStandardError = true })!;
            string said = check.StandardOutput.ReadToEnd() + check.StandardError.ReadToEnd();
            check.WaitForExit();
            Assert.True(check.ExitCode == 0, said);
            Assert.Contains($"PNG {picture.Width}x{picture.Height}", said, StringComparison.Ordinal);
        }
    }

    /// <summary>Which pixels of a cell's middle are not its face colour: the symbol's silhouette.</summary>
    private static bool[] SymbolMask(Picture picture, int table, int multiplier, Color face)
    {
        (int x, int y, int size) = MasteryPicture.CellBox(table, multiplier);
        var mask = new List<bool>();
        for (int py = y + (size / 5); py < y + (size * 4 / 5); py++)
        {
            for (int px = x + (size / 5); px < x + (size * 4 / 5); px++)
            {
                mask.Add(picture[px, py].DistanceTo(Rgb.From(face)) > 60);
            }
        }

        return mask.ToArray();
    }

    private static QuizRecord Quiz(params (int Table, int Multiplier, bool Right, double Seconds)[] answers) => new(
        Noon,
        answers.Select(a => a.Table).Distinct().ToArray(),
        answers.Length,
        0,
        PracticeQuestion: false,
        WeakFactsFirst: false,
        answers.Select(a => new AnswerRecord(a.Table, a.Multiplier, a.Right ? "right" : "wrong", a.Right, a.Seconds, Noon)).ToArray());

    /// <summary>The signature, then chunks whose check values match their type and content, IHDR first and IEND last.</summary>
    private static void AssertChunksAreSound(byte[] file)
    {
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, file[..8]);
        var kinds = new List<string>();
        for (int at = 8; at < file.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at));
            ReadOnlySpan<byte> typed = file.AsSpan(at + 4, 4 + length);
            Assert.Equal(BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(at + 8 + length)), Crc32(typed));
            kinds.Add(System.Text.Encoding.ASCII.GetString(file, at + 4, 4));
            at += 12 + length;
        }

        Assert.Equal("IHDR", kinds[0]);
        Assert.Equal("IEND", kinds[^1]);
        Assert.Contains("IDAT", kinds);
    }

    private static uint Crc32(ReadOnlySpan<byte> bytes)
    {
        uint crc = 0xFFFFFFFF;
        foreach (byte b in bytes)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++)
            {
                crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320 : crc >> 1;
            }
        }

        return ~crc;
    }
}
