using System.Buffers.Binary;
using System.Diagnostics;
using DesktopTests.Window;
using Platform;
using TimesTablesApp.Screens;
using VorlaProgress;
using Xunit.Abstractions;

namespace DesktopTests;

/// <summary>
/// The report's picture of the mastery map, saved from the parents' corner of the real game and decoded as any viewer
/// would: drawn by the game's renderer with its fonts, each cell in its state's colour with its symbol, where the
/// picture's own tree puts it.
/// </summary>
public sealed class ReportPictureTests : IDisposable
{
    private static readonly DateTimeOffset Noon = new(2026, 3, 14, 12, 0, 0, TimeSpan.Zero);
    private static readonly MasteryStyle Style = MasteryScreen.Style();

    private readonly ITestOutputHelper _output;
    private readonly string _home = Path.Combine(Path.GetTempPath(), "times-tables-report-" + Guid.NewGuid().ToString("N")[..12]);
    private readonly SqliteHistoryStore _history = SqliteHistoryStore.InMemory(new Log(new RecordingLogSink()));

    public ReportPictureTests(ITestOutputHelper output) => _output = output;

    public void Dispose()
    {
        _history.Dispose();
        if (Directory.Exists(_home))
        {
            Directory.Delete(_home, recursive: true);
        }
    }

    [WindowFact]
    public void The_saved_map_is_a_sound_PNG_drawn_by_the_game_its_cells_in_their_states_colours_and_symbols_under_its_title()
    {
        // 3 x 4 known, 6 x 7 still learning (its last answer wrong), 9 x 2 getting there (its first answer slow), everything else never asked: in the game's own
        // history file, and the same in memory for the picture's tree laid out here.
        QuizRecord[] quizzes = [.. Enumerable.Range(0, 3).Select(i => Quiz((3, 4, true, 1), (6, 7, i < 2, 1), (9, 2, true, i == 0 ? 5 : 1)))];
        string historyFile = Path.Combine(_home, "data", "times-tables", "history.db");
        Directory.CreateDirectory(Path.GetDirectoryName(historyFile)!);
        using (var file = SqliteHistoryStore.AtPath(historyFile, new Log(new RecordingLogSink())))
        {
            Assert.All(quizzes, q => Assert.True(file.Save(q)));
        }

        Assert.All(quizzes, q => Assert.True(_history.Save(q)));

        string dump = Path.Combine(_home, "layout.json");
        string saved;
        using (GameProcess game = GameProcess.Start(_output, ["--screen", "Menu", "--layout-dump", dump], name: "report", configHome: _home, ready: g => g.WaitForEvent("scene Menu")))
        {
            game.WaitForWindow();
            var layout = ParentsCornerWindow.Open(game, dump);
            ParentsCornerWindow.Click(game, layout, ParentsCornerWindow.CornerActions + "/ReportButton");
            string line = game.WaitForEvent("report saved ");
            Assert.Equal($"report saved 9 answers in {game.DocumentsFolder}", line);
            saved = Assert.Single(Directory.GetFiles(game.DocumentsFolder, ProgressReport.MapPrefix + "*.png"));
            Assert.DoesNotContain(game.Lines, l => l.Text.StartsWith("error:", StringComparison.Ordinal) || l.Text.Contains("picture", StringComparison.Ordinal));
        }

        File.Copy(saved, Artifacts.PathFor("report-map.png"), overwrite: true);
        byte[] bytes = File.ReadAllBytes(saved);
        AssertChunksAreSound(bytes);
        Picture picture = Picture.Decode(bytes);
        Assert.Equal((ProgressReport.PictureWidth, ProgressReport.PictureHeight), (picture.Width, picture.Height));

        // Where things are, from the picture's own tree laid out headless: the cells do not depend on the fonts.
        using var host = new Runtime();
        History.Use(host, _history, _home, () => Noon);
        using OffscreenFrame frame = ProgressReport.DrawMap(host, MapPicture.Build, "subtitle");
        MasteryMapView view = frame.Runtime.FindFirst<MasteryMapView>() ?? throw new InvalidOperationException("the picture has no map");
        (int Table, int Multiplier, MasteryState State)[] facts = [(3, 4, MasteryState.Known), (6, 7, MasteryState.Learning), (9, 2, MasteryState.GettingThere), (4, 3, MasteryState.NotAsked), (12, 11, MasteryState.NotAsked)];
        var shapes = new List<bool[]>();
        foreach ((int table, int multiplier, MasteryState state) in facts)
        {
            MasteryLook look = Style[state];
            RectF box = frame.PixelRect(view.cells.Single(c => c.Table == table && c.Multiplier == multiplier).Face.Node);
            int x = (int)MathF.Round(box.X), y = (int)MathF.Round(box.Y), size = (int)MathF.Round(box.Width);
            Assert.InRange(size, 60, 120);

            // The face between the edge and the symbol, and the edge itself (4 pixels wide at this scale).
            Assert.True(picture[x + (size * 12 / 100), y + (size / 2)].DistanceTo(Rgb.From(look.Cell)) <= 2, $"{table} x {multiplier}: face {picture[x + (size * 12 / 100), y + (size / 2)]}, not {Rgb.From(look.Cell)}");
            Assert.True(picture[x + 2, y + (size / 2)].DistanceTo(Rgb.From(look.Edge)) <= 2, $"{table} x {multiplier}: edge {picture[x + 2, y + (size / 2)]}, not {Rgb.From(look.Edge)}");

            // The symbol in the ink colour: a good part of the middle of the cell, and nothing on an empty cell.
            int ink = picture.Count(x + (size / 4), y + (size / 4), size / 2, size / 2, Rgb.From(look.Ink), tolerance: 8);
            if (look.Symbol is null)
            {
                Assert.Equal(0, ink);
            }
            else
            {
                Assert.InRange(ink, size * size / 4 / 10, size * size / 4 * 9 / 10);
                shapes.Add(SymbolMask(picture, x, y, size, look.Cell));
            }
        }

        // Told apart by shape too: where the symbol lies in its cell differs a good deal from one state to another.
        for (int i = 0; i < shapes.Count; i++)
        {
            for (int j = i + 1; j < shapes.Count; j++)
            {
                int differ = shapes[i].Zip(shapes[j]).Count(p => p.First != p.Second), either = shapes[i].Zip(shapes[j]).Count(p => p.First || p.Second);
                Assert.True(differ > either / 3, $"the symbols of {facts[i].State} and {facts[j].State} cover nearly the same pixels ({differ} of {either} differ)");
            }
        }

        // The title in the heading colour, in real type: its first letters cover a fair part of their box, and not
        // all of it; the page between the title and the map shows no ink.
        RectF title = frame.PixelRect(frame.Runtime.FindAll<Label>().Single(l => l.PlainText == ProgressReport.Title).Node);
        int tx = (int)title.X, ty = (int)title.Y, th = (int)title.Height;
        int heading = picture.Count(tx, ty, 400, th, Rgb.From(Palette.Primary), tolerance: 24);
        Assert.InRange(heading, 400 * th / 20, 400 * th / 2);
        Assert.Equal(0, picture.Count(tx + 1200, ty, 400, th, Rgb.From(Palette.Primary), tolerance: 24));
        Assert.True(picture.Count(tx, ty + th + 4, 300, 44, Rgb.From(Palette.Text), tolerance: 24) > 100, "no dating line under the title");

        // The page is the screens' own colour, as the window shows it behind the white cards.
        Assert.Equal(Rgb.From(Palette.Background), picture[tx + 1600, ty + (th / 2)]);
        Assert.Equal(Rgb.From(Palette.Background), picture[8, picture.Height - 8]);

        // A viewer of its own opinion, when this machine has one.
        if (WindowEnvironment.Import is { } import && Path.Combine(Path.GetDirectoryName(import)!, "identify") is { } identify && File.Exists(identify))
        {
            using Process check = Process.Start(new ProcessStartInfo(identify, ["-regard-warnings", saved]) { RedirectStandardOutput = true, RedirectStandardError = true })!;
            string said = check.StandardOutput.ReadToEnd() + check.StandardError.ReadToEnd();
            check.WaitForExit();
            Assert.True(check.ExitCode == 0, said);
            Assert.Contains($"PNG {picture.Width}x{picture.Height}", said, StringComparison.Ordinal);
        }
    }

    /// <summary>Which pixels of a cell's middle are not its face colour: the symbol's silhouette.</summary>
    private static bool[] SymbolMask(Picture picture, int x, int y, int size, Color face)
    {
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

    internal static QuizRecord Quiz(params (int Table, int Multiplier, bool Right, double Seconds)[] answers) => new(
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
