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
            var defaultScreen = NativeLibrary.TryGetExport(x11, "XDefaultScreen", out nint screenPtr) ? (delegate* unmanaged<nint, int>)screenPtr : null;
            nint connection = open(null);
            if (connection == 0)
            {
                return $"Cannot reach the X display \"{display}\": is the desktop session (or Xvfb) still running?";
            }

            if (!NativeLibrary.TryLoad("libGL.so.1", out nint gl))
            {
                close(connection);
                return "The OpenGL library libGL.so.1 is missing (Debian: apt-get install libgl1 libgl1-mesa-dri).";
            }

            try
            {
                return GlxProblem(gl, connection, defaultScreen is null ? 0 : defaultScreen(connection), display);
            }
            finally
            {
                // In this order: asking GLX about the display hooks libGL into the display's closing, so the library
                // must still be there when it closes. Raylib loads libGL itself; our reference going leaves its own.
                close(connection);
                NativeLibrary.Free(gl);
            }
        }
        finally
        {
            NativeLibrary.Free(x11);
        }
    }

    // What raylib's window needs of GLX: GLFW refuses anything older than GLX 1.3, and raylib asks it for an
    // OpenGL 3.3 core context, which takes the two context extensions.
    private static string? GlxProblem(nint gl, nint connection, int screen, string display)
    {
        if (!NativeLibrary.TryGetExport(gl, "glXQueryExtension", out nint queryPtr))
        {
            return null;
        }

        var query = (delegate* unmanaged<nint, int*, int*, int>)queryPtr;
        int error, eventBase;
        if (query(connection, &error, &eventBase) == 0)
        {
            return $"The X display \"{display}\" offers no OpenGL (GLX), which the game needs to draw.";
        }

        if (NativeLibrary.TryGetExport(gl, "glXQueryVersion", out nint versionPtr))
        {
            var version = (delegate* unmanaged<nint, int*, int*, int>)versionPtr;
            int major, minor;
            if (version(connection, &major, &minor) != 0 && (major, minor) is (< 1, _) or (1, < 3))
            {
                return $"The X display \"{display}\" offers GLX {major}.{minor}; the game's window needs GLX 1.3 or later.";
            }
        }

        if (NativeLibrary.TryGetExport(gl, "glXQueryExtensionsString", out nint extensionsPtr))
        {
            var extensions = (delegate* unmanaged<nint, int, byte*>)extensionsPtr;
            string offered = Marshal.PtrToStringUTF8((nint)extensions(connection, screen)) ?? string.Empty;
            string[] names = offered.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            foreach (string needed in new[] { "GLX_ARB_create_context", "GLX_ARB_create_context_profile" })
            {
                if (!names.Contains(needed, StringComparer.Ordinal))
                {
                    return $"The X display \"{display}\" cannot make an OpenGL 3.3 context (its GLX lacks {needed}); check that the graphics driver supports OpenGL 3.3.";
                }
            }
        }

        return null;
    }
}
