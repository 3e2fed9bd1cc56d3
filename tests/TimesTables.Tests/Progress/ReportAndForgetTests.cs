/*
 * Drives the parents' corner in a headless game whose history is filled beforehand, then checks
 * what reaches the disk, the message pop-up and the game's event list. Most tests open the corner,
 * press the button through the SaveReport helper, and compare the returned event line with the
 * files in a temporary folder. Two wrapper histories steer the timing and the failures:
 * HeldHistory stops the streamed read until a test releases it, and FailingHistory breaks off
 * after one answer. A test using the held history must wait for Reading before it checks the
 * half-way state, and set Release before it waits for the result. The last test covers forgetting,
 * and compares the stored settings before and after.
 */
using System.Buffers.Binary;
using System.Text;
using GameKit;
using Platform;
using Platform.Storage;
using TimesTablesApp.Screens;
using VorlaPopupManager;
using VorlaProgress;
using Corner = GameTests.PopUpTests.ParentsCornerTests;

namespace GameTests.Progress;

/// <summary>The parents' corner's report and "Forget history", behind the adult gate of the real menu.</summary>
public sealed class ReportAndForgetTests
{
    private const string Actions = "PopUps/CustomContent/ParentsCorner/Holder/Card/Actions";
    private const string Message = "PopUps/CustomContent/DefaultPopup/Holder/Card/Description";
    private const string Confirm = "PopUps/CustomContent/ForgetHistory/Holder/Card";

    /// <summary>
    /// Two quizzes with two answers each, so reports count 4 answers. The fact 2 x 3 comes in both,
    /// which makes three different facts. The tests below repeat these questions, counts and times,
    /// so a change here must be carried into them.
    /// </summary>
    private static readonly QuizRecord[] Played =
    [
        Histories.Quiz((2, 3, true, 1.5), (5, 5, false, 2)),
        Histories.Quiz((2, 3, true, 1.25), (10, 4, true, 7)),
    ];

    [Fact]
    public void Save_a_report_writes_the_map_and_every_answer_into_the_named_folder_says_where_and_comes_back_to_the_corner()
    {
        using SqliteHistoryStore history = Histories.With(Played);
        using var folder = new TempFolder();
        // Neither folder of this path exists yet, so the save has to make both.
        string reports = folder.File("Documents", "not yet made");
        using HeadlessGame game = HeadlessGame.Start("Menu", history: history, reportFolder: reports);
        Corner.OpenCorner(game);
        Assert.Equal("Reports are saved in " + reports, game.Text("PopUps/CustomContent/ParentsCorner/Holder/Card/ReportFolder"));

        // The line for a save without a picture begins the same way, so it is the single .png
        // found next that proves the picture was made.
        Assert.StartsWith("report saved 4 answers in " + reports, SaveReport(game), StringComparison.Ordinal);
        string map = Assert.Single(Directory.GetFiles(reports, ProgressReport.MapPrefix + "*.png"));
        string csv = Assert.Single(Directory.GetFiles(reports, ProgressReport.AnswersPrefix + "*.csv"));
        string said = game.Text(Message);
        Assert.Contains(reports, said, StringComparison.Ordinal);
        Assert.Contains(Path.GetFileName(map), said, StringComparison.Ordinal);
        Assert.Contains(Path.GetFileName(csv), said, StringComparison.Ordinal);

        // Each row ends in CRLF, so the split gives six pieces: the header, four answers and an
        // empty last piece. Splitting a row at its commas works only because no value in this
        // history holds a comma.
        string[] rows = Encoding.UTF8.GetString(File.ReadAllBytes(csv)).Split("\r\n");
        Assert.Equal(string.Join(',', AnswerCsv.Header), rows[0]);
        Assert.Equal(["2 x 3", "5 x 5", "2 x 3", "10 x 4"], rows[1..5].Select(r => r.Split(',')[5]));
        // Times are written in whole milliseconds, in the order played: 1.5 seconds becomes 1500
        // and 1.25 becomes 1250.
        Assert.Equal(["1500", "2000", "1250", "7000"], rows[1..5].Select(r => r.Split(',')[9]));
        Assert.Equal("", rows[^1]);

        // The picture: the size asked for, drawn from the map's screen code under the report's title and dating line.
        byte[] png = File.ReadAllBytes(map);
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], png[..4]);
        // A PNG starts with 8 signature bytes, then the header chunk's 4-byte length and 4-byte
        // type, so the width is at byte 16 and the height at byte 20, both big-endian.
        Assert.Equal((ProgressReport.PictureWidth, ProgressReport.PictureHeight), (BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20))));
        OffscreenPicture drawn = Assert.Single(game.Offscreen.Pictures);
        // Text is drawn a word at a time.
        string[] words = [.. drawn.Read(game.Runtime.Ui.Text).Texts.Select(t => t.Text)];
        // Joining the words with spaces lets a whole phrase be looked for. The checks on the array
        // itself match one complete word.
        string text = string.Join(' ', words);
        Assert.StartsWith(ProgressReport.Title + " Saved ", text, StringComparison.Ordinal);
        Assert.Contains(", from 2 quizzes and 4 answers", text, StringComparison.Ordinal);
        Assert.Contains("x12", words);
        Assert.Contains("still learning", text, StringComparison.Ordinal);
        Assert.DoesNotContain("Menu", words);

        // Saved twice, the report never writes over the first one.
        game.Click("OK");
        game.Seconds(0.5);
        // The corner has to be the only pop-up again before the second save, which presses its
        // button once more.
        Assert.IsType<ParentsCornerPopup>(Assert.Single(PopUpManager.Instance!.Registered));
        SaveReport(game);
        Assert.Equal(2, Directory.GetFiles(reports, "*.png").Length);
        Assert.Equal(2, Directory.GetFiles(reports, "*.csv").Length);
        Assert.Empty(game.Warnings);
    }

    [Fact]
    public void The_pictures_tree_is_the_maps_every_cell_in_its_states_look_and_the_legend_counting_each_state()
    {
        using SqliteHistoryStore history = Histories.With(Played);
        using HeadlessGame game = HeadlessGame.Start("Menu", history: history);
        MasteryMap map = Mastery.FromAnswers(history.AllAnswers());
        MasteryStyle style = MasteryScreen.Style();

        using OffscreenFrame frame = ProgressReport.DrawMap(game.Runtime, MapPicture.Build, "dated");
        // The frame has a runtime of its own, yet the current one must be the game's again as soon
        // as the drawing returns, even while the frame is still open.
        Assert.Same(game.Runtime, Runtime.Current);
        MasteryMapView view = Assert.IsType<MasteryMapView>(frame.Runtime.FindFirst<MasteryMapView>());
        Assert.Equal(110, view.cells.Count);
        // 110 cells with 110 different pairs means that no fact is drawn twice.
        Assert.Equal(110, view.cells.Select(c => (c.Table, c.Multiplier)).Distinct().Count());
        Assert.All(view.cells, c =>
        {
            // The expected look comes from a map worked out straight from the history, so a cell
            // showing another fact's state fails here.
            MasteryLook look = style[map[c.Table, c.Multiplier]];
            Assert.Equal((look.Cell, look.Edge, look.Symbol is not null), (c.Face.Color, c.Face.OutlineColor, c.Symbol.Enabled));
        });
        // Guards the comparison above: with a map where nothing was asked, it would pass without
        // showing that the answers had been read.
        Assert.NotEqual(MasteryState.NotAsked, map[2, 3]);
        // Only a count of exactly 1 takes the singular, so an empty state reads "0 facts". The
        // order must be that of LegendOrder.
        Assert.Equal(
            MasteryStyle.LegendOrder.Select(s => map.Count(s) == 1 ? "1 fact" : $"{map.Count(s)} facts"),
            view.counts.Select(l => l.PlainText));

        // Laid out on the picture, not on the game's window: the grid inside it, the window's own drawing untouched.
        RectF last = frame.PixelRect(view.cells[^1].Face.Node);
        Assert.InRange(last.X + last.Width, 0, ProgressReport.PictureWidth);
        Assert.InRange(last.Y + last.Height, 0, ProgressReport.PictureHeight);
        Assert.Equal((1920, 1080), (game.Runtime.Screen.Width, game.Runtime.Screen.Height));
        Assert.Empty(game.Warnings);
        Assert.Empty(game.Errors);
    }

    /// <summary>
    /// The test compares the first text word for word and treats anything else as the second case.
    /// Rewording it here alone would send both cases down the throwing branch.
    /// </summary>
    public static TheoryData<string> PictureFailures => ["nothing draws off screen", "the drawing fails"];

    [Theory]
    [MemberData(nameof(PictureFailures))]
    public void Without_a_picture_the_answers_are_saved_all_the_same_and_the_message_says_the_picture_is_missing(string failure)
    {
        using SqliteHistoryStore history = Histories.With(Played);
        using var folder = new TempFolder();
        string reports = folder.File("reports");
        using HeadlessGame game = HeadlessGame.Start("Menu", history: history, reportFolder: reports);
        ParentsCornerPopup corner = Corner.OpenCorner(game);
        if (failure == "nothing draws off screen")
        {
            // Taken away after the game has started and before the button is pressed, so only the
            // report meets the lack.
            game.Runtime.Ui.Offscreen = null;
        }
        else
        {
            // Stands in for the corner's own way of making the picture, so the failure comes from
            // inside the drawing step.
            corner.ReportPicture = (_, _, _) => throw new InvalidOperationException("a broken picture");
        }

        Assert.Equal("report saved 4 answers in " + reports + ", without the picture", SaveReport(game));
        Assert.Empty(Directory.GetFiles(reports, "*.png"));
        string csv = Assert.Single(Directory.GetFiles(reports, ProgressReport.AnswersPrefix + "*.csv"));
        // Six pieces again: header, four answers and the empty end. The lost picture has cost the
        // table nothing.
        Assert.Equal(6, File.ReadAllText(csv).Split("\r\n").Length);
        string said = game.Text(Message);
        Assert.Contains(Path.GetFileName(csv), said, StringComparison.Ordinal);
        Assert.Contains("picture of the map could not be made", said, StringComparison.Ordinal);
        Assert.Contains(game.Warnings, w => w.Contains("picture of the map", StringComparison.Ordinal));
    }

    [Fact]
    public void A_report_folder_that_cannot_be_made_is_said_so_with_a_warning_and_the_game_goes_on()
    {
        using var folder = new TempFolder();
        // A plain file already has the name "Documents", so no folder can be made beneath it and
        // the save fails on every platform.
        File.WriteAllText(folder.File("Documents"), "a file where the folder should be");
        using HeadlessGame game = HeadlessGame.Start("Menu", reportFolder: folder.File("Documents", "reports"));
        Corner.OpenCorner(game);
        Assert.Equal("report not saved", SaveReport(game));
        Assert.Contains("could not be saved", game.Text(Message), StringComparison.Ordinal);
        Assert.Single(game.Warnings);
        // The rest shows that the failure leaves nothing stuck: the message closes, Escape leaves
        // the corner, and Play still loads the game scene.
        game.Click("OK");
        game.Seconds(0.5);
        game.Press(Platform.Input.Key.Escape);
        game.Seconds(0.5);
        game.Click("Play");
        game.WaitForScene("Game");
    }

    [Fact]
    public void While_the_table_is_written_the_corner_says_Saving_and_takes_no_second_press_and_the_frames_go_on()
    {
        using SqliteHistoryStore saved = Histories.With(Played);
        using var history = new HeldHistory(saved);
        using var folder = new TempFolder();
        string reports = folder.File("reports");
        using HeadlessGame game = HeadlessGame.Start("Menu", history: history, reportFolder: reports);
        Corner.OpenCorner(game);
        const string FolderLine = "PopUps/CustomContent/ParentsCorner/Holder/Card/ReportFolder";
        string before = game.Text(FolderLine);

        game.Click("Save a report");
        // Returns once the report has entered the streamed read, which then stays blocked. If that
        // read ran on the thread that handles the click, the click itself would hang until the
        // hold ran out, and the "Saving..." check below would come too late.
        Assert.True(history.Reading.Wait(TimeSpan.FromSeconds(20)));
        game.Seconds(1);
        Assert.Equal("Saving...", game.Text(FolderLine));
        ParentsCornerPopup corner = game.The<ParentsCornerPopup>();
        Assert.False(corner.ReportButton!.Interactable);
        // Clicking a control that is not interactable throws in this harness, which proves the
        // press was refused and not just ignored.
        Assert.Throws<InvalidOperationException>(() => game.Click(Actions + "/ReportButton"));
        // Calls the method directly, past the disabled button, so the corner's own refusal of a
        // second save is tested too. The single read counted at the end confirms it.
        corner.SaveReport();
        game.Seconds(1);
        // While the read is held there may be no result line at all, neither saved nor failed.
        Assert.DoesNotContain(game.Events, e => e.StartsWith("report ", StringComparison.Ordinal));

        history.Release.Set();
        game.WaitForBackground(() => game.Events.Any(e => e.StartsWith("report ", StringComparison.Ordinal)), 20, "the report");
        game.Seconds(0.5);
        // The predicate form of Assert.Single also fails on a second result line, so the extra
        // call above must not have queued another report.
        Assert.StartsWith("report saved 4 answers", Assert.Single(game.Events, e => e.StartsWith("report ", StringComparison.Ordinal)), StringComparison.Ordinal);
        Assert.Single(Directory.GetFiles(reports, "*.csv"));
        Assert.Single(Directory.GetFiles(reports, "*.png"));
        Assert.Equal(1, history.Reads);

        // Back in the corner after the message, the line says where reports go again and the button works.
        game.Click("OK");
        game.Seconds(0.5);
        Assert.Equal(before, game.Text(FolderLine));
        Assert.True(game.The<ParentsCornerPopup>().ReportButton!.Interactable);
    }

    [Fact]
    public void The_table_has_its_real_name_only_once_whole_and_one_that_fails_midway_leaves_no_file_at_all()
    {
        using SqliteHistoryStore saved = Histories.With(Played);
        using var held = new HeldHistory(saved);
        using var folder = new TempFolder();
        string reports = folder.File("reports");
        // The block closes the first game before the second one starts.
        using (HeadlessGame game = HeadlessGame.Start("Menu", history: held, reportFolder: reports))
        {
            Corner.OpenCorner(game);
            game.Click("Save a report");
            Assert.True(held.Reading.Wait(TimeSpan.FromSeconds(20)));

            // A game closed now leaves only the temporary file, never a short table under the name a parent opens.
            Assert.Empty(Directory.GetFiles(reports, "*.csv"));
            // The folder holds just this one file, so the picture has not been written at this
            // point either.
            Assert.EndsWith(".csv.part", Assert.Single(Directory.GetFiles(reports)), StringComparison.Ordinal);
            held.Release.Set();
            game.WaitForBackground(() => game.Events.Any(e => e.StartsWith("report saved", StringComparison.Ordinal)), 20, "the report");
            Assert.Single(Directory.GetFiles(reports, "*.csv"));
            // The temporary name is gone and one .csv stands in its place.
            Assert.Empty(Directory.GetFiles(reports, "*.part"));
        }

        using var full = new TempFolder();
        // One answer is delivered before the failure, so the table has already been begun when the
        // error comes.
        var failing = new FailingHistory(saved);
        using HeadlessGame again = HeadlessGame.Start("Menu", history: failing, reportFolder: full.Path);
        Corner.OpenCorner(again);
        Assert.Equal("report not saved", SaveReport(again));
        // Looks for files of every kind, so a leftover .part or a picture without its table would
        // fail as well.
        Assert.Empty(Directory.GetFiles(full.Path));
        // The text is that of the exception thrown by FailingHistory, so the warning must carry
        // the cause along.
        Assert.Contains(again.Warnings, w => w.Contains("No space left", StringComparison.Ordinal));
    }

    [Fact]
    public void The_streamed_table_has_exactly_the_bytes_of_the_table_made_whole()
    {
        // The times test rounding and zero: 1.2344 seconds is 1234.4 milliseconds and 10.0005
        // seconds is 10000.5.
        QuizRecord awkward = Histories.Quiz((6, 7, true, 1.2344), (3, 4, false, 10.0005), (12, 11, true, 0));
        // The given answers cover what a CSV writer can get wrong: a comma, quotes and a line
        // break in one value, an empty value, and letters outside ASCII. Only Given changes; the
        // questions and times stay as made above.
        awkward = awkward with { Answers = [awkward.Answers[0] with { Given = "1,\"2\"\n3" }, awkward.Answers[1] with { Given = "" }, awkward.Answers[2] with { Given = "ünï" }] };
        using SqliteHistoryStore history = Histories.With(Played[0], awkward, Played[1]);
        using var folder = new TempFolder();
        using HeadlessGame game = HeadlessGame.Start("Menu", history: history, reportFolder: folder.Path);
        // With no picture to draw, the save is left with the table alone, which is what is
        // compared here.
        game.Runtime.Ui.Offscreen = null;

        ReportFiles files = Assert.IsType<ReportFiles>(ProgressReport.Save(game.Runtime, MapPicture.Build));
        // 2 + 3 + 2 answers from the three quizzes.
        Assert.Equal(7, files.Answers);
        // Both sides read the same history: one through the stream into the file, the other as a
        // whole list in memory. Comparing bytes also covers the encoding and line endings.
        Assert.Equal(AnswerCsv.Write(history.AllAnswers()), File.ReadAllBytes(files.AnswersFile));
    }

    [Fact]
    public void Forget_history_asks_first_keeps_everything_on_Keep_and_on_Forget_clears_the_answers_and_nothing_else()
    {
        using SqliteHistoryStore history = Histories.With(Played);
        var store = new MemoryPreferenceStore();
        using HeadlessGame game = HeadlessGame.Start("Menu", store: store, history: history);
        // Taken once the menu is running, so anything written during the start counts as already
        // there.
        var settings = new Dictionary<string, int>(PreferencesOf(store));
        Corner.OpenCorner(game);

        game.Click("Forget history");
        game.Seconds(0.5);
        Assert.Equal("Forget history?", game.Text(Confirm + "/Heading"));
        // The focus begins on the answer that deletes nothing, so a key pressed without thinking
        // does no harm.
        Assert.Equal(Confirm + "/KeepButton", HeadlessGame.Path(game.Focused!.Node));
        game.Click("Keep it");
        game.Seconds(0.5);
        Assert.IsType<ParentsCornerPopup>(Assert.Single(PopUpManager.Instance!.Registered));
        Assert.Equal(2, history.Quizzes().Count);

        game.Click("Forget history");
        game.Seconds(0.5);
        game.Click("Forget");
        game.Seconds(0.5);
        Assert.Contains("history forgotten", game.Events);
        Assert.Contains("forgotten", game.Text(Message), StringComparison.Ordinal);
        Assert.Empty(history.Quizzes());
        // The map is worked out afresh from the emptied history. 2 x 3 was answered in both
        // quizzes, so its state had to change.
        Assert.Equal(MasteryState.NotAsked, Mastery.Read(history)[2, 3]);
        // Compares the dictionaries key by key and value by value.
        Assert.Equal(settings, PreferencesOf(store));

        // The corner comes back after the message, without a second gate.
        game.Click("OK");
        game.Seconds(0.5);
        Assert.IsType<ParentsCornerPopup>(Assert.Single(PopUpManager.Instance.Registered));
        Assert.Single(game.Events, "popup ParentLockPopup shown");
    }

    // Clicks "Save a report", waits (in real time) for what the corner says of it, and returns that event line.
    private static string SaveReport(HeadlessGame game)
    {
        // Remembers where the event list stood, so the line of an earlier save is not taken for
        // this one.
        int before = game.Events.Count;
        game.Click("Save a report");
        game.WaitForBackground(() => game.Events.Skip(before).Any(e => e.StartsWith("report ", StringComparison.Ordinal)), 20, "the report");
        game.Seconds(0.5);
        // Single throws if this press led to more than one report line.
        return game.Events.Skip(before).Single(e => e.StartsWith("report ", StringComparison.Ordinal));
    }

    /// <summary>
    /// A key that was never stored reads as int.MinValue, so a setting created or removed by the
    /// forgetting shows up as a difference.
    /// </summary>
    private static Dictionary<string, int> PreferencesOf(MemoryPreferenceStore store) =>
        new[] { Settings.NumberOfQuestions.Key, Settings.SecondsPerQuestion.Key, Settings.PlayerUsingCustomSettings.Key, "twoTimesTable", "fiveTimesTable" }
            .ToDictionary(k => k, k => store.GetInt(k, int.MinValue));
}

/// <summary>A history whose streamed answers wait until the test lets them go, so the report stays in progress.</summary>
internal sealed class HeldHistory(IHistoryStore inner) : IHistoryStore, IDisposable
{
    /// <summary>
    /// Set when a streamed read begins. Nothing resets it, so it marks the first read only.
    /// </summary>
    public ManualResetEventSlim Reading { get; } = new();

    /// <summary>
    /// Once set it stays set, so later reads pass straight through.
    /// </summary>
    public ManualResetEventSlim Release { get; } = new();

    /// <summary>
    /// Counts the streamed reads begun, including one still being held; AllAnswers is not counted.
    /// </summary>
    public int Reads { get; private set; }

    public string Location => inner.Location;

    public bool Save(QuizRecord quiz) => inner.Save(quiz);

    public IReadOnlyList<FactTry> RecentTries(int perFact) => inner.RecentTries(perFact);

    public IReadOnlyList<SavedQuiz> Quizzes() => inner.Quizzes();

    public IReadOnlyList<SavedAnswer> AllAnswers() => inner.AllAnswers();

    public int? ForEachAnswer(Action<SavedAnswer> visit)
    {
        // Counted before the signal, so a test woken by Reading already sees this read in the
        // count.
        Reads++;
        Reading.Set();
        // The result of the wait is ignored: after 30 seconds the read goes ahead anyway, so a
        // test that stopped early cannot block the reader for good. The limit is longer than the
        // 20 seconds the tests wait.
        Release.Wait(TimeSpan.FromSeconds(30));
        return inner.ForEachAnswer(visit);
    }

    public bool Forget() => inner.Forget();

    public void Dispose()
    {
        // Lets a reader that is still waiting go on before the two events are disposed. The inner
        // history is left alone, since the tests dispose of it themselves.
        Release.Set();
        Reading.Dispose();
        Release.Dispose();
    }
}

/// <summary>A history whose stream of answers stops with a full disk after the first answer.</summary>
internal sealed class FailingHistory(IHistoryStore inner) : IHistoryStore
{
    public string Location => inner.Location;

    public bool Save(QuizRecord quiz) => inner.Save(quiz);

    public IReadOnlyList<FactTry> RecentTries(int perFact) => inner.RecentTries(perFact);

    public IReadOnlyList<SavedQuiz> Quizzes() => inner.Quizzes();

    public IReadOnlyList<SavedAnswer> AllAnswers() => inner.AllAnswers();

    public int? ForEachAnswer(Action<SavedAnswer> visit)
    {
        // The inner history must hold at least one answer, or the index would throw a different
        // exception from the one the test looks for.
        visit(inner.AllAnswers()[0]);
        throw new IOException("No space left on device");
    }

    public bool Forget() => inner.Forget();
}
