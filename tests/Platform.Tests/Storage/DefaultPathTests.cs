using Platform.Storage;

namespace Platform.Tests.Storage;

public class DefaultPathTests
{
    private static readonly string Home = Path.Combine(Path.GetTempPath(), "home-of-test");
    private static readonly string Xdg = Path.Combine(Path.GetTempPath(), "xdg-of-test");

    [Theory]
    [InlineData("absolute", true)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("relative/config", false)]
    public void XdgConfigHomeIsUsedOnlyWhenSetAndAbsolute(string? xdg, bool expectXdg)
    {
        string? xdgValue = xdg == "absolute" ? Xdg : xdg;
        var environment = new Dictionary<string, string?> { ["XDG_CONFIG_HOME"] = xdgValue, ["HOME"] = Home };

        string path = FilePreferenceStore.DefaultPath(name => environment.GetValueOrDefault(name));

        string fallback = OperatingSystem.IsWindows()
            ? Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData)
            : Path.Combine(Home, ".config");
        Assert.Equal(Path.Combine(expectXdg ? Xdg : fallback, "times-tables", "preferences.json"), path);
    }
}
