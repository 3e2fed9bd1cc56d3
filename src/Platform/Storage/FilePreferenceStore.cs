using System.Buffers;
using System.Globalization;
using System.Security;
using System.Text.Json;

namespace Platform.Storage;

/// <summary>
/// The game's settings as one JSON object of 32-bit integers. Reads come from memory; every change rewrites the
/// whole file atomically before returning. I/O failures never reach the caller: the store carries on in memory
/// and says once that settings will not be saved.
/// </summary>
public sealed class FilePreferenceStore : IPreferenceStore
{
    public const string FolderName = "times-tables";
    public const string FileName = "preferences.json";

    // A settings file is a few hundred bytes; anything this big was not written by us.
    private const int MaxFileBytes = 1 << 20;

    private const string TempSuffix = ".tmp";

    // Younger leftovers may belong to another running copy of the game that is mid-write.
    private static readonly TimeSpan StaleTempAge = TimeSpan.FromMinutes(10);

    private const string LogContext = "preferences";

    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly Log _log;

    private FilePreferenceStore(string filePath, Log log)
    {
        FilePath = filePath;
        _log = log;
    }

    /// <summary>Full path of the settings file.</summary>
    public string FilePath { get; }

    /// <summary>False once the file cannot be read or written; changes then last only until the program ends.</summary>
    public bool IsSaving { get; private set; } = true;

    /// <summary>Where the settings file lives for this user.</summary>
    public static string DefaultPath() => DefaultPath(Environment.GetEnvironmentVariable);

    /// <summary>As <see cref="DefaultPath()"/>, reading environment variables through <paramref name="getEnvironmentVariable"/>.</summary>
    public static string DefaultPath(Func<string, string?> getEnvironmentVariable)
    {
        ArgumentNullException.ThrowIfNull(getEnvironmentVariable);

        // A relative XDG_CONFIG_HOME is invalid by the XDG rules and must be ignored.
        string? configRoot = getEnvironmentVariable("XDG_CONFIG_HOME");
        if (string.IsNullOrEmpty(configRoot) || !Path.IsPathFullyQualified(configRoot))
        {
            configRoot = OperatingSystem.IsWindows()
                ? Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData)
                : Path.Combine(HomeFolder(getEnvironmentVariable), ".config");
        }

        return Path.Combine(configRoot, FolderName, FileName);
    }

    /// <summary>
    /// Loads the settings at <paramref name="path"/>, creating the file as an empty object when it is missing.
    /// Never throws for I/O; see <see cref="IsSaving"/>.
    /// </summary>
    public static FilePreferenceStore Open(string path, Log log)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(log);

        var store = new FilePreferenceStore(Path.GetFullPath(path), log);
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
        Save();
    }

    private static string HomeFolder(Func<string, string?> getEnvironmentVariable)
    {
        string? home = getEnvironmentVariable("HOME");
        if (!string.IsNullOrEmpty(home) && Path.IsPathFullyQualified(home))
        {
            return home;
        }

        home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

        // With no home at all, the temp folder beats scattering settings into the working folder.
        return string.IsNullOrEmpty(home) ? Path.GetTempPath() : home;
    }

    private string Folder =>
        Path.GetDirectoryName(FilePath) ?? throw new ArgumentException($"{FilePath} is a root folder, not a file path");

    private void Load()
    {
        byte[]? bytes;
        try
        {
            Directory.CreateDirectory(Folder);
            bytes = ReadFile();
        }
        catch (Exception e) when (IsIoFailure(e))
        {
            // Never write over a file we could not read: it may hold progress we just cannot see.
            StopSaving($"could not open {FilePath} ({e.Message})");
            return;
        }

        RemoveStaleTemps();
        if (bytes is null)
        {
            // First run: the file should exist from the start, not only after the first change.
            Save();
            return;
        }

        string? damage = Parse(bytes, out List<string> skippedKeys);
        if (damage is not null)
        {
            _values.Clear();
            MoveDamagedAside(damage);
            return;
        }

        if (skippedKeys.Count > 0)
        {
            // Keep the good entries rather than lose all progress to one bad value; the next save drops the bad
            // ones, so keep a copy of the original for whoever wants to look.
            string keys = string.Join(", ", skippedKeys);
            try
            {
                string copy = SetAside(move: false);
                _log.Warning(
                    $"{FilePath} has values that are not 32-bit integers (keys: {keys}); skipped them and kept a copy of the file at {copy}",
                    LogContext);
            }
            catch (Exception e) when (IsIoFailure(e))
            {
                _log.Warning(
                    $"{FilePath} has values that are not 32-bit integers (keys: {keys}); skipped them, and could not keep a copy ({e.Message})",
                    LogContext);
            }
        }
    }

    /// <summary>The file's bytes (at most one past the size limit), or null when there is no file.</summary>
    private byte[]? ReadFile()
    {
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
            var buffer = new byte[(int)Math.Min(stream.Length, MaxFileBytes + 1L)];
            int read = stream.ReadAtLeast(buffer, buffer.Length, throwOnEndOfStream: false);
            return read == buffer.Length ? buffer : buffer[..read];
        }
    }

    /// <summary>Fills the store from <paramref name="bytes"/>; returns why the whole file is unusable, or null.</summary>
    private string? Parse(byte[] bytes, out List<string> skippedKeys)
    {
        skippedKeys = new List<string>();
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
                    _values[entry.Name] = value;
                }
                else
                {
                    _values.Remove(entry.Name);
                    skippedKeys.Add(entry.Name);
                }
            }
        }

        return null;
    }

    private void MoveDamagedAside(string damage)
    {
        string movedTo;
        try
        {
            movedTo = SetAside(move: true);
        }
        catch (Exception e) when (IsIoFailure(e))
        {
            // Writing a fresh file now would destroy the only copy of whatever was in there.
            StopSaving($"{FilePath} is damaged ({damage}) and could not be moved aside ({e.Message})");
            return;
        }

        _log.Warning($"{FilePath} is damaged ({damage}); moved it to {movedTo} and started with fresh settings", LogContext);
        Save();
    }

    /// <summary>Moves or copies the file to a new name beside it, never replacing an earlier one.</summary>
    private string SetAside(bool move)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        for (int attempt = 0; ; attempt++)
        {
            string target = attempt == 0
                ? $"{FilePath}.damaged-{stamp}"
                : $"{FilePath}.damaged-{stamp}-{attempt.ToString(CultureInfo.InvariantCulture)}";
            if (Path.Exists(target))
            {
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

                return target;
            }
            catch (IOException) when (Path.Exists(target) && attempt < 1000)
            {
                // Someone else took the name between the check and the move; try the next one.
            }
        }
    }

    private void Save()
    {
        if (!IsSaving)
        {
            return;
        }

        string? temp = null;
        try
        {
            byte[] json = Serialize();

            // Same folder, so the rename below stays on one file system and is atomic.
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
        }
        finally
        {
            if (temp is not null)
            {
                TryDelete(temp);
            }
        }
    }

    private byte[] Serialize()
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();

            // Sorted, so the file does not churn between runs and is easy to read by eye.
            foreach (KeyValuePair<string, int> entry in _values.OrderBy(e => e.Key, StringComparer.Ordinal))
            {
                writer.WriteNumber(entry.Key, entry.Value);
            }

            writer.WriteEndObject();
        }

        return [.. buffer.WrittenSpan, (byte)'\n'];
    }

    /// <summary>Deletes temp files left by a killed or crashed run. They are never read as settings either way.</summary>
    private void RemoveStaleTemps()
    {
        string prefix = Path.GetFileName(FilePath) + ".";
        try
        {
            foreach (string candidate in Directory.EnumerateFiles(Folder, prefix + "*" + TempSuffix))
            {
                string middle = Path.GetFileName(candidate)[prefix.Length..^TempSuffix.Length];
                if (middle.Length == 32 && middle.All(char.IsAsciiHexDigitLower)
                    && DateTime.UtcNow - File.GetLastWriteTimeUtc(candidate) > StaleTempAge)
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
    }

    private static bool IsIoFailure(Exception e) =>
        e is IOException or UnauthorizedAccessException or NotSupportedException or SecurityException;
}
