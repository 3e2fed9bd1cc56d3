using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Platform.Raylib;

// Pictures drawn off screen with the window's own drawing and fonts (a report's picture of the map).
public sealed partial class DesktopWindow : IOffscreenRenderer
{
    /// <summary>The largest side a picture off screen may have; the GL drivers in use all take textures this big.</summary>
    public const int MaxOffscreenSide = 4096;

    /// <summary>
    /// Draws the list into a texture of its own with the code that draws the window, and encodes it as an opaque
    /// PNG. Between frames or during one (before it is drawn), on the window's thread.
    /// </summary>
    public byte[]? RenderPng(DrawList list, int width, int height, Color background) => Render(list, width, height, background)?.Invoke();

    /// <summary>
    /// Draws and reads the picture back on the window's thread; the PNG is encoded by the function returned, in
    /// managed code that may run on any thread, since for a large picture it takes longer than the drawing.
    /// </summary>
    public Func<byte[]?>? Render(DrawList list, int width, int height, Color background)
    {
        ArgumentNullException.ThrowIfNull(list);
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (width < 1 || height < 1 || width > MaxOffscreenSide || height > MaxOffscreenSide)
        {
            _log.Warning($"A {width} x {height} picture cannot be drawn off screen (1 to {MaxOffscreenSide} pixels a side).");
            return null;
        }

        RenderTexture2D target = Rl.LoadRenderTexture(width, height);
        if (target.Id == 0 || target.Texture.Id == 0)
        {
            _log.Warning($"The graphics driver could not make a {width} x {height} picture off screen.");
            return null;
        }

        byte[] rgba;
        try
        {
            // Whatever the window has batched is drawn first (raylib does so too); the texture starts from the page.
            Rl.BeginTextureMode(target);
            Rl.ClearBackground(ToRaylib(background));
            Rlgl.LoadIdentity();
            DrawCommands(list, width, height);
            Rl.EndTextureMode();
            rgba = ReadBack(target.Texture, width, height);
        }
        finally
        {
            Rl.UnloadRenderTexture(target);
        }

        return () => PngWriter.FromRgba(rgba, width, height);
    }

    // The texture's pixels as RGBA, top row first (textures are stored bottom row first).
    private static unsafe byte[] ReadBack(Texture2D texture, int width, int height)
    {
        Raylib_cs.Image image = Rl.LoadImageFromTexture(texture);
        try
        {
            if (image.Format != PixelFormat.UncompressedR8G8B8A8)
            {
                Rl.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            }

            int stride = width * 4;
            var rgba = new byte[stride * height];
            var source = new ReadOnlySpan<byte>(image.Data, stride * height);
            for (int y = 0; y < height; y++)
            {
                source.Slice((height - 1 - y) * stride, stride).CopyTo(rgba.AsSpan(y * stride, stride));
            }

            return rgba;
        }
        finally
        {
            Rl.UnloadImage(image);
        }
    }
}
