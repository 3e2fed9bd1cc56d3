using System.Runtime.InteropServices;

namespace Platform.Raylib;

/// <summary>The few GLX and GL entry points raylib does not pass on, for X11 windows (Linux and the BSDs).</summary>
internal static unsafe partial class Glx
{
    private const string Library = "libGL.so.1";
    private const int TextureSwizzleRgba = 0x8E46;
    private const int Texture2D = 0x0DE1;
    private const int One = 1;
    private const int Red = 0x1903;

    private static readonly delegate* unmanaged<int, int, int*, void> SetTextureParameters = (delegate* unmanaged<int, int, int*, void>)Find("glTexParameteriv");

    public static bool IsX11 => OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD();

    /// <summary>
    /// Whether a one-channel texture can be read as white with that channel as its alpha (a swizzle, core since
    /// OpenGL 3.3), so a font atlas needs one byte a texel instead of two.
    /// </summary>
    public static bool CanReadRedAsAlpha => SetTextureParameters is not null;

    /// <summary>Makes the bound-to-be texture read as (1, 1, 1, red). Call on the GL thread, only when <see cref="CanReadRedAsAlpha"/>.</summary>
    public static void ReadRedAsAlpha(uint texture)
    {
        int* swizzle = stackalloc int[] { One, One, One, Red };
        Raylib_cs.Rlgl.EnableTexture(texture);
        SetTextureParameters(Texture2D, TextureSwizzleRgba, swizzle);
        Raylib_cs.Rlgl.DisableTexture();
    }

    /// <summary>A GL or GLX function by name, or null where there is no GLX.</summary>
    public static nint Find(string name)
    {
        if (!IsX11)
        {
            return 0;
        }

        try
        {
            int length = System.Text.Encoding.ASCII.GetByteCount(name);
            byte* bytes = stackalloc byte[length + 1];
            System.Text.Encoding.ASCII.GetBytes(name, new Span<byte>(bytes, length));
            bytes[length] = 0;
            return GetProcAddress(bytes);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return 0;
        }
    }

    [LibraryImport(Library, EntryPoint = "glXGetCurrentContext")]
    public static partial nint GetCurrentContext();

    [LibraryImport(Library, EntryPoint = "glXGetCurrentDisplay")]
    public static partial nint GetCurrentDisplay();

    [LibraryImport(Library, EntryPoint = "glXGetCurrentDrawable")]
    public static partial nint GetCurrentDrawable();

    [LibraryImport(Library, EntryPoint = "glXQueryContext")]
    public static partial int QueryContext(nint display, nint context, int attribute, out int value);

    [LibraryImport(Library, EntryPoint = "glXQueryExtensionsString")]
    public static partial nint QueryExtensionsString(nint display, int screen);

    [LibraryImport(Library, EntryPoint = "glXGetProcAddressARB")]
    private static partial nint GetProcAddress(byte* name);
}
