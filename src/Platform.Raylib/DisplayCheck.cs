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
                || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out nint closePtr)
                || !NativeLibrary.TryGetExport(x11, "XQueryExtension", out nint queryPtr))
            {
                return null;
            }

            // GLFW loads the GL library itself, the GLX half of it first; found here it stays for GLFW to find.
            if (!NativeLibrary.TryLoad("libGLX.so.0", out _) && !NativeLibrary.TryLoad("libGL.so.1", out _))
            {
                return "The OpenGL library libGL.so.1 is missing (Debian: apt-get install libgl1 libgl1-mesa-dri).";
            }

            var open = (delegate* unmanaged<byte*, nint>)openPtr;
            var close = (delegate* unmanaged<nint, int>)closePtr;
            var query = (delegate* unmanaged<nint, byte*, int*, int*, int*, int>)queryPtr;
            nint connection = open(null);
            if (connection == 0)
            {
                return $"Cannot reach the X display \"{display}\": is the desktop session (or Xvfb) still running?";
            }

            try
            {
                // Asked of the server, not through the GL library: that would start the GL driver for this connection
                // (a quarter of the window's opening time) only to drop it as the connection closes. What the window
                // needs beyond GLX itself (its version, the context extensions) GLFW checks as it opens the window,
                // and a refusal ends the start with GLFW's reason (see WindowStart).
                int opcode, firstEvent, firstError;
                fixed (byte* glx = "GLX\0"u8)
                {
                    return query(connection, glx, &opcode, &firstEvent, &firstError) == 0
                        ? $"The X display \"{display}\" offers no OpenGL (GLX), which the game needs to draw."
                        : null;
                }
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
}
