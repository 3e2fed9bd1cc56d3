using System.Diagnostics;
using Platform;

namespace VorlaStandardClasses;

/// <summary>
/// The debug log facade. Calls exist only where the caller is compiled with VORLA_DEBUG (the compiler
/// drops the call and its arguments elsewhere); output exists only in builds of this assembly with
/// DEVELOPMENT_BUILD. A release build defines neither and logs nothing through here.
/// </summary>
public static class VorlaDebug
{
    /// <summary>Whether this build writes what reaches it (a development build).</summary>
    public static bool OutputEnabled =>
#if DEVELOPMENT_BUILD
        true;
#else
        false;
#endif

    // Messages go to the log of the runtime that is stepping, so two games in one process keep theirs apart.
    private static Log? target => Runtime.Current?.Log;

    [Conditional("VORLA_DEBUG")]
    public static void Log(string logMsg) => OutputDebugLog(logMsg);

    [Conditional("VORLA_DEBUG")]
    public static void LogFormat(string format, params object?[] args) => OutputLogFormat(format, args);

    [Conditional("VORLA_DEBUG")]
    public static void LogWarning(string logMsg) => OutputWarningLog(logMsg);

    [Conditional("VORLA_DEBUG")]
    public static void LogWarningFormat(string format, params object?[] args) => OutputWarningLogFormat(format, args);

    [Conditional("VORLA_DEBUG")]
    public static void LogError(object? message) => OutputErrorLog(message);

    [Conditional("VORLA_DEBUG")]
    public static void LogError(object? message, Node? context) => OutputErrorLogWithTwoParams(message, context);

    [Conditional("VORLA_DEBUG")]
    public static void LogErrorFormat(string format, params object?[] args) => OutputErrorLogFormat(format, args);

    [Conditional("DEVELOPMENT_BUILD")]
    private static void OutputDebugLog(string logMsg) => target?.Info(logMsg);

    [Conditional("DEVELOPMENT_BUILD")]
    private static void OutputLogFormat(string format, object?[] args) => target?.Format(LogLevel.Info, format, args);

    [Conditional("DEVELOPMENT_BUILD")]
    private static void OutputWarningLog(string logMsg) => target?.Warning(logMsg);

    [Conditional("DEVELOPMENT_BUILD")]
    private static void OutputWarningLogFormat(string format, object?[] args) => target?.Format(LogLevel.Warning, format, args);

    [Conditional("DEVELOPMENT_BUILD")]
    private static void OutputErrorLog(object? message) => target?.Error(message?.ToString() ?? "null");

    [Conditional("DEVELOPMENT_BUILD")]
    private static void OutputErrorLogWithTwoParams(object? message, Node? context) => target?.Error(message?.ToString() ?? "null", context);

    [Conditional("DEVELOPMENT_BUILD")]
    private static void OutputErrorLogFormat(string format, object?[] args) => target?.Format(LogLevel.Error, format, args);
}
