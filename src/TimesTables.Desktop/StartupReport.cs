using System.Diagnostics;
using System.Globalization;
using Platform;

namespace TimesTablesApp;

/// <summary>
/// Logs "first frame after N ms" once the first scene's first frame is on screen, counted from the start of
/// the process, so start-up time can be watched from the outside like any other log line.
/// </summary>
internal static class StartupReport
{
    /// <summary>Wraps the loop's stop check: the loop asks it before each frame, so just after the previous one was presented.</summary>
    public static Func<bool> Watch(Runtime runtime, Func<bool>? stop)
    {
        GameEvents events = GameEvents.Of(runtime);
        bool drawn = false, reported = false;

        // Asked of the system now, on a worker, so that the line goes out as soon as the frame is up.
        Task<DateTime> started = Task.Run(ProcessStart);
        Action<string>? onLine = null;

        // "scene NAME" comes in the frame that first draws the scene, just before that frame is presented.
        onLine = line =>
        {
            if (line.StartsWith("scene ", StringComparison.Ordinal))
            {
                drawn = true;
                events.Reported.Remove(onLine!);
            }
        };
        events.Reported.Add(onLine);
        return () =>
        {
            if (drawn && !reported)
            {
                reported = true;
                StartupTrace.Mark("first frame up");
                DateTime start = started.IsCompletedSuccessfully ? started.GetAwaiter().GetResult() : ProcessStart();
                runtime.Log.Info(string.Create(CultureInfo.InvariantCulture, $"first frame after {(DateTime.Now - start).TotalMilliseconds:0} ms"));
                StartupTrace.Mark("first frame reported");
                StartupTrace.Write();
            }

            return stop?.Invoke() ?? false;
        };
    }

    private static DateTime ProcessStart()
    {
        using Process self = Process.GetCurrentProcess();
        return self.StartTime;
    }
}
