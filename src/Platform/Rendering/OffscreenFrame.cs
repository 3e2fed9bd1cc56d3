namespace Platform.Rendering;

/// <summary>Draws a finished draw list into a picture of its own, off screen, and hands it back as a PNG file's bytes.</summary>
public interface IOffscreenRenderer
{
    /// <summary>
    /// The list drawn over <paramref name="background"/> on a picture of <paramref name="width"/> by
    /// <paramref name="height"/> pixels, exactly as a window of that size would show it, encoded as PNG; null when
    /// the picture could not be made (the reason is logged).
    /// </summary>
    byte[]? RenderPng(DrawList list, int width, int height, Color background);

    /// <summary>
    /// The same picture drawn now, on this thread, with its encoding left to the function returned, which may run on
    /// any thread (a large picture's encoding is then kept out of the frames); null when the picture could not be
    /// made. Unless a renderer says otherwise, the encoding is done at once.
    /// </summary>
    Func<byte[]?>? Render(DrawList list, int width, int height, Color background)
    {
        byte[]? png = RenderPng(list, width, height, background);
        return png is null ? null : () => png;
    }
}

/// <summary>
/// A tree drawn into an image of a given size rather than into the window: built in a runtime of its own, so that
/// the window's screen, focus, layout and redraws never feel it, laid out on a screen of that size with the host's
/// own text measures, and drawn through the same draw list the window uses. Its components start and run a few
/// frames of game time, so whatever arranges itself as it starts (a layout that follows the screen's shape, a
/// view that reads its data) has done so; nothing in it takes input. Made, used and disposed between the host's
/// frames or inside one, on the host's thread.
/// </summary>
public sealed class OffscreenFrame : IDisposable
{
    // Enough game time for what eases in as a screen opens to have come to rest.
    private const double SettleStep = 0.25;
    private const int SettleFrames = 4;

    private readonly Runtime _host;
    private bool _disposed;

    public OffscreenFrame(Runtime host, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        _host = host;
        Width = width;
        Height = height;
        Runtime = new Runtime(new RuntimeOptions
        {
            Clock = new FixedStepClock(SettleStep),
            LogSink = new HostSink(host.Log),
            Random = host.Random,
            AppInfo = host.AppInfo,
        });

        // A new runtime makes itself current; the host's objects must keep resolving to the host.
        host.MakeCurrent();
        Runtime.Ui.Attach(null, null, host.Ui.Text);
        Runtime.Screen.SetSize(width, height);
    }

    /// <summary>The frame's own runtime, where its tree lives (to give it services before building, or to read it after).</summary>
    public Runtime Runtime { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>What <see cref="Draw"/> built, in window pixels of the picture.</summary>
    public DrawList DrawList => Runtime.Ui.DrawList;

    /// <summary>
    /// Builds the tree as a scene, lets it start and settle, lays it out and fills <see cref="DrawList"/>. Throws
    /// <see cref="InvalidOperationException"/> when the build fails.
    /// </summary>
    public void Draw(Action<Scene> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        ObjectDisposedException.ThrowIf(_disposed, this);
        Exception? failed = null;
        try
        {
            // A scene load logs a failed build and goes on; a picture half built must not pass for the picture.
            Runtime.Scenes.Register("Offscreen" + Runtime.Scenes.Count, scene =>
            {
                try
                {
                    build(scene);
                }
                catch (Exception e)
                {
                    failed = e;
                    throw;
                }
            });
            Runtime.LoadScene(Runtime.Scenes.Count - 1);
            Runtime.ApplyPendingChanges();
            if (failed is not null)
            {
                throw new InvalidOperationException($"The tree to draw off screen could not be built: {failed.Message}", failed);
            }

            Runtime.StepFrames(SettleFrames);
            Runtime.Ui.BuildDrawList();
        }
        finally
        {
            _host.MakeCurrent();
        }
    }

    /// <summary>Where an object of the tree lies in the picture (upper-left corner, y down, width, height), after <see cref="Draw"/>.</summary>
    public RectF PixelRect(Node node) => Runtime.Ui.PixelRect(node);

    /// <summary>
    /// The drawing as a PNG file's bytes, through the host's offscreen renderer; null when the host has none (a
    /// headless run) or it could not make the picture.
    /// </summary>
    public byte[]? EncodePng(Color background)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        return _host.Ui.Offscreen?.RenderPng(DrawList, Width, Height, background);
    }

    /// <summary>
    /// The drawing made now, its encoding as PNG left to the function returned, for any thread; null when the host
    /// has no offscreen renderer or it could not make the picture.
    /// </summary>
    public Func<byte[]?>? Render(Color background)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        return _host.Ui.Offscreen?.Render(DrawList, Width, Height, background);
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        Runtime.Dispose();
        _host.MakeCurrent();
    }

    // What the frame's components log goes where the host's does.
    private sealed class HostSink(Log host) : ILogSink
    {
        public void Write(LogLevel level, string message, object? context) => host.Write(level, message, context);
    }
}
