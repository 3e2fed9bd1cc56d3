using System.Diagnostics;
using System.Globalization;

namespace Platform.Core;

/// <summary>
/// Marks on the way from the process's start to its first frame, for finding where that time goes. Off unless
/// <see cref="Variable"/> is 1; then each mark keeps its moment and thread, and <see cref="Write"/> prints them to
/// standard error once the first frame is up, so that printing never delays what it measures.
/// </summary>
public static class StartupTrace
{
    public const string Variable = "TIMES_TABLES_TRACE_START";

    private static readonly bool On = Environment.GetEnvironmentVariable(Variable) == "1";

    // Made only when on: its generic code would be compiled as the program starts, trace or not.
    private static readonly List<(long At, int Thread, string What)>? Marks = On ? [] : null;

    public static bool Enabled => On;

    public static void Mark(string what)
    {
        if (Marks is null)
        {
            return;
        }

        long at = Stopwatch.GetTimestamp();
        lock (Marks)
        {
            Marks.Add((at, Environment.CurrentManagedThreadId, what));
        }
    }

    /// <summary>Prints the marks so far, in ms from the process's start, and forgets them.</summary>
    public static void Write()
    {
        if (Marks is null)
        {
            return;
        }

        // The process's start in the same clock: now on both clocks, less the time the process has run.
        using Process self = Process.GetCurrentProcess();
        double sinceStart = (DateTime.Now - self.StartTime).TotalMilliseconds;
        long now = Stopwatch.GetTimestamp();
        lock (Marks)
        {
            foreach ((long at, int thread, string what) in Marks)
            {
                double ms = sinceStart - Stopwatch.GetElapsedTime(at, now).TotalMilliseconds;
                Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"trace: {ms,7:0.0} ms  [{thread,2}] {what}"));
            }

            Marks.Clear();
        }
    }
}
