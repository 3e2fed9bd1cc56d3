namespace Platform.Storage;

/// <summary>The desktop systems the game knows where to keep files on.</summary>
public enum HostSystem
{
    Linux,
    Windows,
    MacOS,
}

/// <summary>
/// The one place that decides, for each system, where a user's settings, data, logs and documents go. Explicit
/// XDG variables win everywhere (they are how tests and careful users move things); without them Linux follows the
/// XDG defaults under the home folder, Windows its roaming and local application data folders, and macOS
/// ~/Library. Every answer is a root folder; each kind of file adds its own folder name under it.
/// </summary>
public sealed class UserPlaces
{
    private readonly Func<string, string?> _environment;
    private readonly Func<Environment.SpecialFolder, string> _special;

    /// <summary>The places on <paramref name="system"/>, reading variables and the system's special folders through the functions given.</summary>
    public UserPlaces(HostSystem system, Func<string, string?> environment, Func<Environment.SpecialFolder, string> specialFolder)
    {
        ArgumentNullException.ThrowIfNull(environment);
        ArgumentNullException.ThrowIfNull(specialFolder);
        System = system;
        _environment = environment;
        _special = specialFolder;
    }

    public HostSystem System { get; }

    /// <summary>The system this runs on (anything not Windows or macOS is treated as Linux: the BSDs follow XDG too).</summary>
    public static HostSystem ThisSystem =>
        OperatingSystem.IsWindows() ? HostSystem.Windows : OperatingSystem.IsMacOS() ? HostSystem.MacOS : HostSystem.Linux;

    /// <summary>This machine's places, reading the environment through <paramref name="environment"/> (the real one when null).</summary>
    public static UserPlaces ForThisMachine(Func<string, string?>? environment = null) =>
        new(ThisSystem, environment ?? Environment.GetEnvironmentVariable, f => Environment.GetFolderPath(f));

    /// <summary>HOME when it is absolute, else null: a relative one would scatter files wherever the game was started.</summary>
    public string? Home => Absolute(_environment("HOME"));

    /// <summary>Where settings go, or null when there is nowhere safe to keep them.</summary>
    public string? ConfigRoot => Absolute(_environment("XDG_CONFIG_HOME")) ?? System switch
    {
        HostSystem.Windows => Absolute(_special(Environment.SpecialFolder.ApplicationData)),
        HostSystem.MacOS => ApplicationSupport,
        _ => Home is string home ? Path.Combine(home, ".config") : null,
    };

    /// <summary>Where data kept for the user goes (the history), or null when there is nowhere to keep it.</summary>
    public string? DataRoot => Absolute(_environment("XDG_DATA_HOME")) ?? System switch
    {
        HostSystem.Windows => Absolute(_special(Environment.SpecialFolder.LocalApplicationData)),
        HostSystem.MacOS => ApplicationSupport,
        _ => Home is string home ? Path.Combine(home, ".local", "share") : null,
    };

    /// <summary>
    /// Where the program's log file goes, or null where it needs none: a Linux game is started from a terminal or a
    /// desktop that keeps its output, while Windows and macOS programs started from Explorer or Finder have no console.
    /// </summary>
    public string? LogRoot => System switch
    {
        HostSystem.Windows => DataRoot,
        HostSystem.MacOS => Home is string home ? Path.Combine(home, "Library", "Logs") : null,
        _ => null,
    };

    /// <summary>
    /// The XDG places settings and history were kept in before this system had its own (macOS only), for moving
    /// them over once; null when there is nothing to move from.
    /// </summary>
    public (string Config, string Data)? Former =>
        System == HostSystem.MacOS && Home is string home && Absolute(_environment("XDG_CONFIG_HOME")) is null && Absolute(_environment("XDG_DATA_HOME")) is null
            ? (Path.Combine(home, ".config"), Path.Combine(home, ".local", "share"))
            : null;

    /// <summary>
    /// Where reports for people go: XDG_DOCUMENTS_DIR when it is absolute (a leading "$HOME/" is read as the home
    /// folder, as in the desktop's own file of user folders), else the system's Documents folder.
    /// </summary>
    public string Documents(string fallbackHome)
    {
        string? documents = _environment("XDG_DOCUMENTS_DIR")?.Trim().Trim('"');
        if (!string.IsNullOrEmpty(documents) && documents.StartsWith("$HOME/", StringComparison.Ordinal))
        {
            documents = Path.Combine(fallbackHome, documents["$HOME/".Length..]);
        }

        if (Absolute(documents) is string given)
        {
            return given;
        }

        return System == HostSystem.Windows && Absolute(_special(Environment.SpecialFolder.MyDocuments)) is string mine
            ? mine
            : Path.Combine(fallbackHome, "Documents");
    }

    /// <summary>The system's own idea of the home folder, for when HOME says nothing usable.</summary>
    public string? SystemHome => Absolute(_special(Environment.SpecialFolder.UserProfile));

    /// <summary>
    /// Moves the files of <paramref name="folderName"/> from the former root to the new one, each only when the new
    /// folder lacks it, so a game that kept its files in the XDG places finds them after an update and a file made
    /// in the new place is never overwritten. Says what it moved; never throws.
    /// </summary>
    public static void MoveOnce(string formerRoot, string newRoot, string folderName, Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        string from = Path.Combine(formerRoot, folderName);
        string to = Path.Combine(newRoot, folderName);
        if (!Directory.Exists(from) || Path.GetFullPath(from) == Path.GetFullPath(to))
        {
            return;
        }

        try
        {
            Directory.CreateDirectory(to);
            foreach (string file in Directory.GetFiles(from))
            {
                string target = Path.Combine(to, Path.GetFileName(file));
                if (!File.Exists(target))
                {
                    File.Move(file, target);
                    log.Info($"Moved {file} to {to}, where this system keeps such files.");
                }
            }

            if (Directory.GetFileSystemEntries(from).Length == 0)
            {
                Directory.Delete(from);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // What is left stays where it was and the game goes on in the new place: nothing is lost.
            log.Warning($"Could not move everything from {from} to {to} ({e.Message}); what is left there is kept as it was.");
        }
    }

    private string? ApplicationSupport => Home is string home ? Path.Combine(home, "Library", "Application Support") : null;

    private static string? Absolute(string? path) => !string.IsNullOrEmpty(path) && Path.IsPathFullyQualified(path) ? path : null;
}
