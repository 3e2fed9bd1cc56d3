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
    public byte[]? RenderPng(DrawList list, int width, int height, Color background)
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

        try
        {
            // Whatever the window has batched is drawn first (raylib does so too); the texture starts from the page.
            Rl.BeginTextureMode(target);
            Rl.ClearBackground(ToRaylib(background));
            Rlgl.LoadIdentity();
            DrawCommands(list, width, height);
            Rl.EndTextureMode();

            Raylib_cs.Image image = Rl.LoadImageFromTexture(target.Texture);
            try
            {
                // Textures are stored bottom row first. Alpha is dropped: blending over the opaque page leaves the
                // smoothed edges' alpha below one, though their colour is right, and viewers would show them see-through.
                Rl.ImageFlipVertical(ref image);
                Rl.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
                return Encode(image);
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

    private unsafe byte[]? Encode(Raylib_cs.Image image)
    {
        ReadOnlySpan<byte> type = ".png\0"u8;
        int size = 0;
        fixed (byte* name = type)
        {
            byte* png = (byte*)Rl.ExportImageToMemory(image, (sbyte*)name, &size);
            if (png is null || size <= 0)
            {
                _log.Warning("A picture drawn off screen could not be encoded as PNG.");
                return null;
            }

            try
            {
                return new ReadOnlySpan<byte>(png, size).ToArray();
            }
            finally
            {
                Rl.MemFree(png);
            }
        }
    }
}
