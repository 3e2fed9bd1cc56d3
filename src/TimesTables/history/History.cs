using Platform;

namespace VorlaProgress;

/// <summary>
/// The progress services of one runtime: the store that keeps finished quizzes, the folder that reports are
/// saved in and the wall clock that dates answers. The program puts the real ones in place before the first
/// scene; a runtime that was given none keeps its history in memory and its reports in the temp folder, so
/// that nothing but the program ever writes into the user's own folders.
/// </summary>
public sealed class History
{
    private static readonly RuntimeLocal<History> PerRuntime = new();

    private History(IHistoryStore store, string reportFolder, Func<DateTimeOffset> now)
    {
        Store = store;
        ReportFolder = reportFolder;
        Now = now;
    }

    public IHistoryStore Store { get; }

    /// <summary>The folder that reports go into (made when the first one is saved).</summary>
    public string ReportFolder { get; }

    public Func<DateTimeOffset> Now { get; }

    /// <summary>Gives the runtime its history services, replacing any it had.</summary>
    public static History Use(Runtime runtime, IHistoryStore store, string reportFolder, Func<DateTimeOffset>? now = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(store);
        ArgumentException.ThrowIfNullOrEmpty(reportFolder);
        var history = new History(store, reportFolder, now ?? (() => DateTimeOffset.UtcNow));
        PerRuntime.Set(runtime, history);
        return history;
    }

    /// <summary>The runtime's services; one with a history in memory when it was given none.</summary>
    public static History Of(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return PerRuntime.Get(runtime)
            ?? Use(runtime, SqliteHistoryStore.InMemory(runtime.Log), Path.Combine(Path.GetTempPath(), "times-tables-reports"));
    }
}
