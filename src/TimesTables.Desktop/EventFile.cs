using Platform;

namespace TimesTablesApp;

/// <summary>
/// A developer tool: writes every line of the game's events to a file as it happens, flushed at once, so
/// a watching program (the window tests) sees each event without waiting for the game to end.
/// </summary>
public sealed class EventFile
{
    private readonly Runtime _runtime;
    private readonly string _path;
    private StreamWriter? _writer;

    private EventFile(Runtime runtime, string path, StreamWriter writer)
    {
        _runtime = runtime;
        _path = path;
        _writer = writer;
    }

    public static void Attach(Runtime runtime, string path)
    {
        StreamWriter writer;
        try
        {
            // Shared for reading, so the watcher can follow the file while the game writes it.
            var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            writer = new StreamWriter(stream) { AutoFlush = true, NewLine = "\n" };
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            runtime.Log.Warning($"Could not open the events file {path}: {ex.Message}. The game plays on without it.");
            return;
        }

        var file = new EventFile(runtime, path, writer);
        GameEvents.Of(runtime).Reported.Add(file.Write);
    }

    private void Write(string line)
    {
        if (_writer is null)
        {
            return;
        }

        try
        {
            _writer.WriteLine(line);
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException)
        {
            _runtime.Log.Warning($"Could not write to the events file {_path}: {ex.Message}. No more events are written.");
            _writer = null;
        }
    }
}
