using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Platform.Raylib;

/// <summary>The window could not be opened (no display, no OpenGL).</summary>
public sealed class DesktopWindowException : Exception
{
    public DesktopWindowException(string message)
        : base(message)
    {
    }

    public DesktopWindowException()
    {
    }

    public DesktopWindowException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}

/// <summary>
/// The game's native window: draws draw lists, reads mouse and keyboard, measures text with the fonts it draws
/// with. Everything here must be called from the thread that created it.
/// </summary>
public sealed partial class DesktopWindow : IInputSource, IRenderer, ITextMeasurer, IDisposable
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    public const int MinWidth = 480;
    public const int MinHeight = 360;

    private const int FallbackFps = 60;

    private readonly Log _log;
    private readonly FontLibrary _fonts;
    private bool _disposed;

    /// <summary>Opens the window. Throws <see cref="DesktopWindowException"/> when no window can be opened.</summary>
    public DesktopWindow(string title, Log log, int width = DefaultWidth, int height = DefaultHeight)
    {
        ArgumentNullException.ThrowIfNull(title);
        ArgumentNullException.ThrowIfNull(log);
        _log = log;

        if (width < MinWidth || height < MinHeight)
        {
            log.Warning($"A {width} x {height} window is too small to play in; opening it at the smallest size, {Math.Max(width, MinWidth)} x {Math.Max(height, MinHeight)}.");
            width = Math.Max(width, MinWidth);
            height = Math.Max(height, MinHeight);
        }

        if (DisplayCheck.Problem() is string problem)
        {
            throw new DesktopWindowException($"Could not open the game window. {problem}");
        }

        // Finding the font files runs fc-match once per style, a process start each: they run while raylib opens
        // the window, and are waited for before the library is used. Locating touches no raylib state.
        _fonts = new FontLibrary(log);
        Task locating = Task.Run(() =>
        {
            _fonts.FileFor(FontStyle.Bold);
            _fonts.FileFor(FontStyle.Regular);
        });

        // Raylib's own progress lines would drown the game's log; its warnings and errors still show.
        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        Rl.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.Msaa4xHint | ConfigFlags.HighDpiWindow);
        Rl.InitWindow(width, height, title);
        if (!Rl.IsWindowReady())
        {
            throw new DesktopWindowException("Could not open the game window. Check that the graphics driver supports OpenGL 3.3.");
        }

        Rl.SetWindowMinSize(MinWidth, MinHeight);

        // Escape pauses the game; the window closes only from its close button.
        Rl.SetExitKey(KeyboardKey.Null);

        int refresh = Rl.GetMonitorRefreshRate(Rl.GetCurrentMonitor());
        TargetFps = refresh is > 0 and <= 1000 ? refresh : FallbackFps;
        Rl.SetTargetFPS(TargetFps);
        locating.Wait();
    }

    /// <summary>The colour every frame starts from.</summary>
    public Color ClearColor { get; set; } = Color.White;

    public int TargetFps { get; }

    /// <summary>True once the user closed the window.</summary>
    public bool ShouldClose => Rl.WindowShouldClose();

    /// <summary>Drawing area width in pixels (more than the window's nominal size on a high-density screen).</summary>
    public int Width => Rl.GetRenderWidth();

    public int Height => Rl.GetRenderHeight();

    /// <summary>Which font files the text is drawn with, by style (null: raylib's built-in font).</summary>
    public string? FontFile(FontStyle style) => _fonts.FileFor(style);

    public void BeginFrame()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (Rl.IsWindowResized())
        {
            KeepMinimumSize();
        }

        _fonts.BeginFrame();
        Rl.BeginDrawing();

        // Raylib scales drawing by the screen's density; the draw list is already in pixels.
        Rlgl.LoadIdentity();
        Rl.ClearBackground(ToRaylib(ClearColor));
    }

    public void EndFrame()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        EndClipping();
        Rl.EndDrawing();
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _fonts.Dispose();
        _textBuffer.Dispose();
        Rl.CloseWindow();
    }

    // Without a window manager (or with a careless one) nothing holds the window to its minimum size.
    private void KeepMinimumSize()
    {
        int w = Rl.GetScreenWidth(), h = Rl.GetScreenHeight();
        if (w < MinWidth || h < MinHeight)
        {
            Rl.SetWindowSize(Math.Max(w, MinWidth), Math.Max(h, MinHeight));
        }
    }

    internal static Raylib_cs.Color ToRaylib(Color c) => new(To8(c.R), To8(c.G), To8(c.B), To8(c.A));

    private static byte To8(float channel) => (byte)MathF.Round(Math.Clamp(float.IsNaN(channel) ? 0 : channel, 0, 1) * 255);

    private static Vector2 RenderScale()
    {
        int sw = Rl.GetScreenWidth(), sh = Rl.GetScreenHeight();
        return new Vector2(
            sw > 0 ? (float)Rl.GetRenderWidth() / sw : 1,
            sh > 0 ? (float)Rl.GetRenderHeight() / sh : 1);
    }
}
