using System.Security;
using System.Security.Cryptography;
using System.Text.Json;

namespace GameProfiles;

/// <summary>What came of a change to the list of profiles.</summary>
public enum ProfileChange
{
    Done,
    NameNotWellFormed,
    NameTaken,
    TooMany,
    NoSuchProfile,
    LastProfile,
    NotSaved,
    NameNeedsLetter,
}

/// <summary>
/// The children on this machine, kept in <c>profiles.json</c> beside the settings. A machine without the file has
/// one profile, <see cref="ProfileNames.First"/>, whose settings and history are the files the game kept before it
/// knew of profiles. Every change takes the list's lock file, reads the file again under it and replaces it
/// atomically, so two copies of the game that each add a child at the same moment keep both. A damaged file is moved aside and the game goes on with what it could read; a file
/// that cannot be written leaves the change in memory and says so once.
/// </summary>
public sealed class ProfileList
{
    public const string FileName = "profiles.json";

    /// <summary>How many pictures the game draws for profiles; a profile's picture is one of 0 to Pictures - 1.</summary>
    public const int Pictures = 12;

    private const int MaxFileBytes = 1 << 20;
    private const string DamagedInfix = ".damaged-";
    private const string LogContext = "profiles";
    private const string LockSuffix = ".lock";

    // Long enough for another copy's read and write on a slow disk; a lock held longer is a copy that hangs.
    private static readonly TimeSpan LockPatience = TimeSpan.FromSeconds(5);

    private readonly Log _log;
    private List<Profile> _profiles = [];
    private int _nextId = 2;
    private bool _warnedWrite;
    private bool _warnedLock;

    private ProfileList(string path, Log log)
    {
        FilePath = path;
        _log = log;
    }

    public string FilePath { get; }

    /// <summary>The profiles in the order they were added; never empty.</summary>
    public IReadOnlyList<Profile> Profiles => _profiles;

    /// <summary>The list beside the settings file at <paramref name="settingsPath"/>.</summary>
    public static string Beside(string settingsPath) =>
        Path.Combine(Path.GetDirectoryName(Path.GetFullPath(settingsPath)) ?? ".", FileName);

    /// <summary>Reads the list at <paramref name="path"/>; never throws for I/O or a damaged file.</summary>
    public static ProfileList Open(string path, Log log)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(log);
        var list = new ProfileList(Path.GetFullPath(path), log);
        list.Reload();
        return list;
    }

    /// <summary>A list kept only in memory, with the first profile: for tests and for a machine with no home folder.</summary>
    public static ProfileList InMemory(Log log) => new(string.Empty, log) { _profiles = [FirstProfile()] };

    public Profile? Find(int id) => _profiles.FirstOrDefault(p => p.Id == id);

    /// <summary>Reads the file again, to see what another copy of the game changed.</summary>
    public void Reload()
    {
        if (FilePath.Length == 0)
        {
            return;
        }

        (List<Profile> profiles, int next) = Read();
        _profiles = profiles;
        _nextId = next;
    }

    public ProfileChange Add(string name, int picture, out Profile? added)
    {
        Profile? made = null;
        ProfileChange change = Locked(() => AddUnlocked(name, picture, out made));
        added = made;
        return change;
    }

    public ProfileChange Rename(int id, string name) => Locked(() => RenameUnlocked(id, name));

    public ProfileChange ChangePicture(int id, int picture) => Locked(() =>
    {
        Reload();
        return Find(id) is Profile profile ? Replace(profile with { Picture = PictureOrFirst(picture) }) : ProfileChange.NoSuchProfile;
    });

    /// <summary>Takes the profile off the list; its settings and history are the caller's to remove. The last one stays.</summary>
    public ProfileChange Remove(int id) => Locked(() => RemoveUnlocked(id));

    private ProfileChange AddUnlocked(string name, int picture, out Profile? added)
    {
        added = null;
        Reload();
        if (Check(name, exceptId: null) is ProfileChange wrong)
        {
            return wrong;
        }

        if (_profiles.Count >= ProfileNames.MaxProfiles)
        {
            return ProfileChange.TooMany;
        }

        added = new Profile(_nextId, ProfileNames.Tidy(name), PictureOrFirst(picture));
        _profiles = [.. _profiles, added];
        _nextId++;
        return Write();
    }

    private ProfileChange RenameUnlocked(int id, string name)
    {
        Reload();
        if (Find(id) is not Profile profile)
        {
            return ProfileChange.NoSuchProfile;
        }

        if (Check(name, exceptId: id) is ProfileChange wrong)
        {
            return wrong;
        }

        return Replace(profile with { Name = ProfileNames.Tidy(name) });
    }

    private ProfileChange RemoveUnlocked(int id)
    {
        Reload();
        if (Find(id) is null)
        {
            return ProfileChange.NoSuchProfile;
        }

        if (_profiles.Count == 1)
        {
            return ProfileChange.LastProfile;
        }

        _profiles = _profiles.Where(p => p.Id != id).ToList();
        return Write();
    }

    // Runs a read-modify-write of the file while holding the lock file beside it, open with no sharing: another
    // copy of the game waits its turn and then reads what this one wrote. A lock that cannot be had (a folder
    // that cannot be written, a copy that hangs) does not stop the change; it is made as before and said once.
    private ProfileChange Locked(Func<ProfileChange> change)
    {
        if (FilePath.Length == 0)
        {
            return change();
        }

        using FileStream? held = TakeLock();
        return change();
    }

    private FileStream? TakeLock()
    {
        string path = FilePath + LockSuffix;
        var waited = System.Diagnostics.Stopwatch.StartNew();
        Exception? last = null;
        while (true)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
                return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None);
            }
            catch (IOException e)
            {
                // Held by another copy (or a passing failure): try again shortly.
                last = e;
            }
            catch (Exception e) when (e is UnauthorizedAccessException or SecurityException)
            {
                last = e;
                break;
            }

            if (waited.Elapsed >= LockPatience)
            {
                break;
            }

            Thread.Sleep(10);
        }

        if (!_warnedLock)
        {
            _warnedLock = true;
            _log.Warning($"The lock {path} on the list of profiles could not be taken ({last?.Message}); the change is made without it.", LogContext);
        }

        return null;
    }

    private ProfileChange? Check(string name, int? exceptId)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (ProfileNames.Fault(name) is ProfileChange fault)
        {
            return fault;
        }

        return _profiles.Any(p => p.Id != exceptId && ProfileNames.Same(p.Name, name)) ? ProfileChange.NameTaken : null;
    }

    private ProfileChange Replace(Profile changed)
    {
        _profiles = _profiles.Select(p => p.Id == changed.Id ? changed : p).ToList();
        return Write();
    }

    private static int PictureOrFirst(int picture) => picture is >= 0 and < Pictures ? picture : 0;

    private static Profile FirstProfile() => new(1, ProfileNames.First, 0);

    private (List<Profile> Profiles, int Next) Read()
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(FilePath))
            {
                return ([FirstProfile()], 2);
            }

            using FileStream stream = File.OpenRead(FilePath);
            if (stream.Length > MaxFileBytes)
            {
                return SetAside(File.ReadAllBytes(FilePath)[..MaxFileBytes], "far too big to be a list of profiles");
            }

            bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SecurityException)
        {
            _log.Warning($"The list of profiles at {FilePath} could not be read ({e.Message}); the game goes on with the profiles it knows.", LogContext);
            return (_profiles.Count > 0 ? _profiles : [FirstProfile()], _nextId);
        }

        return Parse(bytes) is ({ Count: > 0 } profiles, int next, null) ? (profiles, next) : SetAside(bytes, Parse(bytes).Damage ?? "no profiles in it");
    }

    // What a file holds: the profiles that could be read, the next number to give, and what was wrong, if anything.
    private static (List<Profile> Profiles, int Next, string? Damage) Parse(byte[] bytes)
    {
        var profiles = new List<Profile>();
        try
        {
            using JsonDocument document = JsonDocument.Parse(bytes);
            JsonElement root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("profiles", out JsonElement list) || list.ValueKind != JsonValueKind.Array)
            {
                return (profiles, 2, "not a list of profiles");
            }

            string? damage = null;
            foreach (JsonElement item in list.EnumerateArray())
            {
                if (item.ValueKind == JsonValueKind.Object
                    && item.TryGetProperty("id", out JsonElement id) && id.TryGetInt32(out int idValue) && idValue > 0
                    && item.TryGetProperty("name", out JsonElement name) && name.ValueKind == JsonValueKind.String
                    && ProfileNames.IsWellFormed(name.GetString()!)
                    && profiles.Count < ProfileNames.MaxProfiles
                    && !profiles.Any(p => p.Id == idValue || ProfileNames.Same(p.Name, name.GetString()!)))
                {
                    int picture = item.TryGetProperty("picture", out JsonElement p) && p.TryGetInt32(out int pv) ? pv : 0;
                    profiles.Add(new Profile(idValue, ProfileNames.Tidy(name.GetString()!), PictureOrFirst(picture)));
                }
                else
                {
                    damage = "a profile in it could not be read";
                }
            }

            int next = root.TryGetProperty("next", out JsonElement n) && n.TryGetInt32(out int nv) ? nv : 0;
            next = Math.Max(next, profiles.Count == 0 ? 2 : profiles.Max(p => p.Id) + 1);
            return (profiles, next, damage);
        }
        catch (JsonException e)
        {
            return (profiles, 2, e.Message);
        }
    }

    // Keeps the damaged file under a name beside it and goes on with what it held that could be read.
    private (List<Profile> Profiles, int Next) SetAside(byte[] bytes, string damage)
    {
        (List<Profile> readable, int next, _) = Parse(bytes);
        if (readable.Count == 0)
        {
            readable = [FirstProfile()];
            next = Math.Max(next, 2);
        }

        string aside = $"{FilePath}{DamagedInfix}{Convert.ToHexStringLower(SHA256.HashData(bytes), 0, 8)}";
        try
        {
            File.Move(FilePath, aside, overwrite: true);
            _log.Warning($"The list of profiles at {FilePath} is damaged ({damage}); it is kept as {aside} and the game goes on with the {readable.Count} profile(s) it could read.", LogContext);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SecurityException)
        {
            _log.Warning($"The list of profiles at {FilePath} is damaged ({damage}) and could not be moved aside ({e.Message}); the game goes on with the profiles it could read.", LogContext);
            return (readable, next);
        }

        _profiles = readable;
        _nextId = next;
        Write();
        return (readable, next);
    }

    private ProfileChange Write()
    {
        if (FilePath.Length == 0)
        {
            return ProfileChange.Done;
        }

        string temp = FilePath + ".tmp-" + Environment.ProcessId;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
            {
                json.WriteStartObject();
                json.WriteNumber("next", _nextId);
                json.WriteStartArray("profiles");
                foreach (Profile profile in _profiles)
                {
                    json.WriteStartObject();
                    json.WriteNumber("id", profile.Id);
                    json.WriteString("name", profile.Name);
                    json.WriteNumber("picture", profile.Picture);
                    json.WriteEndObject();
                }

                json.WriteEndArray();
                json.WriteEndObject();
                json.Flush();
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, FilePath, overwrite: true);
            return ProfileChange.Done;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SecurityException)
        {
            try
            {
                File.Delete(temp);
            }
            catch (IOException)
            {
                // Nothing more to do: a stale temp file is harmless and overwritten by the next write.
            }

            if (!_warnedWrite)
            {
                _warnedWrite = true;
                _log.Warning($"The list of profiles could not be saved to {FilePath} ({e.Message}); changes to it last until the game closes.", LogContext);
            }

            return ProfileChange.NotSaved;
        }
    }
}
