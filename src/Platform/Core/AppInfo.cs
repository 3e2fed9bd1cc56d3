using System.Reflection;
using System.Runtime.InteropServices;

namespace Platform.Core;

public sealed record AppInfo(string Version, string OperatingSystem)
{
    /// <summary>The entry program's informational version and the running operating system.</summary>
    public static AppInfo FromEnvironment()
    {
        Assembly? entry = Assembly.GetEntryAssembly();
        string? version = entry?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (version is not null)
        {
            // The SDK appends "+<commit>"; the player only needs the release number.
            int plus = version.IndexOf('+', StringComparison.Ordinal);
            if (plus >= 0)
            {
                version = version[..plus];
            }
        }

        version ??= entry?.GetName().Version?.ToString() ?? "0.0.0";
        return new AppInfo(version, RuntimeInformation.OSDescription);
    }
}
