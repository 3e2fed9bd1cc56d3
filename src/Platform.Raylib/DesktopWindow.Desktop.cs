using Platform.Storage;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Platform.Raylib;

// What makes the window at home on a desktop: full screen on F11, a placement to keep between runs, an icon.
public sealed partial class DesktopWindow
{
    // The last placement seen while windowed: full screen covers the monitor, and the next run should not.
    private WindowPlacement _windowed;

    /// <summary>True while the window covers its monitor (F11).</summary>
    public bool IsFullScreen => Rl.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Where the window is and how big, as a window: in full screen, where it was before and will be after.</summary>
    public WindowPlacement Placement => IsFullScreen ? _windowed : _windowed = LivePlacement();

    /// <summary>
    /// Switches between a window and the whole monitor. A borderless window the size of the monitor rather than an
    /// exclusive mode: the display's resolution never changes and other windows stay where they were.
    /// </summary>
    public void ToggleFullScreen()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (!IsFullScreen)
        {
            _windowed = LivePlacement();
        }

        Rl.ToggleBorderlessWindowed();
        _pictureLost = true;
        _log.Info(IsFullScreen ? "window: full screen" : "window: windowed");
    }

    /// <summary>
    /// Gives the window an icon drawn from <paramref name="picture"/> on a disc of <paramref name="background"/>,
    /// rendered here at <paramref name="size"/> pixels. With <paramref name="pngPath"/> the icon is also written
    /// there as a PNG (for desktop entries). Call between frames.
    /// </summary>
    public void SetIcon(Picture picture, Color background, int size = 128, string? pngPath = null)
    {
        ArgumentNullException.ThrowIfNull(picture);
        ObjectDisposedException.ThrowIf(_disposed, this);
        var list = new DrawList();
        float r = size / 2f;
        list.Ring(new System.Numerics.Vector2(r, r), 0, r - 1, background);
        float inset = size * 0.16f;
        picture.DrawInPixels(list, new RectF(inset, inset, size - (2 * inset), size - (2 * inset)), Color.White);

        RenderTexture2D target = Rl.LoadRenderTexture(size, size);
        try
        {
            Rl.BeginTextureMode(target);
            Rl.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
            Rlgl.LoadIdentity();
            DrawCommands(list, size, size);
            Rl.EndTextureMode();

            Raylib_cs.Image image = Rl.LoadImageFromTexture(target.Texture);
            try
            {
                // Textures are stored bottom row first.
                Rl.ImageFlipVertical(ref image);
                Rl.SetWindowIcon(image);
                if (pngPath is not null && !Rl.ExportImage(image, pngPath))
                {
                    _log.Warning($"Could not write the icon to {pngPath}.");
                }
            }
            finally
            {
                Rl.UnloadImage(image);
            }
        }
        finally
        {
            Rl.UnloadRenderTexture(target);
        }
    }

    private static WindowPlacement LivePlacement()
    {
        System.Numerics.Vector2 at = Rl.GetWindowPosition();
        return new WindowPlacement((int)at.X, (int)at.Y, Rl.GetScreenWidth(), Rl.GetScreenHeight());
    }

    // A corner kept from a run with another monitor could be off every screen now: then the usual place is better.
    private void MoveOntoAMonitor(int x, int y)
    {
        const int Grip = 48;
        for (int i = 0; i < Rl.GetMonitorCount(); i++)
        {
            System.Numerics.Vector2 origin = Rl.GetMonitorPosition(i);
            int left = (int)origin.X, top = (int)origin.Y;
            int px = x + Grip, py = y + (Grip / 2);
            if (px >= left && py >= top && px < left + Rl.GetMonitorWidth(i) && py < top + Rl.GetMonitorHeight(i))
            {
                Rl.SetWindowPosition(x, y);
                return;
            }
        }

        _log.Info($"window: {x}, {y} is on no monitor now; opening where the window system puts it");
    }
}
