using Platform.Storage;

namespace GameProfiles;

/// <summary>
/// The settings the game reads and writes, as the profile playing sees them: the machine's settings (sound) come
/// from the machine's store, every other key from the playing profile's own store under its usual name, so each
/// setting keeps its key and meaning within a profile. The first profile's store is the machine's own file, as it
/// was before there were profiles.
/// </summary>
public sealed class ProfilePreferences : IPreferenceStore
{
    private readonly IPreferenceStore _machine;
    private readonly Func<int, IPreferenceStore> _open;
    private readonly HashSet<string> _machineKeys;
    private readonly Dictionary<int, IPreferenceStore> _opened = [];
    private IPreferenceStore _current;

    /// <param name="open">The store of a profile other than the first, opened the first time it plays.</param>
    public ProfilePreferences(IPreferenceStore machine, Func<int, IPreferenceStore> open, int profileId = 1)
    {
        ArgumentNullException.ThrowIfNull(machine);
        ArgumentNullException.ThrowIfNull(open);
        _machine = machine;
        _open = open;
        _machineKeys = Settings.MachineWide.Select(s => s.Key).ToHashSet(StringComparer.Ordinal);
        _machine.SavingStopped.Add(TellStopped);
        _current = StoreOf(profileId);
        ProfileId = profileId;
    }

    public int ProfileId { get; private set; }

    /// <summary>
    /// The view over the machine's settings file at <paramref name="machinePath"/>, each other profile in its own
    /// file beside it; with no file to keep settings in, each other profile's last until the game closes.
    /// </summary>
    public static ProfilePreferences OverFiles(IPreferenceStore machine, string? machinePath, Log log, PreferenceFileOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(machine);
        ArgumentNullException.ThrowIfNull(log);
        return new ProfilePreferences(machine, id => machinePath is null
            ? new MemoryPreferenceStore { IsSaving = false }
            : FilePreferenceStore.Open(ProfileFiles.Preferences(machinePath, id), log, options));
    }

    public bool IsSaving => _machine.IsSaving && _current.IsSaving;

    public GameEvent SavingStopped { get; } = new();

    /// <summary>From now on the profile's own settings are read and written.</summary>
    public void Choose(int profileId)
    {
        _current = StoreOf(profileId);
        ProfileId = profileId;
    }

    public int GetInt(string key, int defaultValue) => For(key).GetInt(key, defaultValue);

    public void SetInt(string key, int value) => For(key).SetInt(key, value);

    /// <summary>The store that keeps a profile's own settings.</summary>
    public IPreferenceStore StoreOf(int profileId)
    {
        if (profileId == 1)
        {
            return _machine;
        }

        if (!_opened.TryGetValue(profileId, out IPreferenceStore? store))
        {
            store = _open(profileId);
            store.SavingStopped.Add(TellStopped);
            _opened[profileId] = store;
        }

        return store;
    }

    /// <summary>Forgets a removed profile's store, so that a later profile never finds it open.</summary>
    public void Drop(int profileId)
    {
        if (profileId != 1 && _opened.Remove(profileId, out IPreferenceStore? store))
        {
            store.SavingStopped.Remove(TellStopped);
        }
    }

    private IPreferenceStore For(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _machineKeys.Contains(key) ? _machine : _current;
    }

    private void TellStopped() => SavingStopped.Raise();
}
