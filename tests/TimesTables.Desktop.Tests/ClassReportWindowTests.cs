/*
 * Writes three children's profiles and quiz histories into a temporary home folder, marks the
 * second history with version 99, then starts the real game on that folder and clicks the class
 * report button. The histories are written and closed before the game starts, since it reads them
 * from disk. The game's event line, the table and the picture are then checked against the names
 * and answers written at the start. Each run has a folder of its own, removed at the end.
 */
using System.Text;
using System.Text.Json;
using DesktopTests.Window;
using Microsoft.Data.Sqlite;
using Platform;
using TimesTablesApp.Screens;
using VorlaProgress;
using Xunit.Abstractions;

namespace DesktopTests;

/// <summary>
/// The class report saved from the parents' corner of the real game, on a machine with three children whose second
/// history was written by a later version: the table names all three, the picture is drawn by the game's renderer at
/// the size three cards ask, and the second child is said to be missing.
/// </summary>
public sealed class ClassReportWindowTests : IDisposable
{
    private static readonly DateTimeOffset Noon = new(2026, 3, 14, 12, 0, 0, TimeSpan.Zero);

    private readonly ITestOutputHelper _output;
    /// <summary>
    /// Only the name is made here; the test creates the folder, which is why Dispose first asks
    /// whether it exists.
    /// </summary>
    private readonly string _home = Path.Combine(Path.GetTempPath(), "times-tables-class-" + Guid.NewGuid().ToString("N")[..12]);

    public ClassReportWindowTests(ITestOutputHelper output) => _output = output;

    public void Dispose()
    {
        if (Directory.Exists(_home))
        {
            Directory.Delete(_home, recursive: true);
        }
    }

    [WindowFact]
    public void Three_children_give_one_table_and_one_picture_and_the_unreadable_one_is_named()
    {
        // The second name holds a comma and quotes, which a CSV cell must quote and double; the
        // third holds Hebrew and an emoji, which survive only if the table is written and read as
        // UTF-8.
        string[] names = ["Ana", "Ben, \"B\"", "\u05e0\u05d5\u05e2\u05d4 \U0001F981"];
        string data = Path.Combine(_home, "data", "times-tables");
        Directory.CreateDirectory(data);
        Directory.CreateDirectory(Path.Combine(_home, "times-tables"));
        File.WriteAllText(
            Path.Combine(_home, "times-tables", "profiles.json"),
            JsonSerializer.Serialize(new { next = 4, profiles = names.Select((n, i) => new { id = i + 1, name = n, picture = i * 3 }) }));
        // The file names follow the profile ids: the first child's history has no number, the
        // others end in -2 and -3.
        Save(Path.Combine(data, "history.db"), Quiz((3, 4, true, 1), (6, 7, false, 1)));
        Save(Path.Combine(data, "history-2.db"), Quiz((2, 2, true, 1)));
        Save(Path.Combine(data, "history-3.db"), Quiz((9, 2, true, 5)));
        // Without pooling, disposing the connection really closes the file, so no handle is left
        // on it when the game opens it.
        using (var later = new SqliteConnection($"Data Source={Path.Combine(data, "history-2.db")};Pooling=False"))
        {
            later.Open();
            using SqliteCommand command = later.CreateCommand();
            command.CommandText = "PRAGMA user_version = 99;";
            command.ExecuteNonQuery();
        }

        string dump = Path.Combine(_home, "layout.json");
        string table, picture;
        using (GameProcess game = GameProcess.Start(_output, ["--screen", "Menu", "--layout-dump", dump], name: "class-report", configHome: _home, ready: g => g.WaitForEvent("scene Menu")))
        {
            game.WaitForWindow();
            var layout = ParentsCornerWindow.Open(game, dump);
            ParentsCornerWindow.Click(game, layout, ParentsCornerWindow.CornerActions + "/ClassReportButton");
            // Waiting for this event comes before looking in the folder: the files are expected
            // only once the game reports them saved.
            Assert.Equal($"class report saved 3 children in {game.DocumentsFolder}, not read: {names[1]}", game.WaitForEvent("class report "));
            table = Assert.Single(Directory.GetFiles(game.DocumentsFolder, ClassReport.TablePrefix + "*.csv"));
            picture = Assert.Single(Directory.GetFiles(game.DocumentsFolder, ClassReport.PicturePrefix + "*.png"));
            Assert.Empty(Directory.GetFiles(game.DocumentsFolder, "*.part"));
            game.WaitForEvent("popup DefaultPopup shown");
        }

        // Copied before the checks below, so the picture is there to look at even when one of them
        // fails.
        File.Copy(picture, Artifacts.PathFor("class-report.png"), overwrite: true);
        string[] rows = File.ReadAllText(table, Encoding.UTF8).Split("\r\n");
        Assert.Equal($"Fact,Ana,Ana: right,Ana: answers,\"Ben, \"\"B\"\"\",\"Ben, \"\"B\"\": right\",\"Ben, \"\"B\"\": answers\",{names[2]},{names[2]}: right,{names[2]}: answers", rows[0]);
        // After the fact come three cells for each child: state, right answers, answers. Ana's one
        // right answer to 3 x 4 gives 1,1; the unreadable history gives its message and two empty
        // cells; the third child was never asked, so 0,0.
        Assert.Contains("3 x 4,getting there,1,1,could not be read,,,not asked,0,0", rows);
        Assert.Contains("9 x 2,not asked,0,0,could not be read,,,getting there,1,1", rows);

        Picture drawn = Picture.Decode(File.ReadAllBytes(picture));
        Assert.Equal(new ClassMapPicture().SizeFor(3), (drawn.Width, drawn.Height));
    }

    private static void Save(string path, QuizRecord quiz)
    {
        // Disposed on return, which closes the database before the version is changed or the game
        // reads it.
        using var store = SqliteHistoryStore.AtPath(path, new Log(new RecordingLogSink()));
        Assert.True(store.Save(quiz));
    }

    /// <summary>
    /// The tables are the distinct first factors in order: (3, 4) and (6, 7) give 3 and 6. The
    /// answer text is the product even for a wrong answer, so 6 x 7 carries "42" and only its flag
    /// marks it wrong. Answers are stamped a second apart, the first at noon.
    /// </summary>
    private static QuizRecord Quiz(params (int Table, int Multiplier, bool Right, double Seconds)[] answers) => new(
        Noon,
        [.. answers.Select(a => a.Table).Distinct().Order()],
        answers.Length,
        0,
        PracticeQuestion: false,
        WeakFactsFirst: false,
        [.. answers.Select((a, i) => new AnswerRecord(a.Table, a.Multiplier, (a.Table * a.Multiplier).ToString(System.Globalization.CultureInfo.InvariantCulture), a.Right, a.Seconds, Noon.AddSeconds(i)))]);
}
