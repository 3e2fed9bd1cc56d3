namespace VorlaProgress;

/// <summary>The user's folders, found the way the desktop finds them (environment variables first).</summary>
public static class UserFolders
{
    /// <summary>The home folder: HOME when it is absolute, else the system's idea of it, else the temp folder.</summary>
    public static string Home(Func<string, string?> getEnvironmentVariable)
    {
        ArgumentNullException.ThrowIfNull(getEnvironmentVariable);
        string? home = getEnvironmentVariable("HOME");
        if (!string.IsNullOrEmpty(home) && Path.IsPathFullyQualified(home))
        {
            return home;
        }

        home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

        // With no home at all, the temp folder beats scattering files into the working folder.
        return string.IsNullOrEmpty(home) ? Path.GetTempPath() : home;
    }

    /// <summary>
    /// Where reports for people go: XDG_DOCUMENTS_DIR when it is absolute (a leading "$HOME/" is read as the home
    /// folder, as in the desktop's own file of user folders), else the Documents folder in the home folder.
    /// </summary>
    public static string Documents(Func<string, string?> getEnvironmentVariable)
    {
        ArgumentNullException.ThrowIfNull(getEnvironmentVariable);
        string? documents = getEnvironmentVariable("XDG_DOCUMENTS_DIR")?.Trim().Trim('"');
        if (!string.IsNullOrEmpty(documents) && documents.StartsWith("$HOME/", StringComparison.Ordinal))
        {
            documents = Path.Combine(Home(getEnvironmentVariable), documents["$HOME/".Length..]);
        }

        if (!string.IsNullOrEmpty(documents) && Path.IsPathFullyQualified(documents))
        {
            return documents;
        }

        return OperatingSystem.IsWindows()
            ? Environment.GetFolderPath(Environment.SpecialFolder.MyDocuments)
            : Path.Combine(Home(getEnvironmentVariable), "Documents");
    }

    public static string Documents() => Documents(Environment.GetEnvironmentVariable);
}
