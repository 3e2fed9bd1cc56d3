using System.Diagnostics;

namespace DesktopTests.Window;

/// <summary>
/// The self-contained win-x64 build of this source, published once for every test that needs it (a publish takes
/// the better part of a minute) into a temporary folder removed when the tests end.
/// </summary>
internal static class WindowsBuild
{
    private static readonly string Work = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "times-tables-win-x64-" + Guid.NewGuid().ToString("N")[..12]);

    private static readonly Lazy<(int Code, string Said)> Published = new(Publish);

    /// <summary>The folder the build is published into (TimesTables.Desktop.exe beside raylib.dll).</summary>
    public static string Folder => System.IO.Path.Combine(Work, "windows");

    /// <summary>Publishes the build the first time it is asked for; fails the asking test when the publish fails.</summary>
    public static string Ensure()
    {
        (int code, string said) = Published.Value;
        Assert.True(code == 0, "dotnet publish for win-x64 failed:\n" + said);
        return Folder;
    }

    private static (int Code, string Said) Publish()
    {
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try
            {
                Directory.Delete(Work, recursive: true);
            }
            catch (IOException)
            {
                // A leftover temp folder is harmless.
            }
        };
        return Run(
            DesktopProgram.DotnetHost(), [],
            "publish", System.IO.Path.Combine(DesktopProgram.RepositoryRoot(), "src", "TimesTables.Desktop"), "-c", "Release", "-r", "win-x64", "--self-contained",
            "--artifacts-path", System.IO.Path.Combine(Work, "build"), "-o", Folder, "-nologo");
    }

    /// <summary>Runs a program to its end (five minutes at most) and returns its exit code and everything it wrote.</summary>
    public static (int Code, string Said) Run(string program, Dictionary<string, string> environment, params string[] args)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string arg in args)
        {
            info.ArgumentList.Add(arg);
        }

        foreach ((string name, string value) in environment)
        {
            info.Environment[name] = value;
        }

        using Process process = Process.Start(info)!;
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        Task<string> errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(5)))
        {
            process.Kill(entireProcessTree: true);
            return (-1, $"{program} took more than 5 minutes");
        }

        return (process.ExitCode, output.Result + errors.Result);
    }
}
