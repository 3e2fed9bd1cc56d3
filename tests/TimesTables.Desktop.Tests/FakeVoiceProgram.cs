using System.Globalization;
using System.Runtime.Versioning;

namespace DesktopTests;

/// <summary>
/// A stand-in for a voice program in a folder of its own: it prints <c>listing</c> when asked for its voices
/// (<c>-v ?</c>), and otherwise writes down its arguments and talks (sleeps) until it is killed.
/// </summary>
[SupportedOSPlatform("linux")]
public sealed class FakeVoiceProgram : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    public FakeVoiceProgram(string name, string listing = "")
    {
        Folder = Directory.CreateTempSubdirectory("voice-").FullName;
        Path = System.IO.Path.Combine(Folder, name);
        File.WriteAllText(Path, $"""
            #!/bin/sh
            if [ "$1" = "-v" ] && [ "$2" = "?" ]; then
            cat <<'LIST'
            {listing}
            LIST
            exit 0
            fi
            printf '%s\0' "$@" > "{Folder}/$$.tmp" && mv "{Folder}/$$.tmp" "{Folder}/$$.args"
            exec sleep 60
            """.Replace("\r", string.Empty, StringComparison.Ordinal));
        File.SetUnixFileMode(Path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    public string Folder { get; }

    public string Path { get; }

    /// <summary>Every run so far that was asked to speak.</summary>
    public IEnumerable<Run> Runs => Directory.GetFiles(Folder, "*.args").Select(file =>
        new Run(int.Parse(System.IO.Path.GetFileNameWithoutExtension(file), CultureInfo.InvariantCulture), File.ReadAllText(file).Split('\0')[..^1]));

    public void Dispose() => Directory.Delete(Folder, recursive: true);

    /// <summary>A run other than those already <paramref name="seen"/>, once it has begun.</summary>
    public Run WaitForRun(params int[] seen)
    {
        Run? found = null;
        WaitUntil(() => (found = Runs.FirstOrDefault(r => !seen.Contains(r.Pid))) is not null, "the voice program was not run");
        return found!;
    }

    public static bool Alive(int pid) =>
        File.Exists($"/proc/{pid}/stat") && !File.ReadAllText($"/proc/{pid}/stat").Contains(") Z ", StringComparison.Ordinal);

    public static void WaitUntil(Func<bool> condition, string failure)
    {
        DateTime until = DateTime.UtcNow + Patience;
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < until, failure);
            Thread.Sleep(20);
        }
    }

    public sealed record Run(int Pid, string[] Arguments);
}
