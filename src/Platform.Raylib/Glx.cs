using System.Runtime.InteropServices;

namespace Platform.Raylib;

/// <summary>The few GLX and GL entry points raylib does not pass on, for X11 windows (Linux and the BSDs).</summary>
internal static unsafe class Glx
{
    private const int TextureSwizzleRgba = 0x8E46;
    private const int Texture2D = 0x0DE1;
    private const int One = 1;
    private const int Red = 0x1903;

    // The GLX library the window's context came from is loaded already: GLVND's (libGLX) where it is installed,
    // which spares mapping a second, the old all-in-one libGL; that one elsewhere.
    private static readonly nint Library = Open();

    private static readonly delegate* unmanaged<byte*, nint> GetProcAddress = (delegate* unmanaged<byte*, nint>)Export("glXGetProcAddressARB");

    private static readonly delegate* unmanaged<int, int, int*, void> SetTextureParameters = (delegate* unmanaged<int, int, int*, void>)Find("glTexParameteriv");

    public static bool IsX11 => OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD();

    /// <summary>
    /// Whether a one-channel texture can be read as white with that channel as its alpha (a swizzle, core since
    /// OpenGL 3.3), so a font atlas needs one byte a texel instead of two.
    /// </summary>
    public static bool CanReadRedAsAlpha => SetTextureParameters is not null;

    /// <summary>Makes the texture read as (1, 1, 1, red). Call on the GL thread, only when <see cref="CanReadRedAsAlpha"/>.</summary>
    public static void ReadRedAsAlpha(uint texture)
    {
        int* swizzle = stackalloc int[] { One, One, One, Red };
        Raylib_cs.Rlgl.EnableTexture(texture);
        SetTextureParameters(Texture2D, TextureSwizzleRgba, swizzle);
        Raylib_cs.Rlgl.DisableTexture();
    }

    /// <summary>A GL or GLX extension function by name, or 0 where there is no GLX or no such function.</summary>
    public static nint Find(string name)
    {
        if (GetProcAddress is null)
        {
            return 0;
        }

        int length = System.Text.Encoding.ASCII.GetByteCount(name);
        byte* bytes = stackalloc byte[length + 1];
        System.Text.Encoding.ASCII.GetBytes(name, new Span<byte>(bytes, length));
        bytes[length] = 0;
        return GetProcAddress(bytes);
    }

    /// <summary>An entry point of the GLX library itself (GLX 1.4), or 0.</summary>
    public static nint Export(string name) =>
        Library != 0 && NativeLibrary.TryGetExport(Library, name, out nint address) ? address : 0;

    private static nint Open()
    {
        if (!IsX11)
        {
            return 0;
        }

        return NativeLibrary.TryLoad("libGLX.so.0", out nint glx) || NativeLibrary.TryLoad("libGL.so.1", out glx) ? glx : 0;
    }
}
