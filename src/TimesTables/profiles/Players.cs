using Platform.Storage;
using VorlaProgress;

namespace GameProfiles;

/// <summary>Where a profile's own settings and history are kept, beside the machine's files.</summary>
public static class ProfileFiles
{
    /// <summary>The first profile's settings are the machine's file itself, so today's file stays its own.</summary>
    public static string Preferences(string machinePreferences, int profileId) =>
        profileId == 1 ? machinePreferences : Beside(machinePreferences, $"preferences-{profileId}.json");

    /// <summary>The first profile's history is today's database; each other profile has a database of its own.</summary>
    public static string History(string machineHistory, int profileId) =>
        profileId == 1 ? machineHistory : Beside(machineHistory, $"history-{profileId}.db");

    /// <summary>Deletes a removed profile's files; one that cannot go is named in the log (it holds only defaults by then).</summary>
    public static void Erase(IEnumerable<string?> paths, Log log)
    {
        ArgumentNullException.ThrowIfNull(paths);
        ArgumentNullException.ThrowIfNull(log);
        foreach (string path in paths.OfType<string>())
        {
            try
            {
                File.Delete(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Warning($"{path} of a removed profile could not be deleted ({e.Message}); its history was forgotten and its settings reset before.", "profiles");
            }
        }
    }

    private static string Beside(string file, string name) =>
        Path.Combine(Path.GetDirectoryName(Path.GetFullPath(file)) ?? ".", name);
}

/// <summary>
/// The children of one runtime and which of them plays: the list, the settings as the player sees them, and the
/// history of the player. Choosing a profile points the runtime's settings and history at that profile's own.
/// A runtime never given players has the one first profile on the runtime's own settings and history.
/// </summary>
public sealed class Players
{
    private static readonly RuntimeLocal<Players> PerRuntime = new();

    private readonly Runtime _runtime;
    private readonly Func<int, IHistoryStore> _history;
    private readonly string _reportFolder;
    private readonly Dictionary<int, IHistoryStore> _opened = [];
    private Action<int>? _eraseFiles;

    private Players(Runtime runtime, ProfileList list, ProfilePreferences? preferences, Func<int, IHistoryStore> history, string reportFolder)
    {
        _runtime = runtime;
        List = list;
        Preferences = preferences;
        _history = history;
        _reportFolder = reportFolder;
    }

    public ProfileList List { get; }

    /// <summary>The runtime's settings when they are kept per profile; null for a runtime with one set of settings.</summary>
    public ProfilePreferences? Preferences { get; }

    /// <summary>The profile playing now.</summary>
    public Profile Playing { get; private set; } = null!;

    /// <summary>
    /// Gives the runtime its players. The runtime's preferences must be <paramref name="preferences"/>;
    /// <paramref name="history"/> opens a profile's history (the first's is the runtime's history as set now).
    /// </summary>
    /// <param name="eraseFiles">Removes what is left of a removed profile's files (its history is forgotten and its settings reset first).</param>
    public static Players Use(Runtime runtime, ProfileList list, ProfilePreferences preferences, Func<int, IHistoryStore> history, Action<int>? eraseFiles = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(list);
        ArgumentNullException.ThrowIfNull(preferences);
        ArgumentNullException.ThrowIfNull(history);
        if (!ReferenceEquals(runtime.Preferences, preferences))
        {
            throw new ArgumentException("The runtime must read its settings through the profiles' view.", nameof(preferences));
        }

        History current = VorlaProgress.History.Of(runtime);
        var players = new Players(runtime, list, preferences, history, current.ReportFolder);
        players._opened[1] = current.Store;
        players._eraseFiles = eraseFiles;
        PerRuntime.Set(runtime, players);
        players.Choose(list.Profiles[0].Id, report: false);
        return players;
    }

    /// <summary>
    /// The runtime's players; when it was given none, the one first profile on the runtime's own settings and history
    /// (children added then share those settings, each with a history in memory).
    /// </summary>
    public static Players Of(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        Players? players = PerRuntime.Get(runtime);
        if (players is null)
        {
            History current = VorlaProgress.History.Of(runtime);
            // Children added here (tools, tests) get a history of their own in memory but share the runtime's settings.
            players = new Players(runtime, ProfileList.InMemory(runtime.Log), null, _ => SqliteHistoryStore.InMemory(runtime.Log), current.ReportFolder);
            players._opened[1] = current.Store;
            players.Playing = players.List.Profiles[0];
            PerRuntime.Set(runtime, players);
        }

        return players;
    }

    /// <summary>Whether the game asks who is playing: only when more than one child has a profile.</summary>
    public bool AskWhoPlays => List.Profiles.Count > 1;

    /// <summary>The profile's settings and history are the runtime's from now on.</summary>
    public void Choose(int profileId) => Choose(profileId, report: true);

    /// <summary>The history of a profile, playing or not (for the class report and the count of a profile's quizzes).</summary>
    public IHistoryStore HistoryOf(int profileId)
    {
        if (!_opened.TryGetValue(profileId, out IHistoryStore? store))
        {
            store = _history(profileId);
            _opened[profileId] = store;
        }

        return store;
    }

    /// <summary>A new child on the list; reported as "profile NAME added".</summary>
    public ProfileChange Add(string name, int picture, out Profile? added)
    {
        ProfileChange change = List.Add(name, picture, out added);
        if (added is not null)
        {
            GameEvents.Report(_runtime, $"profile {added.Name} added");
        }

        return change;
    }

    public ProfileChange Rename(int profileId, string name) => Refreshed(List.Rename(profileId, name));

    public ProfileChange ChangePicture(int profileId, int picture) => Refreshed(List.ChangePicture(profileId, picture));

    /// <summary>How many finished quizzes a profile's history holds: what goes with it when it is removed.</summary>
    public int QuizCount(int profileId) => HistoryOf(profileId).Quizzes().Count;

    /// <summary>
    /// Takes the child off the list and removes their history and settings with them, so nothing of them is left;
    /// reported as "profile NAME removed". A child removed while playing hands over to the first one left.
    /// </summary>
    public ProfileChange Remove(int profileId)
    {
        Profile? removed = List.Find(profileId);
        ProfileChange change = List.Remove(profileId);
        if (removed is null || change is not (ProfileChange.Done or ProfileChange.NotSaved))
        {
            return change;
        }

        HistoryOf(profileId).Forget();
        if (Preferences is not null)
        {
            IPreferenceStore own = Preferences.StoreOf(profileId);
            foreach (Setting setting in Settings.All.Except(Settings.MachineWide))
            {
                own.SetInt(setting.Key, setting.Default);
            }

            if (profileId != 1)
            {
                Preferences.Drop(profileId);
            }
        }

        _opened.Remove(profileId);
        if (profileId != 1)
        {
            _eraseFiles?.Invoke(profileId);
        }

        GameEvents.Report(_runtime, $"profile {removed.Name} removed");
        if (Playing.Id == profileId)
        {
            Choose(List.Profiles[0].Id, report: true);
        }

        return change;
    }

    // The playing child's record follows a rename or a new picture.
    private ProfileChange Refreshed(ProfileChange change)
    {
        Playing = List.Find(Playing.Id) ?? Playing;
        return change;
    }

    private void Choose(int profileId, bool report)
    {
        Profile profile = List.Find(profileId) ?? throw new ArgumentException($"No profile {profileId}.", nameof(profileId));
        Preferences?.Choose(profile.Id);
        VorlaProgress.History.Use(_runtime, HistoryOf(profile.Id), _reportFolder, VorlaProgress.History.Of(_runtime).Now);
        Playing = profile;
        if (report)
        {
            GameEvents.Report(_runtime, $"profile {profile.Name} chosen");
        }
    }
}
