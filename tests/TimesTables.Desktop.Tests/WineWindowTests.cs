using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using DesktopTests.Window;
using VorlaProgress;
using Xunit.Abstractions;

namespace DesktopTests;

/// <summary>
/// The published Windows build run under Wine on a private screen: a short quiz by keys, a report saved from the
/// parents' corner, and each file in the Windows folder it belongs in. Saving a report once killed the game under
/// Wine (code compiled at run time, finalized under write-xor-execute memory), so the game must live through it.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed partial class WineWindowTests : IDisposable
{
    private const string Play = "MenuCanvas/Board/PlayRow/PlayButton";
    private const string Start = "GameCanvas/InstructPanel/Card/StartButton";
    private const string BoardMenu = "GameCanvas/Scoreboard/Body/SideArea/Side/MenuButton";

    // Wine's own start (its services, then the .NET runtime loading unjitted) is slower than the Linux build's.
    private static readonly TimeSpan WineStart = TimeSpan.FromSeconds(120);

    private readonly ITestOutputHelper _output;
    private readonly string _work = Path.Combine(Path.GetTempPath(), "times-tables-wine-" + Guid.NewGuid().ToString("N")[..12]);

    public WineWindowTests(ITestOutputHelper output) => _output = output;

    private string Prefix => Path.Combine(_work, "prefix");

    public void Dispose()
    {
        // Wine's server and services outlive the game; they are this prefix's alone.
        WindowsBuild.Run("wineserver", new Dictionary<string, string> { ["WINEPREFIX"] = Prefix }, "-k");
        try
        {
            Directory.Delete(_work, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }

    [WineFact]
    public void The_Windows_build_plays_a_quiz_and_saves_a_report_under_Wine_keeping_each_file_in_its_Windows_folder()
    {
        string exe = Path.Combine(WindowsBuild.Ensure(), "TimesTables.Desktop.exe");
        var wine = new Dictionary<string, string> { ["WINEPREFIX"] = Prefix, ["WINEDEBUG"] = "-all" };

        // A fresh prefix, made before the game starts so that its first start is not the prefix's creation.
        Directory.CreateDirectory(_work);
        var made = Stopwatch.StartNew();
        (int code, string said) = WindowsBuild.Run("wineboot", wine, "-i");
        Assert.True(code == 0, "wineboot failed:\n" + said);
        WindowsBuild.Run("wineserver", wine, "-w");
        _output.WriteLine($"Wine prefix made in {made.Elapsed.TotalSeconds:0.0} s");

        string user = Directory.GetDirectories(Path.Combine(Prefix, "drive_c", "users")).Single(d => Path.GetFileName(d) != "Public");
        string roaming = Path.Combine(user, "AppData", "Roaming", "times-tables");
        string local = Path.Combine(user, "AppData", "Local", "times-tables");
        string documents = Path.Combine(user, "Documents");
        Directory.CreateDirectory(roaming);
        File.WriteAllText(
            Path.Combine(roaming, "preferences.json"),
            """{"NumberOfQuestions":3,"PracticeQuestionEnabled":0,"SecondsPerQuestion":0,"PlayerUsingCustomSettings":1}""");

        string events = Path.Combine(_work, "events");
        string dump = Path.Combine(_work, "layout.json");
        var environment = new Dictionary<string, string?>(wine.ToDictionary(p => p.Key, p => (string?)p.Value))
        {
            // Wine hands the Unix environment on; the XDG folders would win over the Windows ones.
            ["XDG_CONFIG_HOME"] = null,
            ["XDG_DATA_HOME"] = null,
            ["XDG_DOCUMENTS_DIR"] = null,
        };
        using GameProcess game = GameProcess.Start(
            _output,
            [exe, .. GameProcess.HurriedClock, "--screen", "Menu", "--layout-dump", dump],
            name: "wine",
            environment: environment,
            configHome: events,
            executable: WindowEnvironment.Wine);
        var started = Stopwatch.StartNew();
        game.WaitForEvent("scene Menu", WineStart);
        _output.WriteLine($"menu shown {started.Elapsed.TotalSeconds:0.0} s after Wine was started");
        game.WaitForWindow();

        LayoutFile.WaitForSettled(game, dump, Play);
        game.Key("Tab");
        game.Key("shift+Tab");
        game.Key("Return");
        Assert.Equal("quiz 3 questions, no countdown", game.WaitForEvent("quiz "));
        LayoutFile.WaitForSettled(game, dump, Start);
        game.Key("Return");
        for (int i = 1; i <= 3; i++)
        {
            Match m = QuestionLine().Match(game.WaitForEvent($"question {i} "));
            Assert.True(m.Success);
            game.WaitForEvent($"ready {i}");
            string given = (int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) * int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture)).ToString(CultureInfo.InvariantCulture);
            game.Type(given);
            Thread.Sleep(TimeSpan.FromMilliseconds(200));
            game.Key("Return");
            Assert.EndsWith("right", game.WaitForEvent($"answer {i} "), StringComparison.Ordinal);
        }

        game.WaitForEvent("board 3 right out of 3");
        LayoutFile.WaitForSettled(game, dump, BoardMenu);
        game.Key("Return");
        game.WaitForEvent("scene Menu");

        var layout = ParentsCornerWindow.Open(game, dump);
        ParentsCornerWindow.Click(game, layout, ParentsCornerWindow.CornerActions + "/ReportButton");
        string windowsDocuments = @"C:\users\" + Path.GetFileName(user) + @"\Documents";
        Assert.Equal($"report saved 3 answers in {windowsDocuments}", game.WaitForEvent("report saved "));

        // Alive after the report: it still answers a close like any Windows program.
        game.RequestClose();
        Assert.Equal(0, game.WaitForExit());
        Assert.DoesNotContain(game.Lines, l => l.Text.Contains("Internal CLR error", StringComparison.Ordinal) || l.Text.StartsWith("error:", StringComparison.Ordinal));

        using (JsonDocument settings = JsonDocument.Parse(File.ReadAllText(Path.Combine(roaming, "preferences.json"))))
        {
            // Read from there (three questions) and written back there by the game (with the keys it adds).
            Assert.Equal(3, settings.RootElement.GetProperty("NumberOfQuestions").GetInt32());
            Assert.True(settings.RootElement.TryGetProperty("KeypadPlacement", out _), "the game never wrote its settings in " + roaming);
        }

        Assert.True(File.Exists(Path.Combine(local, "history.db")), "no history in " + local);
        Assert.True(File.Exists(Path.Combine(local, "times-tables.log")), "no log in " + local);
        Assert.Single(Directory.GetFiles(documents, ProgressReport.AnswersPrefix + "*.csv"));
    }

    [GeneratedRegex(@"^question \d+ (\d+) x (\d+)$")]
    private static partial Regex QuestionLine();
}
