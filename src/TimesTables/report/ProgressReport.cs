using System.Globalization;
using System.Security;
using Platform;

namespace VorlaProgress;

/// <summary>The two files of a saved report, in the folder they went into, and how many answers they cover.</summary>
public sealed record ReportFiles(string Folder, string MapFile, string AnswersFile, int Answers);

/// <summary>
/// The report for a parent or teacher: the mastery map as a PNG picture and every saved answer as a CSV table,
/// written side by side into the history's report folder (made if missing) under names that carry the date,
/// never over an earlier report. Only ever written on this machine.
/// </summary>
public static class ProgressReport
{
    public const string MapPrefix = "times-tables-map-";
    public const string AnswersPrefix = "times-tables-answers-";

    /// <summary>Writes both files; null (with a warning in the log) when the folder cannot take them.</summary>
    public static ReportFiles? Save(History history, MasteryStyle style, Log log)
    {
        ArgumentNullException.ThrowIfNull(history);
        ArgumentNullException.ThrowIfNull(style);
        ArgumentNullException.ThrowIfNull(log);

        // One read serves both files, so the picture and the table always tell the same story.
        IReadOnlyList<SavedAnswer> answers = history.Store.AllAnswers();
        MasteryMap map = Mastery.FromAnswers(answers);
        DateTime now = TimeZoneInfo.ConvertTime(history.Now(), TimeZoneInfo.Local).DateTime;
        int quizzes = answers.Select(a => a.QuizId).Distinct().Count();
        string subtitle = string.Create(
            CultureInfo.InvariantCulture,
            $"Saved {now:yyyy-MM-dd HH:mm}, from {quizzes} {(quizzes == 1 ? "quiz" : "quizzes")} and {answers.Count} {(answers.Count == 1 ? "answer" : "answers")}");
        byte[] picture = PngFile.Encode(MasteryPicture.Render(map, style, "Times tables: what is known", subtitle));
        byte[] table = AnswerCsv.Write(answers);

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

                WriteNew(mapFile, picture);
                WriteNew(answersFile, table);
                return new ReportFiles(folder, mapFile, answersFile, answers.Count);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or SecurityException)
        {
            log.Warning($"The report could not be saved in {folder}: {e.Message}", "history");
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
