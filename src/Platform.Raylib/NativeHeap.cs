using System.Runtime.InteropServices;

namespace Platform.Raylib;

/// <summary>
/// How the C allocator under raylib, the GL driver and the runtime keeps memory (glibc on Linux; elsewhere nothing
/// changes). By default each thread that allocates gets an arena of its own, and a freed block only returns to the
/// system once it sits at the arena's end; a large block is mapped on its own, but after the first is freed that
/// threshold rises to its size, so later font and texture scratch buffers stay behind in the arenas. One arena
/// for all, and large blocks always mapped on their own, hand freed memory back instead: several megabytes less
/// held, for some contention between threads that allocate at once (here, seldom: the driver's threads work
/// from buffers set up in advance).
/// </summary>
public static partial class NativeHeap
{
    private const int ArenaMax = -8;
    private const int MmapThreshold = -3;

    // glibc's own default threshold, held there.
    private const int LargeBlock = 128 * 1024;

    /// <summary>Call first thing in the program, before threads start allocating. Safe to call where glibc is not.</summary>
    public static void Configure()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            _ = SetOption(ArenaMax, 1);
            _ = SetOption(MmapThreshold, LargeBlock);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc (musl has neither arenas nor the option): nothing to set.
        }
    }

    [LibraryImport("libc.so.6", EntryPoint = "mallopt")]
    private static partial int SetOption(int parameter, int value);
}
