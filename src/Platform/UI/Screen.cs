using System.Numerics;

namespace Platform;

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
/// area (the whole window unless a simulated inset is set, to show how a notch would look).
/// </summary>
public sealed class Screen
{
    private float _insetTop;
    private float _insetRight;
    private float _insetBottom;
    private float _insetLeft;

    public int Width { get; private set; } = 1280;

    public int Height { get; private set; } = 720;

    /// <summary>Bumped when the size or the safe area changes.</summary>
    public int Version { get; private set; }

    /// <summary>Portrait when taller than wide, otherwise landscape (left).</summary>
    public ScreenOrientation Orientation => Height > Width ? ScreenOrientation.Portrait : ScreenOrientation.LandscapeLeft;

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
    }

    /// <summary>Pretends that this many pixels on each edge are covered (0 everywhere: no notch).</summary>
    public void SetSimulatedInset(float top, float right, float bottom, float left)
    {
        _insetTop = Math.Max(0, top);
        _insetRight = Math.Max(0, right);
        _insetBottom = Math.Max(0, bottom);
        _insetLeft = Math.Max(0, left);
        Version++;
    }

    public Vector2 Size => new(Width, Height);
}
