using GameKit;
using Platform;
using TimesTablesApp.Screens;
using VorlaProgress;

namespace Bench;

/// <summary>What the report and map benchmarks share: a folder with a history in it, the game on its menu over that
/// history, made-up quizzes, and a renderer that skips the pixels.</summary>
internal sealed class BenchHistory : IDisposable
{
    private BenchHistory(string folder, SqliteHistoryStore store, HeadlessGame game)
    {
        Folder = folder;
        Store = store;
        Game = game;
    }

    public string Folder { get; }

    public SqliteHistoryStore Store { get; }

    public HeadlessGame Game { get; }

    public string Reports => Path.Combine(Folder, "reports");

    /// <summary>A fresh temp folder whose history.db is a copy of <paramref name="copyFrom"/> (or new and empty), and
    /// the game on its menu over it.</summary>
    public static BenchHistory Open(string? copyFrom = null)
    {
        string folder = Path.Combine(Path.GetTempPath(), "times-tables-bench-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, "history.db");
        if (copyFrom is not null)
        {
            File.Copy(copyFrom, path);
        }

        SqliteHistoryStore store = SqliteHistoryStore.AtPath(path, new Log(new ConsoleLogSink()));
        return new BenchHistory(folder, store, GameOver(store, Path.Combine(folder, "reports")));
    }

    /// <summary>The game on its menu over <paramref name="store"/>, with the report's picture handed to a renderer that
    /// writes one pixel, so the kit's slow test rasteriser is not what is timed.</summary>
    public static HeadlessGame GameOver(SqliteHistoryStore store, string reportFolder)
    {
        HeadlessGame game = HeadlessGame.Start("Menu", width: ScreenSetup.Width, height: ScreenSetup.Height, history: store, reportFolder: reportFolder);
        game.Runtime.Ui.Offscreen = new OnePixel();
        game.PointerAway();
        return game;
    }

    public void RemoveReports()
    {
        if (Directory.Exists(Reports))
        {
            Directory.Delete(Reports, recursive: true);
        }
    }

    public void Dispose()
    {
        Game.Dispose();
        Store.Dispose();
        Directory.Delete(Folder, recursive: true);
    }

    /// <summary>A quiz of <paramref name="count"/> answers over every table, a quarter wrong; with <paramref name="thirdSlow"/>
    /// a third of them slow (3 to 9 s) and the rest quick (0.6 to 2.9 s), else all 0.6 to 6.6 s.</summary>
    public static QuizRecord MakeQuiz(Random random, DateTimeOffset finished, int count, bool practice, bool thirdSlow)
    {
        var answers = new AnswerRecord[count];
        for (int i = 0; i < count; i++)
        {
            int table = random.Next(2, 13), multiplier = random.Next(2, 12);
            bool right = random.Next(4) > 0;
            double seconds = !thirdSlow
                ? 0.6 + (random.NextDouble() * 6)
                : random.Next(3) == 0 ? 3 + (random.NextDouble() * 6) : 0.6 + (random.NextDouble() * 2.3);
            string given = (right ? table * multiplier : (table * multiplier) + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            answers[i] = new AnswerRecord(table, multiplier, given, right, seconds, finished.AddSeconds(i - count));
        }

        return new QuizRecord(finished, Enumerable.Range(2, 11).ToArray(), count, 0, practice, false, answers);
    }

    private sealed class OnePixel : IOffscreenRenderer
    {
        public byte[]? RenderPng(DrawList list, int width, int height, Color background) => Png.Encode([background], 1, 1);
    }
}
