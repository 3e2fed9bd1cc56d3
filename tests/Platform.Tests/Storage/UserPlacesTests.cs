/*
 * Checks how UserPlaces picks the config, data and log roots on a given system, and what its
 * one-time move does with files left in a former place. The path tests build a UserPlaces from
 * lookups for variables and special folders, so the results don't depend on the machine that runs
 * them. The move test works on real files in a temp folder of its own, because what counts there
 * is which file ends up where.
 */
using Platform.Storage;

namespace Platform.Tests.Storage;

/// <summary>Where each system keeps settings, history and logs, with a made-up environment and special folders.</summary>
public class UserPlacesTests
{
    /// <summary>
    /// The optional arguments default to null, which the lookup returns like an unset variable;
    /// HOME is set unless a test passes something else.
    /// </summary>
    private static UserPlaces On(HostSystem system, string? xdgConfig = null, string? xdgData = null, string? home = "/home/ann")
    {
        var environment = new Dictionary<string, string?> { ["HOME"] = home, ["XDG_CONFIG_HOME"] = xdgConfig, ["XDG_DATA_HOME"] = xdgData };
        // Folders not named here give an empty string, as the system call does for a folder that
        // doesn't exist.
        return new UserPlaces(system, name => environment.GetValueOrDefault(name), folder => folder switch
        {
            Environment.SpecialFolder.ApplicationData => "/win/Roaming",
            Environment.SpecialFolder.LocalApplicationData => "/win/Local",
            Environment.SpecialFolder.MyDocuments => "/win/Documents",
            _ => "",
        });
    }

    [Theory]
    [InlineData(HostSystem.Linux, "/home/ann/.config", "/home/ann/.local/share", null)]
    [InlineData(HostSystem.Windows, "/win/Roaming", "/win/Local", "/win/Local")]
    [InlineData(HostSystem.MacOS, "/home/ann/Library/Application Support", "/home/ann/Library/Application Support", "/home/ann/Library/Logs")]
    public void Each_system_keeps_its_files_in_its_own_places(HostSystem system, string config, string data, string? logs)
    {
        UserPlaces places = On(system);
        Assert.Equal((config, data, logs), (places.ConfigRoot, places.DataRoot, places.LogRoot));
        // The settings file hangs off the config root, so on Linux it is
        // /home/ann/.config/times-tables/preferences.json.
        Assert.Equal(Path.Combine(config, "times-tables", "preferences.json"), FilePreferenceStore.DefaultPath(places));
    }

    [Theory]
    [InlineData(HostSystem.Linux)]
    [InlineData(HostSystem.Windows)]
    [InlineData(HostSystem.MacOS)]
    public void Absolute_XDG_variables_win_everywhere_and_then_nothing_is_moved(HostSystem system)
    {
        UserPlaces places = On(system, xdgConfig: "/x/config", xdgData: "/x/data");
        Assert.Equal(("/x/config", "/x/data"), (places.ConfigRoot, places.DataRoot));
        // This matters on macOS, which has a former place when neither variable is set.
        Assert.Null(places.Former);
    }

    [Fact]
    public void Only_macOS_moves_from_the_XDG_places_and_without_a_home_nothing_is_kept()
    {
        // The former macOS pair equals the Linux roots of the first test, so files kept there can
        // be found and moved.
        Assert.Equal(("/home/ann/.config", "/home/ann/.local/share"), On(HostSystem.MacOS).Former);
        Assert.Null(On(HostSystem.Linux).Former);
        Assert.Null(On(HostSystem.Windows).Former);
        // A relative HOME counts as no home, so there is no root at all, while the Windows root
        // comes from the special folder and needs no HOME.
        Assert.Null(On(HostSystem.MacOS, home: "relative").ConfigRoot);
        Assert.Equal("/win/Roaming", On(HostSystem.Windows, home: null).ConfigRoot);
    }

    [Fact]
    public void Moving_once_brings_the_former_files_over_and_never_overwrites_a_newer_one()
    {
        string root = Path.Combine(Path.GetTempPath(), "places-" + Guid.NewGuid().ToString("N")[..12]);
        try
        {
            string former = Path.Combine(root, "old", "times-tables");
            string fresh = Path.Combine(root, "new", "times-tables");
            Directory.CreateDirectory(former);
            Directory.CreateDirectory(fresh);
            File.WriteAllText(Path.Combine(former, "preferences.json"), "old settings");
            File.WriteAllText(Path.Combine(former, "history.db"), "old history");
            // Settings now exist in both places and history in the former one alone, so one call
            // meets both the conflict and the plain move.
            File.WriteAllText(Path.Combine(fresh, "preferences.json"), "new settings");
            var sink = new RecordingLogSink();

            UserPlaces.MoveOnce(Path.Combine(root, "old"), Path.Combine(root, "new"), "times-tables", new Log(sink));

            Assert.Equal("old history", File.ReadAllText(Path.Combine(fresh, "history.db")));
            Assert.Equal("new settings", File.ReadAllText(Path.Combine(fresh, "preferences.json")));
            // The file that lost the conflict stays where it was, so the old settings are not
            // lost.
            Assert.Equal("old settings", File.ReadAllText(Path.Combine(former, "preferences.json")));
            // One message for two files: the move is logged, the skipped file is not.
            Assert.Contains("history.db", Assert.Single(sink.Messages(LogLevel.Info)), StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
