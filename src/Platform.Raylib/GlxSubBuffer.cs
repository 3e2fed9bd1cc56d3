using System.Runtime.InteropServices;

namespace Platform.Raylib;

/// <summary>
/// Shows parts of the back buffer on the window without swapping (GLX_MESA_copy_sub_buffer, offered by Mesa's
/// drivers, software GL included). The back buffer is then never given up, so it always holds the whole last
/// frame: a frame redraws and copies only what changed. Where the extension is missing the window swaps whole
/// frames instead.
/// </summary>
internal sealed unsafe class GlxSubBuffer
{
    private const int GlxScreen = 0x800C;

    private readonly nint _display;
    private readonly nint _drawable;
    private readonly delegate* unmanaged<nint, nint, int, int, int, int, void> _copy;

    private GlxSubBuffer(nint display, nint drawable, nint copy)
    {
        _display = display;
        _drawable = drawable;
        _copy = (delegate* unmanaged<nint, nint, int, int, int, int, void>)copy;
    }

    /// <summary>The copier for the window's current GL context, or null when it is not GLX or lacks the extension.</summary>
    public static GlxSubBuffer? ForCurrentContext()
    {
        if (!Glx.IsX11)
        {
            return null;
        }

        var currentContext = (delegate* unmanaged<nint>)Glx.Export("glXGetCurrentContext");
        var currentDisplay = (delegate* unmanaged<nint>)Glx.Export("glXGetCurrentDisplay");
        var currentDrawable = (delegate* unmanaged<nint>)Glx.Export("glXGetCurrentDrawable");
        var queryContext = (delegate* unmanaged<nint, nint, int, int*, int>)Glx.Export("glXQueryContext");
        var queryExtensions = (delegate* unmanaged<nint, int, nint>)Glx.Export("glXQueryExtensionsString");
        if (currentContext is null || currentDisplay is null || currentDrawable is null || queryContext is null || queryExtensions is null)
        {
            return null;
        }

        nint context = currentContext(), display = currentDisplay(), drawable = currentDrawable();
        int screen;
        if (context == 0 || display == 0 || drawable == 0 || queryContext(display, context, GlxScreen, &screen) != 0)
        {
            return null;
        }

        string extensions = Marshal.PtrToStringAnsi(queryExtensions(display, screen)) ?? "";
        if (!extensions.Split(' ').Contains("GLX_MESA_copy_sub_buffer"))
        {
            return null;
        }

        nint copy = Glx.Find("glXCopySubBufferMESA");
        return copy == 0 ? null : new GlxSubBuffer(display, drawable, copy);
    }

    /// <summary>Copies a rectangle of the back buffer (pixels, y down from the top of a drawing area that high) to the window.</summary>
    public void Copy(PixelRect r, int height)
    {
        if (!r.IsEmpty)
        {
            // GLX counts from the bottom left.
            _copy(_display, _drawable, r.X, height - r.YMax, r.Width, r.Height);
        }
    }
}
