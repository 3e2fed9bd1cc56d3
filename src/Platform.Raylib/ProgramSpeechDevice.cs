using System.Diagnostics;

namespace Platform.Raylib;

/// <summary>
/// A voice that is a program: each utterance is one run of it, started without a shell with the text as its own
/// argument and killed to stop. Starting and stopping happen on a worker thread, one request after another, so a
/// frame never waits and a new utterance always ends the old one first. With the program missing there is no voice,
/// and a voice that fails to start is reported once and then treated as missing.
/// </summary>
public abstract class ProgramSpeechDevice : ISpeechDevice, IDisposable
{
    private readonly object _gate = new();
    private readonly Queue<Request> _requests = new();
    private readonly Log? _log;
    private Process? _speaking;
    private bool _working;
    private bool _disposed;
    private volatile string? _failure;
    private bool _failureLogged;

    /// <param name="name">The program's name, looked up in PATH when <paramref name="program"/> is null.</param>
    /// <param name="program">The program's path.</param>
    protected ProgramSpeechDevice(string name, Log? log, string? program)
    {
        _log = log;
        Program = program is null ? FindInPath(name) : File.Exists(program) ? program : null;
    }

    public virtual bool HasVoice => Program is not null && _failure is null;

    /// <summary>The program's path; null when it is missing.</summary>
    protected string? Program { get; }

    public void Speak(string text, string language, float volume)
    {
        ArgumentNullException.ThrowIfNull(text);
        ReportFailure();
        if (!HasVoice || volume <= 0 || string.IsNullOrWhiteSpace(text))
        {
            Stop();
            return;
        }

        Enqueue(new Request(text, language, volume));
    }

    public void Stop()
    {
        ReportFailure();
        if (Program is not null)
        {
            Enqueue(null);
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
            _requests.Clear();
        }

        EndSpeaking();
        GC.SuppressFinalize(this);
    }

    /// <summary>The arguments one utterance is spoken with, worked out on the worker; null when this voice cannot say it.</summary>
    protected abstract IReadOnlyList<string>? ArgumentsFor(string text, string language, float volume);

    private void Enqueue(Request? request)
    {
        lock (_gate)
        {
            if (_disposed)
            {
                return;
            }

            // Only the latest wish counts: what was asked before it would be cut off at once anyway.
            _requests.Clear();
            _requests.Enqueue(request ?? Request.Silence);
            if (_working)
            {
                return;
            }

            _working = true;
        }

        _ = Task.Run(Work);
    }

    private void Work()
    {
        while (true)
        {
            Request request;
            lock (_gate)
            {
                if (_requests.Count == 0 || _disposed)
                {
                    _working = false;
                    return;
                }

                request = _requests.Dequeue();
            }

            EndSpeaking();
            if (request != Request.Silence && _failure is null && ArgumentsFor(request.Text, request.Language, request.Volume) is { } arguments)
            {
                Start(arguments);
            }
        }
    }

    private void Start(IReadOnlyList<string> arguments)
    {
        var start = new ProcessStartInfo(Program!)
        {
            UseShellExecute = false,
            RedirectStandardInput = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            CreateNoWindow = true,
        };
        foreach (string argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        try
        {
            Process process = Process.Start(start) ?? throw new InvalidOperationException("it did not start");
            // Nobody reads what it prints; draining keeps a full pipe from stalling it.
            process.OutputDataReceived += static (_, _) => { };
            process.ErrorDataReceived += static (_, _) => { };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            bool late;
            lock (_gate)
            {
                late = _disposed;
                _speaking = process;
            }

            if (late)
            {
                EndSpeaking();
            }
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            _failure = e.Message;
        }
    }

    private void EndSpeaking()
    {
        Process? process;
        lock (_gate)
        {
            process = _speaking;
            _speaking = null;
        }

        if (process is null)
        {
            return;
        }

        try
        {
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
                process.WaitForExit(1000);
            }
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            // It ended by itself between the question and the kill.
        }
        finally
        {
            process.Dispose();
        }
    }

    // Called on the frame's thread, where the log may be written.
    private void ReportFailure()
    {
        if (_failure is { } failure && !_failureLogged)
        {
            _failureLogged = true;
            _log?.Warning($"The voice could not speak ({failure}); carrying on without it.", "speech");
        }
    }

    private static string? FindInPath(string name)
    {
        foreach (string folder in (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = Path.Combine(folder, name);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }

    private sealed record Request(string Text, string Language, float Volume)
    {
        public static readonly Request Silence = new(string.Empty, string.Empty, 0);
    }
}
