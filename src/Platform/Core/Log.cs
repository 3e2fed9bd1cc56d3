namespace Platform.Core;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>Where log entries end up: the console in the program, a list in tests.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message, object? context);
}

/// <summary>The runtime's log. Never throws: a failing sink must not take the game down with it.</summary>
public sealed class Log
{
    private readonly ILogSink _sink;

    public Log(ILogSink sink) => _sink = sink;

    public void Info(string message, object? context = null) => Write(LogLevel.Info, message, context);

    public void Warning(string message, object? context = null) => Write(LogLevel.Warning, message, context);

    public void Error(string message, object? context = null) => Write(LogLevel.Error, message, context);

    public void Format(LogLevel level, string format, params object?[] args)
    {
        string text;
        try
        {
            text = string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args);
        }
        catch (FormatException)
        {
            // A broken format string is still worth seeing; show it raw rather than lose the entry.
            text = format;
        }

        Write(level, text, null);
    }

    public void Write(LogLevel level, string message, object? context)
    {
        try
        {
            _sink.Write(level, message, context);
        }
        catch (Exception)
        {
            // Logging never stops the caller.
        }
    }
}

/// <summary>Writes entries to standard error, one line each, with the severity and the context's name.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly object _gate = new();

    public void Write(LogLevel level, string message, object? context)
    {
        string line = Line(level, message, context);
        lock (_gate)
        {
            Console.Error.WriteLine(line);
        }
    }

    /// <summary>One entry as a line: "warning: MESSAGE [CONTEXT]".</summary>
    public static string Line(LogLevel level, string message, object? context)
    {
        string tag = level switch
        {
            LogLevel.Warning => "warning",
            LogLevel.Error => "error",
            _ => "info",
        };
        return context is null ? $"{tag}: {message}" : $"{tag}: {message} [{context}]";
    }
}

/// <summary>Keeps every entry, for tests and for tools that show the log.</summary>
public sealed class RecordingLogSink : ILogSink
{
    private readonly List<(LogLevel Level, string Message, object? Context)> _entries = new();
    private readonly object _gate = new();

    public IReadOnlyList<(LogLevel Level, string Message, object? Context)> Entries
    {
        get
        {
            lock (_gate)
            {
                return _entries.ToArray();
            }
        }
    }

    public IEnumerable<string> Messages(LogLevel level) =>
        Entries.Where(e => e.Level == level).Select(e => e.Message);

    public void Write(LogLevel level, string message, object? context)
    {
        lock (_gate)
        {
            _entries.Add((level, message, context));
        }
    }
}
