using System.Runtime.InteropServices;

namespace Platform.Raylib;

/// <summary>
/// Checks that a window can be opened before raylib tries: raylib carries on after a failed start and crashes
/// in its first OpenGL call, so a missing display must be caught here to be explained.
/// </summary>
internal static unsafe class DisplayCheck
{
    /// <summary>What stands in the way of opening a window, or null when nothing visible does.</summary>
    public static string? Problem()
    {
        // Raylib's Linux build talks to X11 only (a Wayland desktop provides X11 through Xwayland).
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }

        string display = Environment.GetEnvironmentVariable("DISPLAY") ?? string.Empty;
        if (display.Length == 0)
        {
            return "No display is set (DISPLAY is empty): start the game from a desktop session, or under xvfb-run.";
        }

        if (!NativeLibrary.TryLoad("libX11.so.6", out nint x11))
        {
            return "The X11 library libX11.so.6 is missing (Debian: apt-get install libx11-6).";
        }

        try
        {
            if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out nint openPtr)
                || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out nint closePtr))
            {
                return null;
            }

            var open = (delegate* unmanaged<byte*, nint>)openPtr;
            var close = (delegate* unmanaged<nint, int>)closePtr;
            nint connection = open(null);
            if (connection == 0)
            {
                return $"Cannot reach the X display \"{display}\": is the desktop session (or Xvfb) still running?";
            }

            try
            {
                return GlxProblem(connection, display);
            }
            finally
            {
                close(connection);
            }
        }
        finally
        {
            NativeLibrary.Free(x11);
        }
    }

    private static string? GlxProblem(nint connection, string display)
    {
        // GLVND's GLX library where it is installed, as the window itself loads it; the old all-in-one libGL else.
        if (!NativeLibrary.TryLoad("libGLX.so.0", out nint gl) && !NativeLibrary.TryLoad("libGL.so.1", out gl))
        {
            return "The OpenGL library (libGLX.so.0 or libGL.so.1) is missing (Debian: apt-get install libgl1 libgl1-mesa-dri).";
        }

        try
        {
            if (!NativeLibrary.TryGetExport(gl, "glXQueryExtension", out nint queryPtr))
            {
                return null;
            }

            var query = (delegate* unmanaged<nint, int*, int*, int>)queryPtr;
            int error, eventBase;
            return query(connection, &error, &eventBase) == 0
                ? $"The X display \"{display}\" offers no OpenGL (GLX), which the game needs to draw."
                : null;
        }
        finally
        {
            // Raylib loads libGL itself right after; unloading our reference leaves its own in place.
            NativeLibrary.Free(gl);
        }
    }
}
