using System.Numerics;

namespace Platform.UI;

/// <summary>Screen orientation codes as the game uses them.</summary>
public enum ScreenOrientation
{
    Unknown = 0,
    Portrait = 1,
    PortraitUpsideDown = 2,
    LandscapeLeft = 3,
    LandscapeRight = 4,
    AutoRotation = 5,
}

/// <summary>
/// The window as the game sees it: size in pixels, an orientation taken from its shape, and the safe
/// area (the whole window unless a simulated inset is set, to show how a notch would look). This is the
/// one place that decides the orientation: canvases, layouts and the game's orientation watcher follow
/// <see cref="Orientation"/> and <see cref="OrientationChanged"/> rather than compare width and height.
/// </summary>
public sealed class Screen
{
    private readonly Log? _log;
    private ScreenOrientation? _simulated;
    private float _insetTop;
    private float _insetRight;
    private float _insetBottom;
    private float _insetLeft;
    private RectF _announcedSafeArea = new(0, 0, 1280, 720);

    internal Screen(Log? log = null) => _log = log;

    public int Width { get; private set; } = 1280;

    public int Height { get; private set; } = 720;

    /// <summary>Bumped when the size, the safe area or the orientation changes.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// By the window's shape: portrait when taller than wide, otherwise landscape left (a square window is
    /// landscape); or the orientation that <see cref="SimulateOrientation"/> set.
    /// </summary>
    public ScreenOrientation Orientation { get; private set; } = ScreenOrientation.LandscapeLeft;

    /// <summary>
    /// Whether screens are laid out for portrait: for either portrait code; for the codes that say nothing
    /// of the shape (unknown, auto-rotation), by the window's shape.
    /// </summary>
    public bool IsPortrait { get; private set; }

    /// <summary>
    /// Raised once with the new orientation whenever <see cref="Orientation"/> or <see cref="IsPortrait"/>
    /// changes, at the moment the size or the simulation changes: on the desktop while the frame's input is
    /// read, before that frame's layout. Nothing is raised, and nothing runs, while the window keeps its shape.
    /// </summary>
    public GameEvent<ScreenOrientation> OrientationChanged { get; } = new();

    /// <summary>
    /// Raised with the new safe area whenever it changes (the window's size or the simulated inset changed it),
    /// at the moment it changes, so that what keeps clear of covered edges follows it without checking each frame.
    /// </summary>
    public GameEvent<RectF> SafeAreaChanged { get; } = new();

    /// <summary>
    /// Reports an orientation other than the window's shape gives (null goes back to the shape): how a tablet
    /// turned upside down or locked to auto-rotation would look, for tests and tools.
    /// </summary>
    public void SimulateOrientation(ScreenOrientation? orientation)
    {
        if (orientation == _simulated)
        {
            return;
        }

        _simulated = orientation;
        Version++;
        Follow();
    }

    /// <summary>The part of the screen not covered by a (simulated) notch, in pixels from the bottom-left corner.</summary>
    public RectF SafeArea
    {
        get
        {
            float w = Math.Max(0, Width - _insetLeft - _insetRight);
            float h = Math.Max(0, Height - _insetTop - _insetBottom);
            return new RectF(Math.Min(_insetLeft, Width), Math.Min(_insetBottom, Height), w, h);
        }
    }

    public void SetSize(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (width == Width && height == Height)
        {
            return;
        }

        Width = width;
        Height = height;
        Version++;
        Follow();
        AnnounceSafeArea();
    }

    private void Follow()
    {
        bool tall = Height > Width;
        ScreenOrientation orientation = _simulated ?? (tall ? ScreenOrientation.Portrait : ScreenOrientation.LandscapeLeft);
        bool portrait = orientation switch
        {
            ScreenOrientation.Portrait or ScreenOrientation.PortraitUpsideDown => true,
            ScreenOrientation.LandscapeLeft or ScreenOrientation.LandscapeRight => false,
            _ => tall,
        };
        if (orientation == Orientation && portrait == IsPortrait)
        {
            return;
        }

        Orientation = orientation;
        IsPortrait = portrait;

        // Every follower hears of the change even when one of them fails.
        OrientationChanged.Raise(orientation, ex => _log?.Error($"A follower of the screen's orientation failed: {ex}"));
    }

    /// <summary>Pretends that this many pixels on each edge are covered (0 everywhere: no notch).</summary>
    public void SetSimulatedInset(float top, float right, float bottom, float left)
    {
        _insetTop = Math.Max(0, top);
        _insetRight = Math.Max(0, right);
        _insetBottom = Math.Max(0, bottom);
        _insetLeft = Math.Max(0, left);
        Version++;
        AnnounceSafeArea();
    }

    private void AnnounceSafeArea()
    {
        RectF area = SafeArea;
        if (area == _announcedSafeArea)
        {
            return;
        }

        _announcedSafeArea = area;
        SafeAreaChanged.Raise(area, ex => _log?.Error($"A follower of the screen's safe area failed: {ex}"));
    }

    public Vector2 Size => new(Width, Height);
}
