using System.Globalization;
using System.Runtime.InteropServices;

namespace DesktopTests.Window;

/// <summary>
/// What a window manager does when the user presses a window's close button, for a private screen that has none: a
/// WM_DELETE_WINDOW message to the window. xdotool cannot send one; its windowclose destroys the window under the program.
/// </summary>
internal static partial class WindowManager
{
    private const string Xlib = "libX11.so.6";
    private const int ClientMessageType = 33;

    /// <summary>Asks the window (an xdotool window id) on the display to close, as its close button would.</summary>
    public static void RequestClose(string display, string windowId) => With(display, windowId, (connection, window) =>
    {
        var message = new ClientMessage
        {
            Type = ClientMessageType,
            Display = connection,
            Window = window,
            MessageType = XInternAtom(connection, "WM_PROTOCOLS", onlyIfExists: 0),
            Format = 32,
            Protocol = (nint)XInternAtom(connection, "WM_DELETE_WINDOW", onlyIfExists: 0),
        };
        if (XSendEvent(connection, window, propagate: 0, eventMask: 0, ref message) == 0)
        {
            throw new InvalidOperationException($"The X server would not pass the close request to window {windowId}.");
        }
    });

    private static void With(string display, string windowId, Action<IntPtr, nuint> act)
    {
        nuint window = nuint.Parse(windowId, CultureInfo.InvariantCulture);
        IntPtr connection = XOpenDisplay(display);
        if (connection == IntPtr.Zero)
        {
            throw new InvalidOperationException($"Could not reach the X display {display}.");
        }

        try
        {
            act(connection, window);
            _ = XSync(connection, discard: 0);
        }
        finally
        {
            _ = XCloseDisplay(connection);
        }
    }

    [LibraryImport(Xlib, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport(Xlib)]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport(Xlib, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nuint XInternAtom(IntPtr display, string name, int onlyIfExists);

    [LibraryImport(Xlib)]
    private static partial int XSendEvent(IntPtr display, nuint window, int propagate, nint eventMask, ref ClientMessage message);

    [LibraryImport(Xlib)]
    private static partial int XSync(IntPtr display, int discard);

    /// <summary>XClientMessageEvent inside the 192-byte XEvent union, as laid out on 64-bit Linux.</summary>
    [StructLayout(LayoutKind.Explicit, Size = 192)]
    private struct ClientMessage
    {
        [FieldOffset(0)]
        public int Type;

        [FieldOffset(24)]
        public IntPtr Display;

        [FieldOffset(32)]
        public nuint Window;

        [FieldOffset(40)]
        public nuint MessageType;

        [FieldOffset(48)]
        public int Format;

        // data.l[0]; data.l[1], the time, stays 0 (CurrentTime).
        [FieldOffset(56)]
        public nint Protocol;
    }
}
