using System.Diagnostics;
using System.Text.Json;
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
public sealed class WineWindowTests : IDisposable
{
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
        // A home of its own too: a new prefix links Documents and the other shell folders to the Unix home.
        string home = Path.Combine(_work, "home");
        Directory.CreateDirectory(home);
        var wine = new Dictionary<string, string> { ["WINEPREFIX"] = Prefix, ["WINEDEBUG"] = "-all", ["HOME"] = home };

        // A fresh prefix, made before the game starts so that its first start is not the prefix's creation.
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
            ShortQuiz.Settings);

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

        ShortQuiz.PlayThenSaveReport(game, dump);
        string windowsDocuments = @"C:\users\" + Path.GetFileName(user) + @"\Documents";
        Assert.Equal($"report saved 3 answers in {windowsDocuments}", game.WaitForEvent("report saved "));

        // Alive after the report: it still answers a close like any Windows program.
        game.RequestClose();
        Assert.Equal(0, game.WaitForExit());
        Assert.DoesNotContain(game.Lines, l => l.Text.Contains("Internal CLR error", StringComparison.Ordinal) || l.Text.StartsWith("error:", StringComparison.Ordinal));

        using (JsonDocument settings = JsonDocument.Parse(File.ReadAllText(Path.Combine(roaming, "preferences.json"))))
        {
            // Read from there (three questions); showing screens writes no setting, so the window's place, kept at the
            // close beside them, shows that the game writes there too.
            Assert.Equal(3, settings.RootElement.GetProperty("NumberOfQuestions").GetInt32());
        }

        Assert.True(File.Exists(Path.Combine(roaming, "window.json")), "the game never wrote beside its settings in " + roaming);

        Assert.True(File.Exists(Path.Combine(local, "history.db")), "no history in " + local);
        Assert.True(File.Exists(Path.Combine(local, "times-tables.log")), "no log in " + local);
        string[] reports = Directory.GetFiles(documents, ProgressReport.AnswersPrefix + "*.csv").Select(Path.GetFileName).ToArray()!;
        Assert.True(reports.Length == 1, "reports in Documents: " + string.Join(", ", reports));
    }
}
