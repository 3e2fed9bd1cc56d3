/*
 * Publishes the desktop program as a self-contained Linux build, checks the files it yields, then
 * plays a quiz with it and saves a report. Everything published goes under one temporary folder,
 * which Dispose removes after the test, once the game running from it has been disposed. Run
 * starts the publish and returns its exit code with all it printed, so that a failure shows the
 * build's own messages.
 */
using System.Diagnostics;
using DesktopTests.Window;
using Xunit.Abstractions;

namespace DesktopTests;

/// <summary>The self-contained Linux build, published from this source as the README says, started from its folder.</summary>
public sealed class PublishedBuildTests : IDisposable
{
    private readonly ITestOutputHelper _output;
    /// <summary>
    /// Holds the build folders, the published program and the layout dump, so one recursive delete
    /// clears them all.
    /// </summary>
    private readonly string _work = Path.Combine(Path.GetTempPath(), "times-tables-publish-" + Guid.NewGuid().ToString("N")[..12]);

    public PublishedBuildTests(ITestOutputHelper output) => _output = output;

    public void Dispose()
    {
        if (Directory.Exists(_work))
        {
            Directory.Delete(_work, recursive: true);
        }
    }

    [WindowFact]
    public void The_published_build_carries_its_runtime_starts_from_its_folder_and_plays_a_quiz_through_to_a_report()
    {
        string folder = Path.Combine(_work, "times-tables");

        // Its own build folders (--artifacts-path), so the source tree's build output is left alone.
        (int code, string said) = Run(
            DesktopProgram.DotnetHost(),
            "publish", Path.Combine(DesktopProgram.RepositoryRoot(), "src", "TimesTables.Desktop"), "-c", "Release", "-r", "linux-x64", "--self-contained",
            "--artifacts-path", Path.Combine(_work, "build"), "-o", folder, "-nologo");
        Assert.True(code == 0, "dotnet publish failed:\n" + said);

        string program = Path.Combine(folder, "TimesTables.Desktop");
        Assert.True(File.Exists(program), $"no {program}");
        Assert.True(File.Exists(Path.Combine(folder, "libcoreclr.so")), "the build carries no runtime");
        // A self-contained build lists its runtime under includedFrameworks; one that relies on an
        // installed runtime has a framework entry instead.
        Assert.Contains("includedFrameworks", File.ReadAllText(Path.Combine(folder, "TimesTables.Desktop.runtimeconfig.json")), StringComparison.Ordinal);

        string dump = Path.Combine(_work, "layout.json");
        using GameProcess game = GameProcess.Start(
            _output, [.. GameProcess.HurriedClock, "--screen", "menu", "--layout-dump", dump], "published", settingsJson: ShortQuiz.Settings, executable: program);
        game.WaitForEvent("scene Menu");
        game.WaitForWindow();

        // The runtime it runs on is the one in its folder, not the machine's.
        string loaded = File.ReadAllLines($"/proc/{game.ProcessId}/maps").First(line => line.EndsWith("/libcoreclr.so", StringComparison.Ordinal));
        // A line of the process's memory map starts with addresses and ends with the mapped file's
        // path, so comparing the end is enough to tell which copy was loaded.
        Assert.EndsWith(Path.Combine(folder, "libcoreclr.so"), loaded, StringComparison.Ordinal);

        // The whole way through the game, as trimmed: a quiz, its answers kept, and a report made from them.
        ShortQuiz.PlayThenSaveReport(game, dump);
        Assert.Equal($"report saved 3 answers in {game.DocumentsFolder}", game.WaitForEvent("report saved "));
        // Asked to end only after the report is saved, so the exit code covers the whole session
        // and the check for error lines includes the shutdown.
        Assert.Equal(0, game.EndGracefully());
        Assert.DoesNotContain(game.Lines, l => l.Text.StartsWith("error:", StringComparison.Ordinal));
    }

    private static (int Code, string Said) Run(string program, params string[] args)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string arg in args)
        {
            // ArgumentList passes each argument whole, so paths with spaces need no quoting.
            info.ArgumentList.Add(arg);
        }

        using Process process = Process.Start(info)!;
        // Both streams are read while the process runs: a full pipe would block the build, and the
        // wait below would run out its time.
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        Task<string> errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(5)))
        {
            // The whole tree is killed because dotnet publish starts further processes, which
            // could go on writing to the folder being deleted.
            process.Kill(entireProcessTree: true);
            return (-1, "dotnet publish took more than 5 minutes");
        }

        return (process.ExitCode, output.Result + errors.Result);
    }
}
