/*
 * Checks how the settings path is chosen from environment variables, and what a store does when no
 * path can be chosen. The variable lookup is handed in as a delegate, so the tests supply made-up
 * values and leave the real process environment alone. The theory checks the path function by
 * itself, while the fact opens a store through the same kind of lookup and writes to it.
 */
using Platform.Storage;

namespace Platform.Tests.Storage;

public class DefaultPathTests
{
    /// <summary>
    /// Built on the temp path so that it is absolute on every platform; this class compares it as
    /// text and never creates it.
    /// </summary>
    private static readonly string Home = Path.Combine(Path.GetTempPath(), "home-of-test");
    private static readonly string Xdg = Path.Combine(Path.GetTempPath(), "xdg-of-test");

    [Theory]
    [InlineData("absolute", "absolute", "xdg")]
    [InlineData("", "absolute", "home")]
    [InlineData(null, "absolute", "home")]
    [InlineData("relative/config", "absolute", "home")]
    [InlineData(null, null, null)]
    [InlineData("", "", null)]
    [InlineData("relative/config", "relative/home", null)]
    [InlineData(null, "relative/home", null)]
    public void Settings_live_under_an_absolute_XDG_CONFIG_HOME_else_HOME_else_nowhere(string? xdg, string? home, string? expected)
    {
        // Attributes take only constants, so the word "absolute" stands for a real path built at
        // run time; null, empty and relative values go through unchanged.
        var environment = new Dictionary<string, string?>
        {
            ["XDG_CONFIG_HOME"] = xdg == "absolute" ? Xdg : xdg,
            ["HOME"] = home == "absolute" ? Home : home,
        };

        string? path = FilePreferenceStore.DefaultPath(name => environment.GetValueOrDefault(name));

        // A relative or missing home would put the settings wherever the game was started from, or in a folder
        // every user can write; Windows has its own place whatever the variables say.
        string? root = expected switch
        {
            "xdg" => Xdg,
            _ when OperatingSystem.IsWindows() => Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData),
            "home" => Path.Combine(Home, ".config"),
            _ => null,
        };
        // Path.Combine throws on null, so a missing root is handled first.
        Assert.Equal(root is null ? null : Path.Combine(root, "times-tables", "preferences.json"), path);
    }

    [Fact]
    public void With_no_home_the_settings_live_in_memory_and_say_so_once()
    {
        // Windows always has its application data folder, whatever the variables say.
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        var sink = new RecordingLogSink();

        IPreferenceStore store = FilePreferenceStore.OpenForUser(new Log(sink), null, _ => null);
        store.SetInt("level", 3);

        Assert.False(store.IsSaving);
        Assert.Equal(3, store.GetInt("level", 0));
        string warning = Assert.Single(sink.Messages(LogLevel.Warning));
        Assert.StartsWith("Settings will not be saved: there is no home folder", warning, StringComparison.Ordinal);
    }
}
