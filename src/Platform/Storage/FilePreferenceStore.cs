using System.Buffers;
using System.Diagnostics;
using System.Globalization;
using System.Security;
using System.Security.Cryptography;
using System.Text.Json;

namespace Platform.Storage;

/// <summary>How a preference file is kept, beyond what the store does by itself.</summary>
public sealed record PreferenceFileOptions
{
    /// <summary>
    /// The keys the program uses. They are always kept; of the others (from another version, a hand edit) the file
    /// keeps at most <see cref="FilePreferenceStore.MaxOtherKeys"/>, so that it never grows past what the store reads.
    /// Keys this run sets count as known too.
    /// </summary>
    public IReadOnlyCollection<string> KnownKeys { get; init; } = [];

    /// <summary>
    /// Makes the renames in a folder reach the disk (an fsync of the folder), which plain .NET cannot do; the
    /// desktop backend has one. Null: the new folder entry reaches the disk when the system gets round to it.
    /// </summary>
    public Action<string>? SyncFolder { get; init; }
}

/// <summary>
/// The game's settings as one JSON object of 32-bit integers. Reads come from memory; every change is written
/// before the call returns: under an advisory lock the file is read again, this store's changes go in over what
/// is there (so two copies of the game never undo each other's choices), and the result replaces the file
/// atomically. I/O failures never reach the caller: the store carries on in memory and says once that settings
/// will not be saved.
/// </summary>
public sealed class FilePreferenceStore : IPreferenceStore
{
    public const string FolderName = "times-tables";
    public const string FileName = "preferences.json";

    /// <summary>A settings file is a few hundred bytes; anything bigger than this was not written by us and is not read.</summary>
    public const int MaxFileBytes = 1 << 20;

    /// <summary>How many keys beyond the known ones a file keeps: plenty for another version's settings, and far below the size limit.</summary>
    public const int MaxOtherKeys = 256;

    private const string TempSuffix = ".tmp";
    private const string LockSuffix = ".lock";
    private const string DamagedInfix = ".damaged-";

    // Without the lock, a younger temp file may belong to another copy that is writing right now.
    private static readonly TimeSpan StaleTempAge = TimeSpan.FromMinutes(10);

    // A holder keeps the lock for one read and write, milliseconds; a longer wait means it is stuck.
    private static readonly TimeSpan LockWait = TimeSpan.FromSeconds(2);

    private const string LogContext = "preferences";

    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);

    // Set by this run since the last write (goes in over the file), and ever (counts as known).
    private readonly HashSet<string> _changed = new(StringComparer.Ordinal);
    private readonly HashSet<string> _set = new(StringComparer.Ordinal);
    private readonly HashSet<string> _known;
    private readonly Action<string>? _syncFolder;
    private readonly Log _log;
    private bool _warnedOthers;
    private bool _warnedSync;
    private bool _warnedLock;

    private FilePreferenceStore(string filePath, Log log, PreferenceFileOptions options)
    {
        FilePath = filePath;
        _log = log;
        _known = new HashSet<string>(options.KnownKeys, StringComparer.Ordinal);
        _syncFolder = options.SyncFolder;
    }

    /// <summary>Full path of the settings file.</summary>
    public string FilePath { get; }

    /// <summary>The file beside it that copies of the game lock while they read and write the settings.</summary>
    public string LockPath => FilePath + LockSuffix;

    /// <summary>False once the file cannot be read or written; changes then last only until the program ends.</summary>
    public bool IsSaving { get; private set; } = true;

    public GameEvent SavingStopped { get; } = new();

    /// <summary>Where the settings file lives for this user, or null when there is no home to keep it in.</summary>
    public static string? DefaultPath() => DefaultPath(Environment.GetEnvironmentVariable);

    /// <summary>As <see cref="DefaultPath()"/>, reading environment variables through <paramref name="getEnvironmentVariable"/>.</summary>
    public static string? DefaultPath(Func<string, string?> getEnvironmentVariable)
    {
        ArgumentNullException.ThrowIfNull(getEnvironmentVariable);
        return DefaultPath(UserPlaces.ForThisMachine(getEnvironmentVariable));
    }

    /// <summary>As <see cref="DefaultPath()"/>, in the settings root <paramref name="places"/> names for its system.</summary>
    public static string? DefaultPath(UserPlaces places)
    {
        ArgumentNullException.ThrowIfNull(places);
        return places.ConfigRoot is string root ? Path.Combine(root, FolderName, FileName) : null;
    }

    /// <summary>The user's settings (see <see cref="DefaultPath()"/>); with no home to keep them in, settings in memory and a warning.</summary>
    public static IPreferenceStore OpenForUser(Log log, PreferenceFileOptions? options = null) =>
        OpenForUser(log, options, Environment.GetEnvironmentVariable);

    /// <summary>As <see cref="OpenForUser(Log, PreferenceFileOptions?)"/>, reading environment variables through <paramref name="getEnvironmentVariable"/>.</summary>
    public static IPreferenceStore OpenForUser(Log log, PreferenceFileOptions? options, Func<string, string?> getEnvironmentVariable)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (DefaultPath(getEnvironmentVariable) is string path)
        {
            return Open(path, log, options);
        }

        // Not the shared temp folder: every user can write there, so anyone could plant or read the settings.
        log.Warning(
            "Settings will not be saved: there is no home folder to keep them in (HOME and XDG_CONFIG_HOME are unset or not absolute paths); they last until the game closes.",
            LogContext);
        return new MemoryPreferenceStore { IsSaving = false };
    }

    /// <summary>
    /// Loads the settings at <paramref name="path"/>, creating the file as an empty object when it is missing.
    /// Never throws for I/O; see <see cref="IsSaving"/>.
    /// </summary>
    public static FilePreferenceStore Open(string path, Log log, PreferenceFileOptions? options = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(log);

        var store = new FilePreferenceStore(Path.GetFullPath(path), log, options ?? new PreferenceFileOptions());
        store.Load();
        return store;
    }

    public int GetInt(string key, int defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out int value) ? value : defaultValue;
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out int current) && current == value)
        {
            return;
        }

        _values[key] = value;
        _set.Add(key);
        _changed.Add(key);
        Save();
    }

    private static string? Absolute(string? path) => !string.IsNullOrEmpty(path) && Path.IsPathFullyQualified(path) ? path : null;

    private string Folder =>
        Path.GetDirectoryName(FilePath) ?? throw new ArgumentException($"{FilePath} is a root folder, not a file path");

    private void Load()
    {
        try
        {
            Directory.CreateDirectory(Folder);
        }
        catch (Exception e) when (IsIoFailure(e))
        {
            StopSaving($"could not make the folder {Folder} ({e.Message})");
            return;
        }

        using FileStream? held = Lock();
        RemoveLeftoverTemps(all: held is not null);
        if (!ReadCurrent(out Dictionary<string, int> onDisk, out bool rewrite, out _))
        {
            return;
        }

        foreach ((string key, int value) in onDisk)
        {
            _values[key] = value;
        }

        // A missing file is made at once, and a damaged or overgrown one is replaced, so that the next start finds
        // a clean file and says nothing.
        if (rewrite)
        {
            Write(onDisk);
        }
    }

    private void Save()
    {
        if (!IsSaving)
        {
            return;
        }

        using FileStream? held = Lock();
        if (!ReadCurrent(out Dictionary<string, int> merged, out _, out bool found))
        {
            return;
        }

        // With nothing usable there (deleted, or damaged and moved aside) this store's whole view is the best there is.
        foreach (string key in found ? _changed : (IEnumerable<string>)_values.Keys)
        {
            merged[key] = _values[key];
        }

        Write(merged);
        if (IsSaving)
        {
            _changed.Clear();
        }
    }

    /// <summary>
    /// The lock every copy of the game holds while it reads and writes the file, or null when it cannot be had
    /// (a read-only folder, something odd at its name, a holder that does not let go): the store then goes on
    /// without it, which keeps every write atomic but may lose a change that another copy makes at that moment.
    /// </summary>
    private FileStream? Lock()
    {
        var waited = Stopwatch.StartNew();
        var spinner = default(SpinWait);
        while (true)
        {
            try
            {
                // Opened for reading and writing, which does not block on a FIFO someone left at this name.
                var stream = new FileStream(LockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
                if (stream.CanSeek)
                {
                    return stream;
                }

                stream.Dispose();
                return null;
            }
            catch (IOException e) when (IsHeldByAnother(e))
            {
                if (waited.Elapsed >= LockWait)
                {
                    if (!_warnedLock)
                    {
                        _warnedLock = true;
                        _log.Warning($"Another copy of the game held {LockPath} for more than {LockWait.TotalSeconds:0} s; saved without it.", LogContext);
                    }

                    return null;
                }

                spinner.SpinOnce();
            }
            catch (Exception e) when (IsIoFailure(e))
            {
                return null;
            }
        }
    }

    /// <summary>
    /// What the file holds now, ready to write back: a damaged file is moved aside (the store then starts from
    /// nothing), entries that are not integers are dropped and unknown keys past the limit too, with a copy of the
    /// file kept. <paramref name="found"/> says whether there was a usable file at all. False, and saving stopped,
    /// when the file cannot be read: it is never written over then.
    /// </summary>
    private bool ReadCurrent(out Dictionary<string, int> values, out bool rewrite, out bool found)
    {
        values = new Dictionary<string, int>(StringComparer.Ordinal);
        rewrite = false;
        found = false;
        byte[]? bytes;
        try
        {
            bytes = ReadFile();
        }
        catch (Exception e) when (IsIoFailure(e))
        {
            StopSaving($"could not open {FilePath} ({e.Message})");
            return false;
        }

        if (bytes is null)
        {
            rewrite = true;
            return true;
        }

        string? damage = Parse(bytes, values, out List<string> skippedKeys);
        if (damage is not null)
        {
            values.Clear();
            rewrite = true;
            return MoveDamagedAside(bytes, damage);
        }

        found = true;
        List<string> others = values.Keys.Where(k => !_known.Contains(k) && !_set.Contains(k)).Order(StringComparer.Ordinal).ToList();
        bool tooMany = others.Count > MaxOtherKeys;
        if (skippedKeys.Count == 0 && !tooMany)
        {
            return true;
        }

        rewrite = true;
        string kept;
        try
        {
            (string copy, bool already) = SetAside(bytes, move: false);
            kept = already ? $"a copy of the file is already kept at {copy}" : $"kept a copy of the file at {copy}";
        }
        catch (Exception e) when (IsIoFailure(e))
        {
            kept = $"could not keep a copy ({e.Message})";
        }

        if (skippedKeys.Count > 0)
        {
            // Keep the good entries rather than lose all progress to one bad value.
            _log.Warning($"{FilePath} has values that are not 32-bit integers (keys: {string.Join(", ", skippedKeys)}); skipped them and {kept}", LogContext);
        }

        if (tooMany)
        {
            foreach (string key in others.Skip(MaxOtherKeys))
            {
                values.Remove(key);
            }

            if (!_warnedOthers)
            {
                _warnedOthers = true;
                _log.Warning(
                    $"{FilePath} holds {others.Count} settings that the game does not use; kept {MaxOtherKeys} of them and the game's own, and dropped the rest so the file stays small enough to read back; {kept}",
                    LogContext);
            }
        }

        return true;
    }

    /// <summary>
    /// The file's bytes (at most one past the size limit), or null when there is no file. An empty entry is never
    /// opened: a FIFO, a device or a socket looks empty, and opening one would block or never end.
    /// </summary>
    private byte[]? ReadFile()
    {
        // A link is followed (dotfile managers link settings files), and what it leads to is what counts.
        var entry = new FileInfo(FilePath);
        FileSystemInfo? info = entry.LinkTarget is null ? entry : entry.ResolveLinkTarget(returnFinalTarget: true);
        if (info is not FileInfo { Exists: true } file)
        {
            return null;
        }

        if (file.Length == 0)
        {
            return [];
        }

        FileStream stream;
        try
        {
            stream = new FileStream(FilePath, FileMode.Open, FileAccess.Read, FileShare.Read);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }

        using (stream)
        {
            if (!stream.CanSeek)
            {
                throw new IOException($"{FilePath} is not a regular file");
            }

            var buffer = new byte[(int)Math.Min(stream.Length, MaxFileBytes + 1L)];
            int read = stream.ReadAtLeast(buffer, buffer.Length, throwOnEndOfStream: false);
            return read == buffer.Length ? buffer : buffer[..read];
        }
    }

    /// <summary>Fills <paramref name="values"/> from <paramref name="bytes"/>; returns why the whole file is unusable, or null.</summary>
    private static string? Parse(byte[] bytes, Dictionary<string, int> values, out List<string> skippedKeys)
    {
        skippedKeys = new List<string>();
        if (bytes.Length == 0)
        {
            return "empty, or not a regular file";
        }

        if (bytes.Length > MaxFileBytes)
        {
            return $"larger than {MaxFileBytes} bytes";
        }

        // Editors on Windows like to add a byte order mark; it is not damage.
        ReadOnlyMemory<byte> json = bytes.AsMemory();
        if (json.Span.StartsWith("\uFEFF"u8))
        {
            json = json[3..];
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json);
        }
        catch (JsonException e)
        {
            return $"not valid JSON: {e.Message}";
        }

        using (document)
        {
            JsonElement root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                return $"holds a JSON {root.ValueKind.ToString().ToLowerInvariant()} instead of an object";
            }

            // A repeated key keeps its last value, as JavaScript would read it.
            foreach (JsonProperty entry in root.EnumerateObject())
            {
                if (entry.Value.ValueKind == JsonValueKind.Number && entry.Value.TryGetInt32(out int value))
                {
                    values[entry.Name] = value;
                    skippedKeys.Remove(entry.Name);
                }
                else
                {
                    values.Remove(entry.Name);
                    skippedKeys.Add(entry.Name);
                }
            }
        }

        return null;
    }

    private bool MoveDamagedAside(byte[] bytes, string damage)
    {
        (string Path, bool Already) aside;
        try
        {
            aside = SetAside(bytes, move: true);
        }
        catch (FileNotFoundException)
        {
            // Someone who did not take the lock moved it first; what it held is theirs to keep.
            return true;
        }
        catch (Exception e) when (IsIoFailure(e))
        {
            // Writing a fresh file now would destroy the only copy of whatever was in there.
            StopSaving($"{FilePath} is damaged ({damage}) and could not be moved aside ({e.Message})");
            return false;
        }

        string kept = aside.Already ? "removed it, as the same content is already kept at" : "moved it to";
        _log.Warning($"{FilePath} is damaged ({damage}); {kept} {aside.Path} and started with fresh settings", LogContext);
        return true;
    }

    /// <summary>
    /// Moves or copies the file to a name beside it made from its content, so one damaged content is kept once
    /// however often it comes back; a copy of the same content already there stands for it (and a moved file is
    /// then removed). A file too large to have been read whole gets a name of its own every time.
    /// </summary>
    private (string Path, bool Already) SetAside(byte[] bytes, bool move)
    {
        bool whole = bytes.Length <= MaxFileBytes;
        string name = $"{FilePath}{DamagedInfix}{Convert.ToHexStringLower(SHA256.HashData(bytes), 0, 8)}";
        if (!whole)
        {
            name += "-" + DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        }

        for (int attempt = 0; ; attempt++)
        {
            string target = attempt == 0 ? name : $"{name}-{attempt.ToString(CultureInfo.InvariantCulture)}";
            if (Path.Exists(target))
            {
                if (whole && Holds(target, bytes))
                {
                    if (move)
                    {
                        File.Delete(FilePath);
                    }

                    return (target, true);
                }

                continue;
            }

            try
            {
                if (move)
                {
                    File.Move(FilePath, target, overwrite: false);
                }
                else
                {
                    File.Copy(FilePath, target, overwrite: false);
                }

                return (target, false);
            }
            catch (IOException) when (Path.Exists(target) && attempt < 1000)
            {
                // Someone else took the name between the check and the move; try the next one.
            }
        }
    }

    // An empty entry is not read: it may be a FIFO (see ReadFile).
    private static bool Holds(string path, byte[] bytes)
    {
        var info = new FileInfo(path);
        return info.Exists && info.Length == bytes.Length && (bytes.Length == 0 || File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes));
    }

    private void Write(Dictionary<string, int> values)
    {
        if (!IsSaving)
        {
            return;
        }

        byte[] json = Serialize(values);
        if (json.Length > MaxFileBytes)
        {
            // Only keys this run set can be this many or this long; a file the next start would refuse is worse.
            StopSaving($"the settings would take {json.Length} bytes, more than the {MaxFileBytes} the store reads back");
            return;
        }

        string? temp = null;
        try
        {
            // Same folder, so the rename below stays on one file system and is atomic; a fresh name created only
            // if nothing is there, so nothing planted beside the file is ever written through.
            temp = Path.Combine(Folder, $"{Path.GetFileName(FilePath)}.{Guid.NewGuid():N}{TempSuffix}");
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(json);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, FilePath, overwrite: true);
            temp = null;
        }
        catch (Exception e) when (IsIoFailure(e))
        {
            StopSaving($"could not write {FilePath} ({e.Message})");
            return;
        }
        finally
        {
            if (temp is not null)
            {
                TryDelete(temp);
            }
        }

        SyncFolder();
    }

    // The rename is on the disk only once the folder's new entry is.
    private void SyncFolder()
    {
        try
        {
            _syncFolder?.Invoke(Folder);
        }
        catch (Exception e) when (IsIoFailure(e))
        {
            if (!_warnedSync)
            {
                _warnedSync = true;
                _log.Warning($"Could not flush the folder {Folder} after writing the settings ({e.Message}); a power cut right after a change may undo it.", LogContext);
            }
        }
    }

    private static byte[] Serialize(Dictionary<string, int> values)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();

            // Sorted, so the file does not churn between runs and is easy to read by eye.
            foreach (KeyValuePair<string, int> entry in values.OrderBy(e => e.Key, StringComparer.Ordinal))
            {
                writer.WriteNumber(entry.Key, entry.Value);
            }

            writer.WriteEndObject();
        }

        return [.. buffer.WrittenSpan, (byte)'\n'];
    }

    /// <summary>
    /// Deletes temp files of ours left by a killed or crashed run; they are never read as settings either way.
    /// Holding the lock, every one is a leftover, as no copy writes without it; otherwise only old ones are.
    /// </summary>
    private void RemoveLeftoverTemps(bool all)
    {
        string prefix = Path.GetFileName(FilePath) + ".";
        try
        {
            foreach (string candidate in Directory.EnumerateFiles(Folder, prefix + "*" + TempSuffix))
            {
                string middle = Path.GetFileName(candidate)[prefix.Length..^TempSuffix.Length];
                if (middle.Length == 32 && middle.All(char.IsAsciiHexDigitLower)
                    && (all || DateTime.UtcNow - File.GetLastWriteTimeUtc(candidate) > StaleTempAge))
                {
                    File.Delete(candidate);
                }
            }
        }
        catch (Exception e) when (IsIoFailure(e))
        {
            // Harmless to leave; they get another chance next start.
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (IsIoFailure(e))
        {
            // Already failing; a stray temp file is removed at a later start.
        }
    }

    private void StopSaving(string reason)
    {
        if (!IsSaving)
        {
            return;
        }

        IsSaving = false;
        _log.Warning($"Settings will not be saved: {reason}", LogContext);
        SavingStopped.Raise();
    }

    // The lock is taken without waiting; the system says "would block" (EWOULDBLOCK, or a sharing violation on Windows).
    private static bool IsHeldByAnother(IOException e) => e.HResult is 11 or 35 || (e.HResult & 0xFFFF) is 32 or 33;

    private static bool IsIoFailure(Exception e) =>
        e is IOException or UnauthorizedAccessException or NotSupportedException or SecurityException;
}
