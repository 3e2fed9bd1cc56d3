using System.Numerics;
using System.Runtime.InteropServices;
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
public sealed partial class DesktopWindow : IInputSource, IRenderer, ITextMeasurer, ITextExtent, IDisposable
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    public const int MinWidth = 480;
    public const int MinHeight = 360;

    /// <summary>Set to 1, the window multisamples (4x) instead of smoothing the shapes' edges itself.</summary>
    public const string MultisampleVariable = "TIMES_TABLES_MSAA";

    /// <summary>
    /// Set to 1, every frame drawn in parts is drawn whole as well and the two compared (slow; for tests): a
    /// difference is logged as a warning.
    /// </summary>
    public const string CheckFramesVariable = "TIMES_TABLES_CHECK_FRAMES";

    private const int FallbackFps = 60;

    // How often the window reads its events while it waits between frames.
    private const int InputPollMilliseconds = 4;

    private readonly Log _log;
    private readonly FontLibrary _fonts;
    private readonly EdgeShapes _shapes;
    private readonly GlxSubBuffer? _subBuffer;
    private readonly bool _checkFrames = Environment.GetEnvironmentVariable(CheckFramesVariable) == "1";
    private readonly System.Diagnostics.Stopwatch _pace = System.Diagnostics.Stopwatch.StartNew();
    private readonly double _tickSeconds;
    private double _nextTick;
    private bool _drawing;
    private bool _pictureLost = true;
    private bool _wasFocused;
    private bool _wasMinimized;
    private bool _disposed;

    /// <summary>
    /// Opens the window. Throws <see cref="DesktopWindowException"/> when no window can be opened. The
    /// <paramref name="preparation"/> (started here when none is given) goes on while raylib opens the window.
    /// </summary>
    /// <param name="position">Where to put the window's top-left corner (a placement kept from the last run); when
    /// no monitor shows that corner the window system places it as usual.</param>
    public DesktopWindow(
        string title, Log log, int width = DefaultWidth, int height = DefaultHeight, (int X, int Y)? position = null, WindowPreparation? preparation = null)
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

        StartupTrace.Mark("window: checks");
        if ((Interlocked.Exchange(ref _checksAhead, null) ?? Task.FromResult(Checks())).GetAwaiter().GetResult() is string problem)
        {
            throw new DesktopWindowException(problem);
        }

        StartupTrace.Mark("window: checked");

        // Opening the window keeps the main thread busy for 70 ms or more under software GL, most of it in the GL
        // driver; the preparation works meanwhile, and raylib's fonts are not used here until it is done.
        preparation ??= WindowPreparation.Start(log);
        _fonts = preparation.Fonts;
        Task preparing = preparation.Work;

        // Raylib's own progress lines would drown the game's log; its warnings and errors still show.
        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        // No multisampling: the shapes smooth their own edges (EdgeShapes). Under software GL 4x MSAA made every
        // drawn frame several times dearer and the window slower to open and bigger. TIMES_TABLES_MSAA=1 brings it
        // back (with hard-edged shapes), to compare the two.
        bool multisample = Environment.GetEnvironmentVariable(MultisampleVariable) == "1";
        ConfigFlags flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.HighDpiWindow;
        // Opened hidden when it is to be moved, so it never shows first where it is not going to stay.
        flags |= position is null ? 0 : ConfigFlags.HiddenWindow;
        Rl.SetConfigFlags(multisample ? flags | ConfigFlags.Msaa4xHint : flags);
        _shapes = new EdgeShapes(multisample ? 0 : 1);
        StartupTrace.Mark("InitWindow");
        WindowStart.InitWindow(log, width, height, title);
        StartupTrace.Mark("InitWindow done");
        if (!Rl.IsWindowReady())
        {
            throw new DesktopWindowException("Could not open the game window. Check that the graphics driver supports OpenGL 3.3.");
        }

        // A multisampled back buffer is resolved by the swap; copying parts of it is left alone.
        _subBuffer = multisample ? null : GlxSubBuffer.ForCurrentContext();
        log.Info(_subBuffer is null ? "window: a changed frame is drawn whole" : "window: a changed frame is drawn only where it changed");

        // Everything is flat and drawn in order, and the smoothed shapes come in either winding: nothing to cull.
        Rlgl.DisableBackfaceCulling();

        Rl.SetWindowMinSize(MinWidth, MinHeight);
        if (position is { } corner)
        {
            MoveOntoAMonitor(corner.X, corner.Y);
            Rl.ClearWindowState(ConfigFlags.HiddenWindow);
        }

        _windowed = LivePlacement();

        // Escape pauses the game; the window closes only from its close button.
        Rl.SetExitKey(KeyboardKey.Null);

        int refresh = Rl.GetMonitorRefreshRate(Rl.GetCurrentMonitor());
        TargetFps = refresh is > 0 and <= 1000 ? refresh : FallbackFps;

        // The window keeps its own pace (see EndFrame): raylib's waits only in EndDrawing, which a frame with
        // nothing new skips, and part of its wait is a busy loop.
        Rl.SetTargetFPS(0);
        _tickSeconds = 1.0 / TargetFps;
        preparing.Wait();
        StartupTrace.Mark("preparation waited for");
    }

    private static Task<string?>? _checksAhead;

    /// <summary>
    /// Starts the checks the window makes before it opens (that the display answers and offers OpenGL, that raylib's
    /// library loads) on a worker, so that they overlap the program's own start; the next window waits for their
    /// answer instead of making them. Nothing is shown or opened.
    /// </summary>
    public static void CheckAhead() => Interlocked.CompareExchange(ref _checksAhead, Task.Run(Checks), null);

    // The reason no window can open, or null.
    private static string? Checks()
    {
        if (DisplayCheck.Problem() is string problem)
        {
            return $"Could not open the game window. {problem}";
        }

        // Found as raylib's own calls would find it; otherwise the first call ends the program with a stack trace.
        return NativeLibrary.TryLoad(Rl.NativeLibName, typeof(Rl).Assembly, null, out _)
            ? null
            : $"Could not open the game window: its graphics library ({Rl.NativeLibName}) is missing or damaged. Install the game again.";
    }

    /// <summary>The colour every frame starts from.</summary>
    public Color ClearColor { get; set; } = Color.White;

    public int TargetFps { get; }

    /// <summary>True once the user closed the window.</summary>
    public bool ShouldClose => _closeAsked || Rl.WindowShouldClose();

    /// <summary>Drawing area width in pixels (more than the window's nominal size on a high-density screen).</summary>
    public int Width => Rl.GetRenderWidth();

    public int Height => Rl.GetRenderHeight();

    /// <summary>Which font files the text is drawn with, by style (null: raylib's built-in font).</summary>
    public string? FontFile(FontStyle style) => _fonts.FileFor(style);

    /// <summary>Frames shown so far: those in which something was drawn. The others left the last one on screen.</summary>
    public long FramesPresented { get; private set; }

    /// <summary>With <see cref="CheckFramesVariable"/> set: frames drawn in parts that were compared with a whole redraw, and those that differed.</summary>
    public long FramesChecked { get; private set; }

    public long FramesMismatched { get; private set; }

    /// <summary>Frames run so far, drawn or not.</summary>
    public long FramesRun { get; private set; }

    /// <summary>Starts a frame. Drawing starts only if the frame renders a draw list; otherwise the last frame stays.</summary>
    public void BeginFrame()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_resizedForFrame)
        {
            _resizedForFrame = false;
            KeepMinimumSize();
        }

        // Coming back from the taskbar or from behind another window, the window may have lost its picture.
        bool focused = Rl.IsWindowFocused(), minimized = Rl.IsWindowMinimized();
        _pictureLost |= (focused && !_wasFocused) || (!minimized && _wasMinimized);
        _wasFocused = focused;
        _wasMinimized = minimized;
        if (_pictureLost)
        {
            _damage.Forget();
        }

        _fonts.BeginFrame();
    }

    private void BeginDrawing()
    {
        if (_drawing)
        {
            return;
        }

        _drawing = true;
        Rl.BeginDrawing();

        // Raylib scales drawing by the screen's density; the draw list is already in pixels.
        Rlgl.LoadIdentity();
    }

    /// <summary>
    /// Ends the frame: shows it if anything was drawn, else only reads input; then waits for the next tick, so
    /// frames keep the display's pace whether drawn or not.
    /// </summary>
    public void EndFrame()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        EndClipping();
        if (_subBuffer is { } copier)
        {
            EndFrameInParts(copier);
        }
        else if (_drawing)
        {
            _drawing = false;
            Rl.EndDrawing();
            CollectInput();
            FramesPresented++;
        }
        else
        {
            PollEvents();
        }

        _shown.Clear();
        FramesRun++;
        WaitForTick();
    }

    // The back buffer is never swapped, so it holds the whole last frame for the next one to change in parts.
    private void EndFrameInParts(GlxSubBuffer copier)
    {
        bool drawn = _drawing;
        _drawing = false;
        if (drawn)
        {
            Rlgl.DrawRenderBatchActive();
        }

        // Input first, to learn of a new window size before showing anything. The GL driver takes a new size only
        // from a swap, and copying a frame drawn at raylib's size into a buffer of another size is an X error that
        // ends the program. Events come in order with the driver's own look at the size (when drawing began after
        // a swap), so a size it saw that raylib had not shows up as a resize here. A resize seen by a poll while the
        // window waited counts too: this frame was drawn at the new size, which the driver takes only from a swap.
        PollEvents();
        if (_resizedForSwap)
        {
            _resizedForSwap = false;
            Rl.SwapScreenBuffer();
            _damage.Forget();
            _pictureLost = true;
        }
        else if (drawn)
        {
            int height = Rl.GetRenderHeight();
            foreach (PixelRect area in _shown)
            {
                copier.Copy(area, height);
            }
        }

        FramesPresented += drawn ? 1 : 0;
    }

    private void WaitForTick()
    {
        double now = _pace.Elapsed.TotalSeconds;
        if (now < _nextTick)
        {
            // Plain sleeps: waking up to a millisecond early costs nothing, the next tick stays where it was. The
            // window's events are read between them, so that a tap shorter than the gap between two frames' polls
            // is still seen (see CollectInput); reading them costs next to nothing when none came.
            for (int ms = (int)((_nextTick - now) * 1000); ms > 0; ms = (int)((_nextTick - _pace.Elapsed.TotalSeconds) * 1000))
            {
                Thread.Sleep(Math.Min(ms, InputPollMilliseconds));
                PollEvents();
            }

            _nextTick += _tickSeconds;
        }
        else
        {
            // Late (a slow frame, a stall): start counting again from now rather than rushing to catch up.
            _nextTick = now + _tickSeconds;
        }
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
