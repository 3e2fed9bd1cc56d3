/*
 * Pins down the exact output of AnswerCsv: the quoting of a field, the header and rows, the time
 * zone of the dates and the first byte. The answers are built by hand with fixed times, and whole
 * files are compared as bytes, so a changed line ending or encoding fails as surely as a changed
 * value.
 */
using System.Text;
using VorlaProgress;

namespace GameTests.Progress;

/// <summary>The report's table of answers, byte for byte.</summary>
public sealed class AnswerCsvTests
{
    /// <summary>
    /// Quotes inside a quoted field are doubled. Spaces at the ends are neither trimmed nor a
    /// reason to quote.
    /// </summary>
    [Theory]
    [InlineData("42", "42")]
    [InlineData("", "")]
    [InlineData("4,2", "\"4,2\"")]
    [InlineData("say \"hi\"", "\"say \"\"hi\"\"\"")]
    [InlineData("line\nbreak", "\"line\nbreak\"")]
    [InlineData("line\r\nbreak", "\"line\r\nbreak\"")]
    [InlineData(" spaced ", " spaced ")]
    public void A_field_is_quoted_only_when_it_holds_a_comma_a_quote_or_a_line_break(string value, string written) =>
        Assert.Equal(written, AnswerCsv.Field(value));

    [Fact]
    public void The_file_is_a_header_row_and_a_row_per_answer_each_ending_in_CR_LF_with_the_awkward_text_quoted()
    {
        var finished = new DateTimeOffset(2026, 2, 3, 16, 45, 30, TimeSpan.Zero);
        // Seconds become whole milliseconds: 1.2344 gives 1234 and 10.0005 gives 10001. The
        // question and its correct answer come from the two factors, so 3 and 4 give "3 x 4" and
        // 12.
        SavedAnswer[] answers =
        [
            new(7, finished, 1, new AnswerRecord(6, 7, "42", true, 1.2344, finished.AddSeconds(-20))),
            new(7, finished, 2, new AnswerRecord(3, 4, "1,\"2\"\n3", false, 10.0005, finished.AddSeconds(-5))),
        ];

        byte[] bytes = AnswerCsv.Write(answers, TimeZoneInfo.Utc);

        const string expected =
            "Quiz,Quiz finished,Number in quiz,Table,Multiplier,Question,Answer given,Correct answer,Right,Time (ms),Answered at\r\n" +
            "7,2026-02-03 16:45:30,1,6,7,6 x 7,42,42,yes,1234,2026-02-03 16:45:10\r\n" +
            "7,2026-02-03 16:45:30,2,3,4,3 x 4,\"1,\"\"2\"\"\n3\",12,no,10001,2026-02-03 16:45:25\r\n";
        Assert.Equal(Encoding.UTF8.GetBytes(expected), bytes);
    }

    [Fact]
    public void Dates_are_shown_in_the_zone_asked_for_and_no_byte_order_mark_comes_first()
    {
        var at = new DateTimeOffset(2026, 7, 1, 23, 30, 0, TimeSpan.Zero);
        TimeZoneInfo plusTwo = TimeZoneInfo.CreateCustomTimeZone("test+2", TimeSpan.FromHours(2), "test+2", "test+2");
        string text = Encoding.UTF8.GetString(AnswerCsv.Write([new SavedAnswer(1, at, 1, new AnswerRecord(2, 2, "4", true, 1, at))], plusTwo));
        // 23:30 on 1 July in UTC is 01:30 on 2 July two hours ahead, so the day has to change
        // along with the hour, in both date columns.
        Assert.EndsWith(",2026-07-02 01:30:00\r\n", text, StringComparison.Ordinal);
        Assert.StartsWith("1,2026-07-02 01:30:00,", text.Split("\r\n")[1], StringComparison.Ordinal);
        // Even without answers the header is written, and its first letter is the very first byte;
        // a UTF-8 mark would put 0xEF there.
        Assert.Equal((byte)'Q', AnswerCsv.Write([])[0]);
    }
}
