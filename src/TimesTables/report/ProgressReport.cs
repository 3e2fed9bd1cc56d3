using System.Globalization;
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
    /// Writes the table and, when it can be made, the picture; null (with a warning in the log) when the folder
    /// cannot take them.
    /// </summary>
    public static ReportFiles? Save(Runtime runtime, MapPictureBuilder picture)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(picture);
        History history = History.Of(runtime);
        Log log = runtime.Log;

        IReadOnlyList<SavedAnswer> answers = history.Store.AllAnswers();
        DateTime now = TimeZoneInfo.ConvertTime(history.Now(), TimeZoneInfo.Local).DateTime;
        byte[] table = AnswerCsv.Write(answers);
        byte[]? png = DrawPng(runtime, picture, Subtitle(now, answers), log);

        string folder = history.ReportFolder;
        try
        {
            Directory.CreateDirectory(folder);
            string stamp = now.ToString("yyyy-MM-dd-HHmmss", CultureInfo.InvariantCulture);
            for (int attempt = 0; ; attempt++)
            {
                string suffix = attempt == 0 ? string.Empty : "-" + attempt.ToString(CultureInfo.InvariantCulture);
                string mapFile = Path.Combine(folder, $"{MapPrefix}{stamp}{suffix}.png");
                string answersFile = Path.Combine(folder, $"{AnswersPrefix}{stamp}{suffix}.csv");
                if (File.Exists(mapFile) || File.Exists(answersFile))
                {
                    continue;
                }

                if (png is not null)
                {
                    WriteNew(mapFile, png);
                }

                WriteNew(answersFile, table);
                return new ReportFiles(folder, png is null ? null : mapFile, answersFile, answers.Count);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or SecurityException)
        {
            log.Warning($"The report could not be saved in {folder}: {e.Message}", "history");
            return null;
        }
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
    public static string Subtitle(DateTime savedAt, IReadOnlyCollection<SavedAnswer> answers)
    {
        ArgumentNullException.ThrowIfNull(answers);
        int quizzes = answers.Select(a => a.QuizId).Distinct().Count();
        return Texts.Format(
            TextName.ReportSubtitle,
            Texts.Minute(savedAt),
            Texts.Count(quizzes, TextName.QuizOne, TextName.QuizMany),
            Texts.Count(answers.Count, TextName.AnswerOne, TextName.AnswerMany));
    }

    // Null, with a warning, when there is no drawing off screen here or it failed: the answers are worth saving alone.
    private static byte[]? DrawPng(Runtime runtime, MapPictureBuilder picture, string subtitle, Log log)
    {
        if (runtime.Ui.Offscreen is null)
        {
            log.Warning("The report's picture of the map cannot be drawn here (nothing draws off screen); the answers are saved without it.", "history");
            return null;
        }

        try
        {
            using OffscreenFrame frame = DrawMap(runtime, picture, subtitle);
            byte[]? png = frame.EncodePng(Color.White);
            if (png is null)
            {
                log.Warning("The report's picture of the map could not be drawn; the answers are saved without it.", "history");
            }

            return png;
        }
        catch (Exception e)
        {
            // A broken drawing must not cost the parent the table as well.
            log.Warning($"The report's picture of the map could not be drawn ({e.Message}); the answers are saved without it.", "history");
            return null;
        }
    }

    private static void WriteNew(string path, byte[] bytes)
    {
        using var file = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        file.Write(bytes);
        file.Flush(flushToDisk: true);
    }
}
