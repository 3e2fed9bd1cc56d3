using System.Runtime.InteropServices;
using System.Text;
using Platform;
using Platform.Storage;

namespace TimesTablesApp;

/// <summary>
/// Where the program's messages go: standard error always, and on systems whose programs are started with no
/// console (Windows from Explorer, macOS from Finder) a log file as well, so a parent's report of a problem has
/// something to show. A Windows program attaches to the console it was started from, if any, before writing.
/// </summary>
internal static partial class ProgramLog
{
    public const string FileName = "times-tables.log";

    // One start's worth of messages is a few kilobytes; past this the older half of the history is dropped.
    private const long KeptBytes = 1 << 20;

    /// <summary>Attaches to the parent's console on Windows; call before anything is written to the console.</summary>
    public static void AttachConsole()
    {
        if (OperatingSystem.IsWindows())
        {
            // Fails harmlessly when there is no parent console, or when the output is already redirected to a pipe or file.
            _ = AttachConsole(AttachParentProcess);
        }
    }

    /// <summary>The sink for this run, with the log file <see cref="PathFor"/> names when it can be opened.</summary>
    public static ILogSink Open(UserPlaces places, out string? problem)
    {
        problem = null;
        var console = new ConsoleLogSink();
        if (PathFor(places) is not string path)
        {
            return console;
        }

        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            if (File.Exists(path) && new FileInfo(path).Length > KeptBytes)
            {
                File.Move(path, path + ".old", overwrite: true);
            }

            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            return new Both(console, new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"The log file {path} cannot be written ({e.Message}); messages go to the console only.";
            return console;
        }
    }

    /// <summary>The log file on this system, or null where the console is enough.</summary>
    public static string? PathFor(UserPlaces places)
    {
        ArgumentNullException.ThrowIfNull(places);
        return places.LogRoot is string root ? Path.Combine(root, "times-tables", FileName) : null;
    }

    private const uint AttachParentProcess = unchecked((uint)-1);

    [LibraryImport("kernel32.dll", EntryPoint = "AttachConsole")]
    private static partial int AttachConsole(uint processId);

    private sealed class Both(ConsoleLogSink console, StreamWriter file) : ILogSink
    {
        private readonly object _gate = new();

        public void Write(LogLevel level, string message, object? context)
        {
            console.Write(level, message, context);
            string line = ConsoleLogSink.Line(level, message, context);
            lock (_gate)
            {
                try
                {
                    file.WriteLine($"{DateTimeOffset.Now:yyyy-MM-dd HH:mm:ss.fff} {line}");
                }
                catch (Exception e) when (e is IOException or ObjectDisposedException)
                {
                    // A full disk stops the file, never the game; the console still has the message.
                }
            }
        }
    }
}
