using DesktopTests.Window;

namespace DesktopTests;

/// <summary>
/// The Windows and macOS builds, published from this source for their systems and checked as files, since neither
/// can run here: raylib's library beside the program, a windowed exe with its icon and DPI manifest, and a bundle
/// whose Info.plist names its signed program and icon. packaging/check-layout.py does the reading.
/// </summary>
public sealed class PlatformBuildTests : IDisposable
{
    private readonly string _work = Path.Combine(Path.GetTempPath(), "times-tables-platforms-" + Guid.NewGuid().ToString("N")[..12]);

    public void Dispose()
    {
        if (Directory.Exists(_work))
        {
            Directory.Delete(_work, recursive: true);
        }
    }

    [Fact]
    public void The_Windows_build_is_a_windowed_program_with_its_icon_and_manifest_beside_raylib()
    {
        string folder = WindowsBuild.Ensure();

        (int code, string said) = Run("python3", [], Checker, "windows", folder, "TimesTables.Desktop.exe");
        Assert.True(code == 0, said);
        Assert.Contains("subsystem 2", said, StringComparison.Ordinal);
    }

    [Fact]
    public void The_macOS_bundle_names_its_signed_program_its_icon_and_its_floor_and_carries_raylib()
    {
        string root = DesktopProgram.RepositoryRoot();
        (int code, string said) = Run(
            "sh", new Dictionary<string, string> { ["SOURCE_TREE"] = root },
            Path.Combine(root, "packaging", "macos-app.sh"), "osx-arm64", _work);
        Assert.True(code == 0, "packaging/macos-app.sh failed:\n" + said);

        (code, said) = Run("python3", [], Checker, "macos", Path.Combine(_work, "Times Tables.app"));
        Assert.True(code == 0, said);
        Assert.Contains("macOS 15.0 and later", said, StringComparison.Ordinal);
    }

    private static string Checker => Path.Combine(DesktopProgram.RepositoryRoot(), "packaging", "check-layout.py");

    private static (int Code, string Said) Run(string program, Dictionary<string, string> environment, params string[] args) =>
        WindowsBuild.Run(program, environment, args);
}
