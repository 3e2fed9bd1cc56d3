/*
 * Saves a class report through the parents' corner and reads both files back, then checks the
 * table's header and the picture's layout on their own. In the first test three histories go into
 * a headless game, one of them locked by a second connection; SaveClassReport presses the button
 * and returns the event line, and ParseCsv turns the saved table back into rows. The name test
 * calls ClassCsv.Write on a memory stream and the layout test calls ClassReport.Draw, so both go
 * round the corner's screen.
 */
using System.Buffers.Binary;
using System.Text;
using GameKit;
using Microsoft.Data.Sqlite;
using Platform;
using TimesTablesApp.Screens;
using VorlaPopupManager;
using VorlaProgress;
using Corner = GameTests.PopUpTests.ParentsCornerTests;

namespace GameTests.Progress;

/// <summary>The class report from the parents' corner: every child's facts side by side in one table, their maps in one picture.</summary>
public sealed class ClassReportTests
{
    private const string Message = "PopUps/CustomContent/DefaultPopup/Holder/Card/Description";

    [Fact]
    public void Three_children_one_history_locked_give_a_row_per_fact_with_each_childs_columns_and_a_line_for_the_one_not_read()
    {
        using var folder = new TempFolder();
        string reports = folder.File("reports");
        using SqliteHistoryStore first = Histories.With(
            Histories.Quiz((2, 3, true, 1), (5, 5, false, 2), (12, 11, true, 1)),
            Histories.Quiz((2, 3, true, 1), (5, 5, true, 6), (2, 3, true, 2)));
        using SqliteHistoryStore third = Histories.With(Histories.Quiz((7, 8, false, 4), (7, 8, true, 4)));
        // The file is made and filled by a store that is closed again before the lock is taken. It
        // therefore holds a real answer, and only the lock can be the reason it is not read.
        string lockedPath = folder.File("history-2.db");
        using (SqliteHistoryStore made = SqliteHistoryStore.AtPath(lockedPath, new Log(new RecordingLogSink())))
        {
            Assert.True(made.Save(Histories.Quiz((9, 9, true, 1))));
        }

        // The short time-out keeps the test quick: the lock is held until the test ends, so
        // waiting longer could not help.
        using var locked = SqliteHistoryStore.AtPath(lockedPath, new Log(new RecordingLogSink()), TimeSpan.FromMilliseconds(100));
        using SqliteConnection holder = HoldExclusiveLock(lockedPath);
        // The second name begins with an equals sign and holds a comma and quotes, so it needs
        // both the apostrophe and the quoting in the table. Its profile, id 2, gets the locked
        // store and id 3 the third one; the first child's history is passed in directly.
        string[] names = ["Ana", "=Ben, \"B\"", "Chloé"];
        using HeadlessGame game = HeadlessGame.Start("Menu", history: first, reportFolder: reports, profiles: names, profileHistory: id => id switch
        {
            2 => locked,
            3 => third,
            _ => null,
        });
        Corner.OpenCorner(game);

        // The count of three includes the child who was not read, whose name stands here as typed,
        // without the table's apostrophe.
        Assert.Equal($"class report saved 3 children in {reports}, not read: {names[1]}", SaveClassReport(game));
        string csv = Assert.Single(Directory.GetFiles(reports, ClassReport.TablePrefix + "*.csv"));
        string png = Assert.Single(Directory.GetFiles(reports, ClassReport.PicturePrefix + "*.png"));
        // A ".part" file left in the folder would mean that a write was not carried through to its
        // final name.
        Assert.Empty(Directory.GetFiles(reports, "*.part"));

        // The message names the folder, both files and the child whose answers could not be read.
        string said = game.Text(Message);
        Assert.All([reports, Path.GetFileName(csv), Path.GetFileName(png), "=Ben, \"B\" could not be read"], part => Assert.Contains(part, said, StringComparison.Ordinal));

        List<string[]> rows = ParseCsv(File.ReadAllText(csv, Encoding.UTF8));
        Assert.Equal(
            ["Fact", "Ana", "Ana: right", "Ana: answers", "'=Ben, \"B\"", "'=Ben, \"B\": right", "'=Ben, \"B\": answers", "Chloé", "Chloé: right", "Chloé: answers"],
            rows[0]);
        // One header row, then tables 2 to 12 by multipliers 2 to 11: 11 x 10 facts, 111 rows in
        // all.
        Assert.Equal(1 + (11 * 10), rows.Count);
        // ToDictionary throws on a repeated key, so this also proves that no fact has two rows.
        Dictionary<string, string[]> byFact = rows.Skip(1).ToDictionary(r => r[0]);
        Assert.Equal("2 x 2", rows[1][0]);
        Assert.Equal("12 x 11", rows[^1][0]);
        // Three columns per child follow the fact: state, right, answers. Ana had 2 x 3 once in
        // the first quiz and twice in the second, all right, which gives 3 of 3; 5 x 5 was wrong
        // once and right once, which gives 1 of 2.
        Assert.Equal(["known", "3", "3"], byFact["2 x 3"][1..4]);
        Assert.Equal(["getting there", "1", "2"], byFact["5 x 5"][1..4]);
        Assert.Equal(["not asked", "0", "0"], byFact["7 x 8"][1..4]);
        Assert.Equal(["getting there", "1", "2"], byFact["7 x 8"][7..10]);
        // Columns 4 to 6 belong to the locked child. The counts stay empty and are not 0, which
        // would read as "not asked".
        Assert.All(rows.Skip(1), r => Assert.Equal(["could not be read", "", ""], r[4..7]));

        // Every readable child's states are the map their own screen shows.
        foreach ((SqliteHistoryStore store, int column) in new[] { (first, 1), (third, 7) })
        {
            // Columns 1 and 7 are the state columns of the two readable children. A fact such as
            // "12 x 11" is split into 12 and 11 to look up the same cell in the map.
            MasteryMap map = Mastery.Read(store);
            Assert.All(rows.Skip(1), r =>
            {
                int[] fact = [.. r[0].Split(" x ").Select(int.Parse)];
                Assert.Equal(Mastery.Word(map[fact[0], fact[1]]), r[column]);
            });
        }

        // The picture: as big as three cards ask, with each name and the line for the one not read.
        byte[] bytes = File.ReadAllBytes(png);
        // A PNG opens with an 8-byte signature and the length and type of its first chunk, 4 bytes
        // each, so width is at byte 16 and height at byte 20, both big-endian.
        Assert.Equal(new ClassMapPicture().SizeFor(3), (BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20))));
        // A label may be drawn as several texts, so they are joined with spaces before phrases are
        // looked for. The second name is sought only by its first word.
        string drawn = string.Join(' ', Assert.Single(game.Offscreen.Pictures).Read(game.Runtime.Ui.Text).Texts.Select(t => t.Text));
        Assert.All(["Ana", "Chloé", "=Ben,", "Times tables: what each child knows", "3 children", "The answers could not be read"], part => Assert.Contains(part, drawn, StringComparison.Ordinal));
        Assert.Contains(game.Warnings, w => w.Contains("could not read", StringComparison.Ordinal) && w.Contains(lockedPath, StringComparison.Ordinal));

        // Back in the corner after the message, the keyboard on the button used.
        game.Click("OK");
        game.Seconds(0.5);
        Assert.EndsWith("Actions/ClassReportButton", HeadlessGame.Path(game.Focused!.Node), StringComparison.Ordinal);
    }

    /// <summary>
    /// The raw name, then its field as the file must hold it. The apostrophe goes in first and
    /// quoting follows: =HYPERLINK("x",1) gets its apostrophe, and its comma and quotes then cause
    /// the outer quotes and the doubled inner ones. Only a leading sign counts, so -Max changes and
    /// Mia-Rose does not.
    /// </summary>
    public static TheoryData<string, string> Names => new()
    {
        { "Ana", "Ana" },
        { "Smith, Jo", "\"Smith, Jo\"" },
        { "Jo \"JJ\" Li", "\"Jo \"\"JJ\"\" Li\"" },
        { "=1+2", "'=1+2" },
        { "+44 7", "'+44 7" },
        { "-Max", "'-Max" },
        { "@home", "'@home" },
        { "=HYPERLINK(\"x\",1)", "\"'=HYPERLINK(\"\"x\"\",1)\"" },
        { "Mia-Rose", "Mia-Rose" },
        { "\u05e0\u05d5\u05e2\u05d4 \U0001F981", "\u05e0\u05d5\u05e2\u05d4 \U0001F981" },
        { "Олена", "Олена" },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void A_name_heads_its_columns_quoted_as_RFC_4180_asks_and_never_as_a_formula(string name, string field)
    {
        using SqliteHistoryStore history = Histories.With();
        using var bytes = new MemoryStream();
        ClassCsv.Write(bytes, [ClassChild.Read(new ClassMember(name, 0, history))]);
        string header = Encoding.UTF8.GetString(bytes.ToArray()).Split("\r\n")[0];
        // The comma after the field matters: it shows that the field ends there and that nothing
        // was added to it.
        Assert.StartsWith($"Fact,{field},", header, StringComparison.Ordinal);
        // Read back, the header must give the name again once a leading apostrophe is taken off.
        // The line break is put back because ParseCsv accepts only text whose last row is ended.
        Assert.Equal(["Fact", name, name + ": right", name + ": answers"], ParseCsv(header + "\r\n")[0].Select(f => f.StartsWith('\'') ? f[1..] : f));
    }

    public static TheoryData<int> Classes => [1, 2, 7, 30];

    [Theory]
    [MemberData(nameof(Classes))]
    public void Every_childs_map_fits_the_picture_side_by_side_without_overlap_and_with_numbers_large_enough_to_read(int count)
    {
        using HeadlessGame game = HeadlessGame.Start("Menu");
        var picture = new ClassMapPicture();
        (int width, int height) = picture.SizeFor(count);
        Assert.InRange(width, 1, 4096);
        Assert.InRange(height, 1, 4096);
        using SqliteHistoryStore known = Histories.With(Histories.Quiz((2, 2, true, 1), (2, 2, true, 1), (2, 2, true, 1), (3, 4, false, 1)));
        // The children share one history: 2 x 2 right three times, 3 x 4 wrong once, nothing else
        // asked. That gives one fact for each of the three looks compared further down.
        ClassChild[] children = [.. Enumerable.Range(1, count).Select(i => ClassChild.Read(new ClassMember($"Child number {i}", i % 12, known)))];

        using OffscreenFrame frame = ClassReport.Draw(game.Runtime, picture, children, "dated");
        Node canvas = frame.Runtime.FindFirst<Canvas>()!.Node;
        RectF page = new(0, 0, width, height);
        RectF[] cards = [.. Enumerable.Range(1, count).Select(i => frame.PixelRect(canvas.Find($"Child{i}")!))];
        Assert.All(cards, c => Assert.True(page.Contains(c.Min) && page.Contains(c.Max), $"{c} is outside {page}"));
        for (int i = 0; i < cards.Length; i++)
        {
            // Starting at i + 1 compares each pair once and never a card with itself; thirty cards
            // make 435 pairs.
            for (int j = i + 1; j < cards.Length; j++)
            {
                Assert.False(Overlap(cards[i], cards[j]), $"cards {i + 1} and {j + 1} overlap");
            }
        }

        // Each card's cells show that child's map in the map's own looks.
        MasteryStyle style = MasteryScreen.Style();
        // The last card is the one looked at, so the cells are checked at the far end of the
        // layout, where the count matters.
        Node last = canvas.Find($"Child{count}")!;
        Assert.Equal(style.Known.Cell, last.Find("Cell2x2")!.GetComponent<Image>()!.Color);
        Assert.Equal(style.Learning.Cell, last.Find("Cell3x4")!.GetComponent<Image>()!.Color);
        Assert.Equal(style.NotAsked.Cell, last.Find("Cell12x11")!.GetComponent<Image>()!.Color);
        Assert.True(frame.PixelRect(last.Find("Cell12x11")!).Width >= 28, "a cell too small to tell its symbol");

        DrawnFrame drawn = DrawnFrame.Of(frame.DrawList, Color.White, game.Runtime.Ui.Text);
        Assert.All(drawn.Texts, t => Assert.True(t.Size >= 20, $"\"{t.Text}\" is drawn at {t.Size} px"));
        // The names read "Child number 1" and so on, and their middle word is drawn as a text of
        // its own. One per card shows that no name lost it.
        Assert.Equal(count, drawn.Texts.Count(t => t.Text == "number"));
    }

    /// <summary>
    /// Strict comparisons let cards touch: one that ends at 10 and one that begins at 10 do not
    /// overlap.
    /// </summary>
    private static bool Overlap(RectF a, RectF b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    // Clicks "Save a class report", waits (in real time) for what the corner says of it, and returns that event line.
    private static string SaveClassReport(HeadlessGame game)
    {
        // Taken before the click, so a report line from earlier in the same game is not mistaken
        // for this one.
        int before = game.Events.Count;
        game.Click("Save a class report");
        game.WaitForBackground(() => game.Events.Skip(before).Any(e => e.StartsWith("class report ", StringComparison.Ordinal)), 30, "the class report");
        game.Seconds(0.5);
        // Single also fails if one click led to two reports.
        return game.Events.Skip(before).Single(e => e.StartsWith("class report ", StringComparison.Ordinal));
    }

    // Another program holding the file, readers shut out too.
    private static SqliteConnection HoldExclusiveLock(string path)
    {
        // Without pooling, disposing the connection really closes the file and lets go of the
        // lock; a pooled one could stay open behind it.
        var connection = new SqliteConnection($"Data Source={path};Pooling=False");
        connection.Open();
        using SqliteCommand command = connection.CreateCommand();
        // The transaction is left open on purpose: the lock lasts until the caller disposes the
        // returned connection.
        command.CommandText = "BEGIN EXCLUSIVE;";
        command.ExecuteNonQuery();
        return connection;
    }

    // RFC 4180 as a spreadsheet reads it: quoted fields may hold commas, doubled quotes and line breaks.
    private static List<string[]> ParseCsv(string text)
    {
        var rows = new List<string[]>();
        var row = new List<string>();
        var field = new StringBuilder();
        bool quoted = false;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (quoted)
            {
                // Looks one character ahead: two quotes inside a quoted field stand for one, and
                // the second is skipped. So "Jo ""JJ"" Li" comes out as Jo "JJ" Li, while a single
                // quote closes the field.
                if (c == '"' && i + 1 < text.Length && text[i + 1] == '"')
                {
                    field.Append('"');
                    i++;
                }
                else if (c == '"')
                {
                    quoted = false;
                }
                else
                {
                    field.Append(c);
                }
            }
            else if (c == '"')
            {
                quoted = true;
            }
            else if (c == ',')
            {
                row.Add(field.ToString());
                field.Clear();
            }
            else if (c == '\r' && i + 1 < text.Length && text[i + 1] == '\n')
            {
                row.Add(field.ToString());
                field.Clear();
                // Stores a copy, since the same list is cleared and filled again for the next row.
                rows.Add([.. row]);
                row.Clear();
                i++;
            }
            else
            {
                // Only a carriage return followed by a line feed ends a row; either of them alone
                // lands here and stays part of the field.
                field.Append(c);
            }
        }

        // Text that does not end in a line break leaves something behind. "a,b" leaves a finished
        // field in the row, "a" alone only characters in the field, so both are checked.
        Assert.Empty(row);
        Assert.Equal(0, field.Length);
        return rows;
    }
}
