using System.Globalization;
using System.Security;
using System.Text;
using Platform;

namespace VorlaProgress;

/// <summary>A child as the class report reads them: the name and picture shown, and their history.</summary>
public sealed record ClassMember(string Name, int Picture, IHistoryStore History);

/// <summary>
/// What the class report found of one child: the state of every fact of the map and how often it was answered and
/// answered right, from one pass over their history; or, when that history could not be read, nothing but the
/// name and picture (<see cref="Map"/> is null).
/// </summary>
public sealed class ClassChild
{
    private const int Multipliers = Mastery.LastMultiplier - Mastery.FirstMultiplier + 1;
    private const int Facts = (Mastery.LastTable - Mastery.FirstTable + 1) * Multipliers;

    private readonly int[] _answers = new int[Facts];
    private readonly int[] _right = new int[Facts];

    private ClassChild(string name, int picture)
    {
        Name = name;
        Picture = picture;
    }

    public string Name { get; }

    public int Picture { get; }

    /// <summary>The child's map; null when their history could not be read.</summary>
    public MasteryMap? Map { get; private set; }

    public int Quizzes { get; private set; }

    public int Answers { get; private set; }

    /// <summary>How many times the fact was answered; 0 for a fact outside the map.</summary>
    public int AnswersTo(int table, int multiplier) => MasteryMap.Holds(table, multiplier) ? _answers[Index(table, multiplier)] : 0;

    /// <summary>How many of those answers were right.</summary>
    public int RightTo(int table, int multiplier) => MasteryMap.Holds(table, multiplier) ? _right[Index(table, multiplier)] : 0;

    /// <summary>Reads the member's history in one streamed pass (on any thread), keeping only counts and each fact's latest tries.</summary>
    public static ClassChild Read(ClassMember member)
    {
        ArgumentNullException.ThrowIfNull(member);
        var child = new ClassChild(member.Name, member.Picture);
        var latest = new List<FactTry>?[Facts];
        long lastQuiz = long.MinValue;
        int? read = member.History.ForEachAnswer(saved =>
        {
            if (saved.QuizId != lastQuiz)
            {
                child.Quizzes++;
                lastQuiz = saved.QuizId;
            }

            AnswerRecord a = saved.Answer;
            if (!MasteryMap.Holds(a.Table, a.Multiplier))
            {
                return;
            }

            int i = Index(a.Table, a.Multiplier);
            child._answers[i]++;
            child._right[i] += a.Correct ? 1 : 0;
            List<FactTry> tries = latest[i] ??= new List<FactTry>(Mastery.TriesThatCount + 1);
            tries.Add(new FactTry(a.Table, a.Multiplier, a.Correct, a.Seconds));
            if (tries.Count > Mastery.TriesThatCount)
            {
                tries.RemoveAt(0);
            }
        });
        if (read is not { } count)
        {
            return child;
        }

        child.Answers = count;
        var map = new MasteryMap();
        for (int table = Mastery.FirstTable; table <= Mastery.LastTable; table++)
        {
            for (int m = Mastery.FirstMultiplier; m <= Mastery.LastMultiplier; m++)
            {
                // Kept oldest first as they came; the state reads them newest first.
                if (latest[Index(table, m)] is { } tries)
                {
                    map.Set(table, m, Mastery.Of([.. Enumerable.Reverse(tries)]));
                }
            }
        }

        child.Map = map;
        return child;
    }

    private static int Index(int table, int multiplier) => ((table - Mastery.FirstTable) * Multipliers) + (multiplier - Mastery.FirstMultiplier);
}

/// <summary>
/// The class report's table: one row per fact of the map (2 x 2 to 12 x 11, in table order) and, for each child in
/// turn, three columns headed by their name: the fact's state, how many answers to it were right and how many were
/// given. A child whose history could not be read says so in each of their rows. RFC 4180 like the answers' table
/// (UTF-8, CR LF), and every name is made safe from being taken for a spreadsheet formula.
/// </summary>
public static class ClassCsv
{
    public const string FactColumn = "Fact";
    public const string RightSuffix = ": right";
    public const string AnswersSuffix = ": answers";

    /// <summary>What the state column says for a child whose history could not be read.</summary>
    public const string CouldNotBeRead = "could not be read";

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    public static void Write(Stream stream, IReadOnlyList<ClassChild> children)
    {
        ArgumentNullException.ThrowIfNull(stream);
        ArgumentNullException.ThrowIfNull(children);
        using var text = new StreamWriter(stream, Utf8, bufferSize: 16 * 1024, leaveOpen: true);
        text.Write(FactColumn);
        foreach (ClassChild child in children)
        {
            text.Write(',');
            text.Write(AnswerCsv.TextField(child.Name));
            text.Write(',');
            text.Write(AnswerCsv.TextField(child.Name + RightSuffix));
            text.Write(',');
            text.Write(AnswerCsv.TextField(child.Name + AnswersSuffix));
        }

        text.Write("\r\n");
        for (int table = Mastery.FirstTable; table <= Mastery.LastTable; table++)
        {
            for (int m = Mastery.FirstMultiplier; m <= Mastery.LastMultiplier; m++)
            {
                text.Write(string.Create(CultureInfo.InvariantCulture, $"{table} x {m}"));
                foreach (ClassChild child in children)
                {
                    text.Write(child.Map is { } map
                        ? string.Create(CultureInfo.InvariantCulture, $",{Mastery.Word(map[table, m])},{child.RightTo(table, m)},{child.AnswersTo(table, m)}")
                        : $",{CouldNotBeRead},,");
                }

                text.Write("\r\n");
            }
        }
    }
}

/// <summary>The class report's picture: its size for a number of children (within what can be drawn off screen), and its tree.</summary>
public interface IClassPicture
{
    (int Width, int Height) SizeFor(int children);

    void Build(Scene scene, string title, string subtitle, IReadOnlyList<ClassChild> children);
}

/// <summary>
/// A saved class report: the folder, the picture (null when it could not be made), the table, how many children it
/// covers and the names of those whose history could not be read (they have a line saying so, the rest is whole).
/// </summary>
public sealed record ClassReportFiles(string Folder, string? PictureFile, string TableFile, int Children, IReadOnlyList<string> Unread);

/// <summary>
/// The report for a teacher with a class on one computer: every child's facts side by side in one CSV table and
/// every child's map side by side in one PNG picture, saved into the report folder under dated names as the single
/// report is. The histories are read on a worker, one streamed pass each, so thirty of them never hold a frame.
/// </summary>
public static class ClassReport
{
    public const string PicturePrefix = "times-tables-class-maps-";
    public const string TablePrefix = "times-tables-class-";

    /// <summary>
    /// Reads every member's history and writes the table on a worker, draws the picture on the main thread from what
    /// was read, and encodes and writes it on a worker again; <paramref name="done"/> runs on the main thread with the files, or
    /// null (with a warning in the log) when the folder could not take the table.
    /// </summary>
    public static void Start(Runtime runtime, IReadOnlyList<ClassMember> members, IClassPicture picture, Action<ClassReportFiles?> done)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(members);
        ArgumentNullException.ThrowIfNull(picture);
        ArgumentNullException.ThrowIfNull(done);
        History history = History.Of(runtime);
        Log log = runtime.Log;
        MainThreadQueue mainThread = runtime.MainThread;
        DateTime now = LocalNow(history);
        ClassMember[] copy = [.. members];
        _ = Task.Run(() => ProgressReport.Guarded(log, () => WriteTable(history.ReportFolder, copy, now, log))).ContinueWith(
            table => mainThread.Post(() =>
            {
                if (table.Result is not { } written)
                {
                    done(null);
                    return;
                }

                Func<byte[]?>? png = DrawPng(runtime, picture, written.Children, Subtitle(now, written.Children.Count), log);
                if (png is null)
                {
                    done(written.Files(pictureWritten: false));
                    return;
                }

                _ = Task.Run(() => ProgressReport.Guarded(log, () => ProgressReport.WritePicture(written.PictureFile, png, log))).ContinueWith(
                    map => mainThread.Post(() => done(written.Files(map.Result))),
                    TaskScheduler.Default);
            }),
            TaskScheduler.Default);
    }

    /// <summary>The same report with every step on the calling thread (for tools and tests).</summary>
    public static ClassReportFiles? Save(Runtime runtime, IReadOnlyList<ClassMember> members, IClassPicture picture)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(members);
        ArgumentNullException.ThrowIfNull(picture);
        History history = History.Of(runtime);
        DateTime now = LocalNow(history);
        if (WriteTable(history.ReportFolder, members, now, runtime.Log) is not { } written)
        {
            return null;
        }

        Func<byte[]?>? png = DrawPng(runtime, picture, written.Children, Subtitle(now, written.Children.Count), runtime.Log);
        return written.Files(png is not null && ProgressReport.WritePicture(written.PictureFile, png, runtime.Log));
    }

    /// <summary>The picture's tree, built and drawn in a frame off screen of the picture's size (not yet encoded). The caller disposes it.</summary>
    public static OffscreenFrame Draw(Runtime runtime, IClassPicture picture, IReadOnlyList<ClassChild> children, string subtitle)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(picture);
        ArgumentNullException.ThrowIfNull(children);
        (int width, int height) = picture.SizeFor(children.Count);
        var frame = new OffscreenFrame(runtime, width, height);
        try
        {
            frame.Draw(scene => picture.Build(scene, Title, subtitle, children));
            return frame;
        }
        catch
        {
            frame.Dispose();
            throw;
        }
    }

    public static string Title => Texts.Get(TextName.ClassReportTitle);

    /// <summary>"Saved 2026-03-14 12:00, 3 children".</summary>
    public static string Subtitle(DateTime savedAt, int children) =>
        Texts.Format(TextName.ClassReportSubtitle, Texts.Minute(savedAt), Texts.Count(children, TextName.ChildOne, TextName.ChildFew, TextName.ChildMany));

    private static DateTime LocalNow(History history) => TimeZoneInfo.ConvertTime(history.Now(), TimeZoneInfo.Local).DateTime;

    // Each child's history read in turn, then the table written under its temporary name and renamed into place.
    private static WrittenTable? WriteTable(string folder, IReadOnlyList<ClassMember> members, DateTime now, Log log)
    {
        var children = new List<ClassChild>(members.Count);
        foreach (ClassMember member in members)
        {
            ClassChild child = ClassChild.Read(member);
            if (child.Map is null)
            {
                log.Warning($"The class report could not read {member.History.Location}; {member.Name} has a line saying so.", "history");
            }

            children.Add(child);
        }

        try
        {
            Directory.CreateDirectory(folder);
            string[] names = ReportPaths.FreeNames(folder, now, (PicturePrefix, "png"), (TablePrefix, "csv"));
            return ReportPaths.WriteWhole(names[1], file =>
            {
                ClassCsv.Write(file, children);
                return new WrittenTable(folder, names[0], names[1], children);
            });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or SecurityException)
        {
            log.Warning($"The class report could not be saved in {folder}: {e.Message}", "history");
            return null;
        }
    }

    // Null, with a warning, when there is no drawing off screen here or it failed: the table is worth saving alone.
    private static Func<byte[]?>? DrawPng(Runtime runtime, IClassPicture picture, IReadOnlyList<ClassChild> children, string subtitle, Log log) =>
        ProgressReport.RenderPicture(runtime, () => Draw(runtime, picture, children, subtitle), "The class report's picture", "the table is saved without it", log);

    private sealed record WrittenTable(string Folder, string PictureFile, string TableFile, IReadOnlyList<ClassChild> Children)
    {
        public ClassReportFiles Files(bool pictureWritten) => new(
            Folder,
            pictureWritten ? PictureFile : null,
            TableFile,
            Children.Count,
            [.. Children.Where(c => c.Map is null).Select(c => c.Name)]);
    }
}
