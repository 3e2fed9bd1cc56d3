using Platform.Storage;

namespace VorlaProgress;

/// <summary>The user's folders for the game's history and reports, as <see cref="UserPlaces"/> decides them for each system.</summary>
public static class UserFolders
{
    /// <summary>The home folder: HOME when it is absolute, else the system's idea of it, else the temp folder.</summary>
    public static string Home(Func<string, string?> getEnvironmentVariable)
    {
        ArgumentNullException.ThrowIfNull(getEnvironmentVariable);
        return Home(UserPlaces.ForThisMachine(getEnvironmentVariable));
    }

    /// <summary>As <see cref="Home(Func{string, string?})"/>, on the system <paramref name="places"/> describes.</summary>
    public static string Home(UserPlaces places)
    {
        ArgumentNullException.ThrowIfNull(places);

        // With no home at all, the temp folder beats scattering files into the working folder.
        return places.Home ?? places.SystemHome ?? Path.GetTempPath();
    }

    /// <summary>The root the history's folder goes in; with no usable home, the system's home as <see cref="Home(UserPlaces)"/> finds it.</summary>
    public static string DataRoot(UserPlaces places)
    {
        ArgumentNullException.ThrowIfNull(places);
        return places.DataRoot ?? places.System switch
        {
            HostSystem.MacOS => Path.Combine(Home(places), "Library", "Application Support"),
            _ => Path.Combine(Home(places), ".local", "share"),
        };
    }

    /// <summary>
    /// Where reports for people go: XDG_DOCUMENTS_DIR when it is absolute (a leading "$HOME/" is read as the home
    /// folder, as in the desktop's own file of user folders), else the system's Documents folder.
    /// </summary>
    public static string Documents(Func<string, string?> getEnvironmentVariable)
    {
        ArgumentNullException.ThrowIfNull(getEnvironmentVariable);
        return Documents(UserPlaces.ForThisMachine(getEnvironmentVariable));
    }

    /// <summary>As <see cref="Documents(Func{string, string?})"/>, on the system <paramref name="places"/> describes.</summary>
    public static string Documents(UserPlaces places)
    {
        ArgumentNullException.ThrowIfNull(places);
        return places.Documents(Home(places));
    }

    public static string Documents() => Documents(Environment.GetEnvironmentVariable);
}
