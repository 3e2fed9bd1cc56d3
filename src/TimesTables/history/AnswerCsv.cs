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
        using var bytes = new MemoryStream();
        using (var writer = new Writer(bytes, zone))
        {
            foreach (SavedAnswer saved in answers)
            {
                writer.Row(saved);
            }
        }

        return bytes.ToArray();
    }

    /// <summary>One field as it goes into the file.</summary>
    public static string Field(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        return value.AsSpan().IndexOfAny(",\"\r\n") < 0 ? value : "\"" + value.Replace("\"", "\"\"", StringComparison.Ordinal) + "\"";
    }

    /// <summary>
    /// A field of free text (a child's name): one a spreadsheet would take for a formula (starting with = + - @, a tab
    /// or a carriage return) is led by an apostrophe, which spreadsheets show as text; then quoted as any field.
    /// </summary>
    public static string TextField(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        return Field(value.Length > 0 && value[0] is '=' or '+' or '-' or '@' or '\t' or '\r' ? "'" + value : value);
    }

    /// <summary>
    /// The file written row by row into a stream, so that a history of any size costs a buffer, not a copy of
    /// itself: the header as it is made, one row per <see cref="Row"/>, the rest flushed when disposed (the stream
    /// is left open).
    /// </summary>
    public sealed class Writer : IDisposable
    {
        private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);
        private const string TimeFormat = "yyyy-MM-dd HH:mm:ss";

        private readonly StreamWriter _text;
        private readonly TimeZoneInfo _zone;
        private readonly char[] _scratch = new char[32];

        // A quiz's rows follow one another and share its end, so it is shown once a quiz.
        private long _quiz = long.MinValue;
        private string _quizFinished = string.Empty;

        public Writer(Stream stream, TimeZoneInfo? zone = null)
        {
            ArgumentNullException.ThrowIfNull(stream);
            _zone = zone ?? TimeZoneInfo.Local;
            _text = new StreamWriter(stream, Utf8, bufferSize: 64 * 1024, leaveOpen: true);
            for (int i = 0; i < Header.Length; i++)
            {
                if (i > 0)
                {
                    _text.Write(',');
                }

                WriteField(Header[i]);
            }

            _text.Write("\r\n");
        }

        /// <summary>How many rows of answers are written.</summary>
        public int Rows { get; private set; }

        public void Row(SavedAnswer saved)
        {
            ArgumentNullException.ThrowIfNull(saved);
            AnswerRecord a = saved.Answer;
            if (saved.QuizId != _quiz)
            {
                _quiz = saved.QuizId;
                _quizFinished = TimeZoneInfo.ConvertTime(saved.QuizFinishedAt, _zone).ToString(TimeFormat, CultureInfo.InvariantCulture);
            }

            WriteNumber(saved.QuizId);
            _text.Write(',');
            _text.Write(_quizFinished);
            _text.Write(',');
            WriteNumber(saved.Position);
            _text.Write(',');
            WriteNumber(a.Table);
            _text.Write(',');
            WriteNumber(a.Multiplier);
            _text.Write(',');
            WriteNumber(a.Table);
            _text.Write(" x ");
            WriteNumber(a.Multiplier);
            _text.Write(',');
            WriteField(a.Given);
            _text.Write(',');
            WriteNumber(a.Table * a.Multiplier);
            _text.Write(a.Correct ? ",yes," : ",no,");
            WriteNumber((long)Math.Round(a.Seconds * 1000, MidpointRounding.AwayFromZero));
            _text.Write(',');
            bool formatted = TimeZoneInfo.ConvertTime(a.AnsweredAt, _zone).TryFormat(_scratch, out int length, TimeFormat, CultureInfo.InvariantCulture);
            _text.Write(_scratch.AsSpan(0, formatted ? length : 0));
            _text.Write("\r\n");
            Rows++;
        }

        public void Dispose() => _text.Dispose();

        private void WriteNumber(long value)
        {
            _ = value.TryFormat(_scratch, out int length, provider: CultureInfo.InvariantCulture);
            _text.Write(_scratch.AsSpan(0, length));
        }

        private void WriteField(string value)
        {
            if (value.AsSpan().IndexOfAny(",\"\r\n") < 0)
            {
                _text.Write(value);
                return;
            }

            _text.Write(Field(value));
        }
    }
}
