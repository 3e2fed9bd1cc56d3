using System.Diagnostics;
using System.Globalization;

namespace DesktopTests.Window;

/// <summary>A private virtual X screen for one test, so window tests can run side by side.</summary>
public sealed class XvfbServer : IDisposable
{
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(30);

    private readonly Process _process;
    private bool _disposed;

    private XvfbServer(Process process, string display)
    {
        _process = process;
        ProcessId = process.Id;
        Display = display;
    }

    /// <summary>The DISPLAY value that reaches this server, like ":3".</summary>
    public string Display { get; }

    public int ProcessId { get; }

    public static XvfbServer Start(string xvfbPath, int width = 1920, int height = 1080)
    {
        var info = new ProcessStartInfo(xvfbPath)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };

        // With -displayfd the server itself picks a free display number (no race between tests) and writes it
        // to the given descriptor once it accepts connections: here, its standard output.
        foreach (string arg in new[] { "-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp", "-noreset" })
        {
            info.ArgumentList.Add(arg);
        }

        var process = Process.Start(info) ?? throw new InvalidOperationException($"Could not start {xvfbPath}.");
        var errors = new System.Text.StringBuilder();
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
            {
                lock (errors)
                {
                    errors.AppendLine(e.Data);
                }
            }
        };
        process.BeginErrorReadLine();

        Task<string?> firstLine = process.StandardOutput.ReadLineAsync();
        if (!firstLine.Wait(StartTimeout) || !int.TryParse(firstLine.Result, NumberStyles.None, CultureInfo.InvariantCulture, out int number))
        {
            KillQuietly(process);
            string said;
            lock (errors)
            {
                said = errors.ToString();
            }

            throw new InvalidOperationException($"Xvfb did not report a display within {StartTimeout.TotalSeconds} s. It said:\n{said}");
        }

        return new XvfbServer(process, ":" + number.ToString(CultureInfo.InvariantCulture));
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        try
        {
            KillQuietly(_process);
        }
        finally
        {
            _process.Dispose();
        }
    }

    internal static void KillQuietly(Process process)
    {
        try
        {
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
                process.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Exiting as we asked; nothing more to do.
        }
    }
}
