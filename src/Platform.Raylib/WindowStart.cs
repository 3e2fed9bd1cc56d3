using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Platform.Raylib;

/// <summary>
/// Opens raylib's window while listening to raylib's log. When raylib's platform layer fails to start (GLFW cannot
/// reach the display, finds no monitor, or cannot make an OpenGL 3.3 context) raylib 5.5 says so in one log line
/// and carries on into its first OpenGL call, through a null function pointer: the process dies there. So the
/// line it says first is the last chance to explain, and the process ends here, with the game's own message.
/// </summary>
internal static unsafe partial class WindowStart
{
    /// <summary>The exit code of a process whose window could not be opened; the program's own is the same.</summary>
    public const int FailedExitCode = 1;

    private const int MessageBytes = 1024;

    // What raylib 5.5 logs just before it would crash, and what that means for the player.
    private static readonly (string Line, string Meaning)[] Fatal =
    [
        ("GLFW: Failed to initialize GLFW", "connecting to the display failed although it answered a moment before: it may accept only one connection at a time, or it may have just gone away"),
        ("GLFW: Failed to get primary monitor", "the display reports no monitor"),
        ("GLFW: Failed to initialize Window", "no OpenGL 3.3 window could be made: check that the graphics driver supports OpenGL 3.3"),
        ("GLAD: Cannot load OpenGL extensions", "the graphics driver gave no OpenGL 3.3 functions: check that it supports OpenGL 3.3"),
    ];

    private static readonly Lock Gate = new();
    private static Log? _log;
    private static string _display = string.Empty;
    private static string? _lastGlfwError;
    private static readonly List<string> HeldErrors = [];

    /// <summary>Opens the window; ends the process with <see cref="FailedExitCode"/> and one error line when raylib cannot.</summary>
    public static void InitWindow(Log log, int width, int height, string title)
    {
        lock (Gate)
        {
            _log = log;
            _display = Environment.GetEnvironmentVariable("DISPLAY") ?? string.Empty;
            _lastGlfwError = null;
            HeldErrors.Clear();
            Rl.SetTraceLogCallback(&OnTrace);
            try
            {
                Rl.InitWindow(width, height, title);
            }
            finally
            {
                // Back to raylib's own printing for everything after the start.
                Rl.SetTraceLogCallback(null);
                _log = null;
            }

            // Held so that a failed start says it all in its one line; after a good start they are only news.
            foreach (string error in HeldErrors)
            {
                log.Warning("raylib: " + error);
            }
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnTrace(int level, sbyte* format, sbyte* args)
    {
        string line = Format(format, args);
        Log? log = _log;
        foreach ((string fatal, string meaning) in Fatal)
        {
            if (line.StartsWith(fatal, StringComparison.Ordinal))
            {
                string said = _lastGlfwError is null ? fatal : $"{fatal}: {_lastGlfwError}";

                // GLFW checks the display's GLX (its version) as it starts; a refusal is about the driver, not the connection.
                string why = _lastGlfwError?.StartsWith("GLX", StringComparison.Ordinal) == true && fatal == Fatal[0].Line
                    ? "the display's OpenGL (GLX) is too old for the game's window: check that the graphics driver supports OpenGL 3.3"
                    : !Glx.IsX11 && fatal == Fatal[0].Line ? "the system's windowing would not start: check that a graphics driver with OpenGL 3.3 is installed"
                    : meaning;
                // Only X11 has a display to name; Windows and macOS have one desktop.
                string where = Glx.IsX11 && _display.Length > 0 ? $" on the X display \"{_display}\"" : string.Empty;
                log?.Error($"Could not open the game window{where}: {why} (raylib: {said}).");
                Console.Out.Flush();
                Console.Error.Flush();
                Environment.Exit(FailedExitCode);
            }
        }

        const string glfwError = "GLFW: Error: ";
        if (line.StartsWith(glfwError, StringComparison.Ordinal))
        {
            int description = line.IndexOf("Description: ", StringComparison.Ordinal);
            _lastGlfwError = description >= 0 ? line[(description + "Description: ".Length)..] : line[glfwError.Length..];
            HeldErrors.Add(line);
            return;
        }

        LogLevel ours = level >= (int)TraceLogLevel.Error ? LogLevel.Error : level >= (int)TraceLogLevel.Warning ? LogLevel.Warning : LogLevel.Info;
        log?.Write(ours, "raylib: " + line, null);
    }

    private static string Format(sbyte* format, sbyte* args)
    {
        if (format is null)
        {
            return string.Empty;
        }

        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD() || OperatingSystem.IsMacOS())
        {
            try
            {
                byte* buffer = stackalloc byte[MessageBytes];
                int written = VsnPrintf(buffer, MessageBytes, format, args);
                if (written >= 0)
                {
                    return Marshal.PtrToStringUTF8((nint)buffer) ?? string.Empty;
                }
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                // The format alone still names what happened.
            }
        }

        return Marshal.PtrToStringUTF8((nint)format) ?? string.Empty;
    }

    // A va_list reaches the callback as a pointer on the platforms above, and is passed on as one.
    [LibraryImport("libc", EntryPoint = "vsnprintf")]
    private static partial int VsnPrintf(byte* buffer, nuint size, sbyte* format, sbyte* args);
}
