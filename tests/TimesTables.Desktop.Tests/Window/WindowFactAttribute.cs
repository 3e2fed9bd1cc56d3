namespace DesktopTests.Window;

/// <summary>A test that opens the real game window; skipped, saying why, where no X server or xdotool is available.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class WindowFactAttribute : FactAttribute
{
    private bool _needsScreenshots;

    public WindowFactAttribute() => Skip = WindowEnvironment.SkipReason(needsScreenshots: false)!;

    /// <summary>Also skip where screenshots cannot be taken.</summary>
    public bool NeedsScreenshots
    {
        get => _needsScreenshots;
        set
        {
            _needsScreenshots = value;
            Skip = WindowEnvironment.SkipReason(value)!;
        }
    }
}

/// <summary>A table of window tests; skipped like <see cref="WindowFactAttribute"/>.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute() => Skip = WindowEnvironment.SkipReason(needsScreenshots: false)!;
}

/// <summary>A table of tests of how the program meets an X11 desktop; skipped off Linux.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class LinuxTheoryAttribute : TheoryAttribute
{
    public LinuxTheoryAttribute()
    {
        if (!OperatingSystem.IsLinux())
        {
            Skip = "The game reaches its display through X11 on Linux only.";
        }
    }
}

/// <summary>A test of how the program meets a Linux system (its files, its processes); skipped elsewhere.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute()
    {
        if (!OperatingSystem.IsLinux())
        {
            Skip = "This needs Linux.";
        }
    }
}

/// <summary>A window test that runs the Windows build under Wine; skipped, saying why, where Wine or a screen is missing.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class WineFactAttribute : FactAttribute
{
    public WineFactAttribute() =>
        Skip = WindowEnvironment.SkipReason(needsScreenshots: false)
            ?? (WindowEnvironment.Wine is null ? "The Windows build's window test needs Wine (Debian: apt-get install wine wine64; .ci/run installs it)." : null)!;
}
