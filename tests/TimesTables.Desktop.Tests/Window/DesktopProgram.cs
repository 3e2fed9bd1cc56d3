using System.Diagnostics;

namespace DesktopTests.Window;

/// <summary>The built desktop program next to the tests, and a way to run it to the end without a window.</summary>
public static class DesktopProgram
{
    private static readonly TimeSpan RunTimeout = TimeSpan.FromSeconds(60);

    /// <summary>TimesTables.Desktop.dll, copied beside the tests by the project reference.</summary>
    public static string Path
    {
        get
        {
            string path = System.IO.Path.Combine(AppContext.BaseDirectory, "TimesTables.Desktop.dll");
            if (!File.Exists(path))
            {
                throw new FileNotFoundException($"The desktop program was not built next to the tests (looked for {path}); the test project must reference src/TimesTables.Desktop.", path);
            }

            return path;
        }
    }

    /// <summary>The repository the tests were built from: the folder above them that holds the solution.</summary>
    public static string RepositoryRoot()
    {
        for (DirectoryInfo? at = new(AppContext.BaseDirectory); at is not null; at = at.Parent)
        {
            if (File.Exists(System.IO.Path.Combine(at.FullName, "TimesTables.slnx")))
            {
                return at.FullName;
            }
        }

        throw new InvalidOperationException($"No repository above {AppContext.BaseDirectory}.");
    }

    /// <summary>The dotnet host that can run the program.</summary>
    public static string DotnetHost()
    {
        // The test host usually runs under the same dotnet that can run the game.
        string? current = Environment.ProcessPath;
        if (current is not null && System.IO.Path.GetFileNameWithoutExtension(current).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
        {
            return current;
        }

        return Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host)
            ? host
            : "dotnet";
    }

    /// <summary>
    /// Runs the program until it exits; <paramref name="environment"/> values of null remove a variable. Unless the
    /// environment names them, the history (XDG_DATA_HOME) and the reports (XDG_DOCUMENTS_DIR) go to folders under
    /// its XDG_CONFIG_HOME, so a run never writes into the user's own. <paramref name="program"/> runs another copy
    /// of the program's assembly instead of the one beside the tests.
    /// </summary>
    public static (int ExitCode, string Stdout, string Stderr) Run(IReadOnlyList<string> args, IReadOnlyDictionary<string, string?> environment, string? program = null)
    {
        var info = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(program ?? Path);
        foreach (string arg in args)
        {
            info.ArgumentList.Add(arg);
        }

        if (environment.TryGetValue("XDG_CONFIG_HOME", out string? configHome) && configHome is { Length: > 0 })
        {
            info.Environment["XDG_DATA_HOME"] = System.IO.Path.Combine(configHome, "data");
            info.Environment["XDG_DOCUMENTS_DIR"] = System.IO.Path.Combine(configHome, "documents");
        }

        foreach ((string name, string? value) in environment)
        {
            if (value is null)
            {
                info.Environment.Remove(name);
            }
            else
            {
                info.Environment[name] = value;
            }
        }

        using Process process = Process.Start(info) ?? throw new InvalidOperationException("Could not start the desktop program.");
        Task<string> stdout = process.StandardOutput.ReadToEndAsync();
        Task<string> stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(RunTimeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The desktop program did not exit within {RunTimeout.TotalSeconds:0} s.");
        }

        process.WaitForExit();
        return (process.ExitCode, stdout.GetAwaiter().GetResult(), stderr.GetAwaiter().GetResult());
    }
}
