namespace DesktopTests.Window;

/// <summary>What this machine offers for window tests: an X server to use or start, and the tools that drive it.</summary>
public static class WindowEnvironment
{
    private static readonly Lazy<string?> XvfbPath = new(() => FindOnPath("Xvfb"));
    private static readonly Lazy<string?> XdotoolPath = new(() => FindOnPath("xdotool"));
    private static readonly Lazy<string?> ImportPath = new(() => FindOnPath("import"));
    private static readonly Lazy<string?> WinePath = new(() => FindOnPath("wine"));

    public static string? Xvfb => XvfbPath.Value;

    public static string? Xdotool => XdotoolPath.Value;

    /// <summary>Wine's launcher, which runs the Windows build here; null when Wine is not installed.</summary>
    public static string? Wine => WinePath.Value;

    /// <summary>ImageMagick's screen grabber.</summary>
    public static string? Import => ImportPath.Value;

    /// <summary>The display of the session the tests run in, when there is one.</summary>
    public static string? SessionDisplay =>
        Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } display ? display : null;

    /// <summary>Why window tests cannot run here, or null when they can.</summary>
    public static string? SkipReason(bool needsScreenshots)
    {
        if (!OperatingSystem.IsLinux())
        {
            return "Window tests drive an X11 window and run on Linux only.";
        }

        if (Xvfb is null && SessionDisplay is null)
        {
            return "Window tests need an X server: none is running (DISPLAY is unset) and Xvfb is not installed (Debian: apt-get install xvfb; .ci/run installs it).";
        }

        if (Xdotool is null)
        {
            return "Window tests need xdotool to send input to the window (Debian: apt-get install xdotool; .ci/run installs it).";
        }

        if (needsScreenshots && Import is null)
        {
            return "This window test takes screenshots with ImageMagick's import, which is not installed (Debian: apt-get install imagemagick; .ci/run installs it).";
        }

        return null;
    }

    public static string? FindOnPath(string program)
    {
        foreach (string folder in (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = Path.Combine(folder, program);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }
}
