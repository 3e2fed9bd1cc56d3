using System.Security;
using Platform;

namespace VorlaProgress;

/// <summary>
/// The files of a saved report, in the folder they went into, and how many answers they cover. The map's picture
/// is null when it could not be made (no way to draw off screen here, or the drawing failed): the table is saved all
/// the same.
/// </summary>
public sealed record ReportFiles(string Folder, string? MapFile, string AnswersFile, int Answers);

/// <summary>Builds the report's picture of the map into a scene: the title and the dating line given, the map as the screen shows it.</summary>
public delegate void MapPictureBuilder(Scene scene, string title, string subtitle);

/// <summary>
/// The report for a parent or teacher: the mastery map as a PNG picture and every saved answer as a CSV table,
/// written side by side into the history's report folder (made if missing) under names that carry the date,
/// never over an earlier report. Only ever written on this machine. The picture is drawn by the game's own
/// renderer, with its fonts, from the map's own screen code, so it looks as the map does on screen.
/// </summary>
public static class ProgressReport
{
    public const string MapPrefix = "times-tables-map-";
    public const string AnswersPrefix = "times-tables-answers-";
    public static string Title => Texts.Get(TextName.ReportTitle);

    /// <summary>The picture's size in pixels: the screens' landscape design at one pixel a unit, a little taller for the dating line.</summary>
    public const int PictureWidth = 1920;
    public const int PictureHeight = 1200;

    /// <summary>
    /// Saves the report without holding up the frames: the table is streamed from the history into its file on a
    /// worker thread, then the picture is drawn on the main thread (it reads only the map's facts), and encoded and
    /// written on a worker again. <paramref name="done"/> runs on the main thread when both are written, with the files, or null
    /// (with a warning in the log) when the folder could not take them or the history could not be read.
    /// </summary>
    public static void Start(Runtime runtime, MapPictureBuilder picture, Action<ReportFiles?> done)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(picture);
        ArgumentNullException.ThrowIfNull(done);
        History history = History.Of(runtime);
        Log log = runtime.Log;
        MainThreadQueue mainThread = runtime.MainThread;
        DateTime now = LocalNow(history);
        _ = Task.Run(() => Guarded(log, () => WriteTable(history, now, log))).ContinueWith(
            table => mainThread.Post(() =>
            {
                if (table.Result is not { } written)
                {
                    done(null);
                    return;
                }

                Func<byte[]?>? png = DrawPng(runtime, picture, Subtitle(now, written.Quizzes, written.Answers), log);
                if (png is null)
                {
                    done(written.Files(mapWritten: false));
                    return;
                }

                _ = Task.Run(() => Guarded(log, () => WritePicture(written.MapFile, png, log))).ContinueWith(
                    map => mainThread.Post(() => done(written.Files(map.Result))),
                    TaskScheduler.Default);
            }),
            TaskScheduler.Default);
    }

    /// <summary>
    /// The same report, every step on the calling thread one after the other (for tools and the benchmarks): the
    /// table streamed into its file, then the picture.
    /// </summary>
    public static ReportFiles? Save(Runtime runtime, MapPictureBuilder picture)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(picture);
        History history = History.Of(runtime);
        Log log = runtime.Log;
        DateTime now = LocalNow(history);
        if (WriteTable(history, now, log) is not { } written)
        {
            return null;
        }

        Func<byte[]?>? png = DrawPng(runtime, picture, Subtitle(now, written.Quizzes, written.Answers), log);
        return written.Files(png is not null && WritePicture(written.MapFile, png, log));
    }

    /// <summary>
    /// The picture's tree, built in a frame off screen of the picture's size over the runtime's history, laid out
    /// and drawn (not yet encoded). The caller disposes it.
    /// </summary>
    public static OffscreenFrame DrawMap(Runtime runtime, MapPictureBuilder picture, string subtitle)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(picture);
        ArgumentNullException.ThrowIfNull(subtitle);
        History history = History.Of(runtime);
        var frame = new OffscreenFrame(runtime, PictureWidth, PictureHeight);
        try
        {
            // The picture's map reads the same history as the screen's would.
            History.Use(frame.Runtime, history.Store, history.ReportFolder, history.Now);
            frame.Draw(scene => picture(scene, Title, subtitle));
            return frame;
        }
        catch
        {
            frame.Dispose();
            throw;
        }
    }

    /// <summary>"Saved 2026-03-14 12:00, from 2 quizzes and 4 answers".</summary>
    public static string Subtitle(DateTime savedAt, int quizzes, int answers) => Texts.Format(
        TextName.ReportSubtitle,
        Texts.Minute(savedAt),
        Texts.Count(quizzes, TextName.QuizOne, TextName.QuizFew, TextName.QuizMany),
        Texts.Count(answers, TextName.AnswerOne, TextName.AnswerFew, TextName.AnswerMany));

    private static DateTime LocalNow(History history) => TimeZoneInfo.ConvertTime(history.Now(), TimeZoneInfo.Local).DateTime;

    /// <summary>
    /// Streams every answer into a new table file beside a free picture name; null, with a warning, when the folder
    /// cannot take it or the history cannot be read. The table takes its name only once whole, so no part-written
    /// table is ever left under it.
    /// </summary>
    private static WrittenTable? WriteTable(History history, DateTime now, Log log)
    {
        string folder = history.ReportFolder;
        try
        {
            Directory.CreateDirectory(folder);
            string[] names = ReportPaths.FreeNames(folder, now, (MapPrefix, "png"), (AnswersPrefix, "csv"));
            WrittenTable? written = ReportPaths.WriteWhole(names[1], file =>
            {
                int quizzes = 0;
                long lastQuiz = long.MinValue;
                int? answers;
                using (var csv = new AnswerCsv.Writer(file))
                {
                    answers = history.Store.ForEachAnswer(saved =>
                    {
                        // The store hands them quiz by quiz.
                        if (saved.QuizId != lastQuiz)
                        {
                            quizzes++;
                            lastQuiz = saved.QuizId;
                        }

                        csv.Row(saved);
                    });
                }

                return answers is { } count ? new WrittenTable(folder, names[0], names[1], quizzes, count) : null;
            });
            if (written is null)
            {
                log.Warning($"The report could not be saved in {folder}: the history could not be read.", "history");
            }

            return written;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or SecurityException)
        {
            log.Warning($"The report could not be saved in {folder}: {e.Message}", "history");
            return null;
        }
    }

    // Encodes the picture (on a worker when called from one) and writes it; false, with a warning, when either fails:
    // the table is there all the same.
    internal static bool WritePicture(string path, Func<byte[]?> encode, Log log)
    {
        try
        {
            if (encode() is not { } png)
            {
                log.Warning("The report's picture could not be encoded; the table is saved without it.", "history");
                return false;
            }

            return ReportPaths.WriteWhole(path, file =>
            {
                file.Write(png);
                return png;
            }) is not null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or SecurityException)
        {
            log.Warning($"The report's picture could not be written ({e.Message}); the table is saved without it.", "history");
            return false;
        }
    }

    // What goes wrong on a worker unforeseen must still end in a message, not in silence.
    internal static T? Guarded<T>(Log log, Func<T> work)
    {
        try
        {
            return work();
        }
        catch (Exception e)
        {
            log.Error($"Saving the report failed: {e}", "history");
            return default;
        }
    }

    // Null, with a warning, when there is no drawing off screen here or it failed: the answers are worth saving alone.
    private static Func<byte[]?>? DrawPng(Runtime runtime, MapPictureBuilder picture, string subtitle, Log log) =>
        RenderPicture(runtime, () => DrawMap(runtime, picture, subtitle), "The report's picture of the map", "the answers are saved without it", log);

    /// <summary>
    /// A report's picture drawn off screen, its encoding left for a worker; null, with a warning naming
    /// <paramref name="picture"/> and what is <paramref name="savedWithout"/> it, when nothing draws off screen here or
    /// the drawing failed: a broken drawing must not cost the parent the table as well.
    /// </summary>
    internal static Func<byte[]?>? RenderPicture(Runtime runtime, Func<OffscreenFrame> draw, string picture, string savedWithout, Log log)
    {
        if (runtime.Ui.Offscreen is null)
        {
            log.Warning($"{picture} cannot be drawn here (nothing draws off screen); {savedWithout}.", "history");
            return null;
        }

        try
        {
            using OffscreenFrame frame = draw();
            Func<byte[]?>? png = frame.Render(Color.White);
            if (png is null)
            {
                log.Warning($"{picture} could not be drawn; {savedWithout}.", "history");
            }

            return png;
        }
        catch (Exception e)
        {
            log.Warning($"{picture} could not be drawn ({e.Message}); {savedWithout}.", "history");
            return null;
        }
    }

    private sealed record WrittenTable(string Folder, string MapFile, string AnswersFile, int Quizzes, int Answers)
    {
        public ReportFiles Files(bool mapWritten) => new(Folder, mapWritten ? MapFile : null, AnswersFile, Answers);
    }
}
