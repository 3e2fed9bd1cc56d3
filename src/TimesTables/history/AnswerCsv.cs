using System.Globalization;
using System.Text;

namespace VorlaProgress;

/// <summary>
/// Every saved answer as comma-separated values (RFC 4180): a header row, then one row per answer; each line ends
/// with CR LF, and a field holding a comma, a quote or a line break is quoted, its quotes doubled. UTF-8 without a
/// byte order mark. Times are milliseconds, whole numbers, so no spreadsheet reads a decimal point as a date.
/// </summary>
public static class AnswerCsv
{
    public static readonly string[] Header =
    [
        "Quiz", "Quiz finished", "Number in quiz", "Table", "Multiplier", "Question", "Answer given", "Correct answer", "Right",
        "Time (ms)", "Answered at",
    ];

    /// <summary>The file's bytes; dates are shown in <paramref name="zone"/> (the computer's own when not given).</summary>
    public static byte[] Write(IEnumerable<SavedAnswer> answers, TimeZoneInfo? zone = null)
    {
        ArgumentNullException.ThrowIfNull(answers);
        zone ??= TimeZoneInfo.Local;
        var text = new StringBuilder();
        AppendRow(text, Header);
        foreach (SavedAnswer saved in answers)
        {
            AnswerRecord a = saved.Answer;
            AppendRow(text,
            [
                saved.QuizId.ToString(CultureInfo.InvariantCulture),
                Time(saved.QuizFinishedAt, zone),
                saved.Position.ToString(CultureInfo.InvariantCulture),
                a.Table.ToString(CultureInfo.InvariantCulture),
                a.Multiplier.ToString(CultureInfo.InvariantCulture),
                string.Create(CultureInfo.InvariantCulture, $"{a.Table} x {a.Multiplier}"),
                a.Given,
                (a.Table * a.Multiplier).ToString(CultureInfo.InvariantCulture),
                a.Correct ? "yes" : "no",
                ((long)Math.Round(a.Seconds * 1000, MidpointRounding.AwayFromZero)).ToString(CultureInfo.InvariantCulture),
                Time(a.AnsweredAt, zone),
            ]);
        }

        return new UTF8Encoding(encoderShouldEmitUTF8Identifier: false).GetBytes(text.ToString());
    }

    /// <summary>One field as it goes into the file.</summary>
    public static string Field(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        return value.AsSpan().IndexOfAny(",\"\r\n") < 0 ? value : "\"" + value.Replace("\"", "\"\"", StringComparison.Ordinal) + "\"";
    }

    private static void AppendRow(StringBuilder text, IReadOnlyList<string> fields)
    {
        for (int i = 0; i < fields.Count; i++)
        {
            if (i > 0)
            {
                text.Append(',');
            }

            text.Append(Field(fields[i]));
        }

        text.Append("\r\n");
    }

    private static string Time(DateTimeOffset time, TimeZoneInfo zone) =>
        TimeZoneInfo.ConvertTime(time, zone).ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
}
