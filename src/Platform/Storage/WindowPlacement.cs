using System.Security;
using System.Text.Json;

namespace Platform.Storage;

/// <summary>Where a window was and how big, in screen pixels: the size is its drawing area, without any frame.</summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height)
{
    /// <summary>Sizes beyond this are not a window anyone had: a file that says so was not written by us.</summary>
    public const int MaxSide = 16384;

    /// <summary>Positions further off than this are no screen's either.</summary>
    public const int MaxOffset = 1 << 20;

    public bool IsPlausible => Width is > 0 and <= MaxSide && Height is > 0 and <= MaxSide && Math.Abs(X) <= MaxOffset && Math.Abs(Y) <= MaxOffset;
}

/// <summary>
/// The window's last placement, kept in its own small file beside the preference file: it is the computer's
/// business, not a choice of the child's, so it stays out of the preference keys. Written whole and atomically;
/// a file that cannot be read as a placement is ignored with a warning, and the window opens as it would the
/// first time. I/O failures never reach the caller.
/// </summary>
public static class WindowPlacementFile
{
    public const string FileName = "window.json";

    private const string LogContext = "window";

    // A placement is four numbers; a bigger file is not ours.
    private const int MaxFileBytes = 4096;

    /// <summary>The file beside the preference file at <paramref name="preferencePath"/>.</summary>
    public static string Beside(string preferencePath)
    {
        ArgumentNullException.ThrowIfNull(preferencePath);
        return Path.Combine(Path.GetDirectoryName(Path.GetFullPath(preferencePath)) ?? throw new ArgumentException($"{preferencePath} is a root folder, not a file path", nameof(preferencePath)), FileName);
    }

    /// <summary>The placement kept at <paramref name="path"/>; null when there is none or it cannot be used (then with a warning).</summary>
    public static WindowPlacement? Load(string path, Log log)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(log);
        byte[] bytes;
        try
        {
            if (!File.Exists(path))
            {
                return null;
            }

            if (new FileInfo(path).Length > MaxFileBytes)
            {
                log.Warning($"Ignoring {path}: at {new FileInfo(path).Length} bytes it is no window placement; the window opens at its usual size.", LogContext);
                return null;
            }

            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (IsIoFailure(e))
        {
            log.Warning($"Could not read {path} ({e.Message}); the window opens at its usual size.", LogContext);
            return null;
        }

        try
        {
            WindowPlacement placement = TryReadAsWritten(bytes, out WindowPlacement written) ? written : Parse(bytes);
            if (!placement.IsPlausible)
            {
                log.Warning($"Ignoring {path}: {placement.Width} x {placement.Height} at {placement.X}, {placement.Y} is no window's placement; the window opens at its usual size.", LogContext);
                return null;
            }

            return placement;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or KeyNotFoundException)
        {
            log.Warning($"Ignoring {path}: it is not a window placement ({e.Message}); the window opens at its usual size.", LogContext);
            return null;
        }
    }

    /// <summary>Keeps the placement at <paramref name="path"/>, replacing the file in one step; says why not in a warning.</summary>
    public static bool Save(string path, WindowPlacement placement, Log log, Action<string>? syncFolder = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(log);
        string? temp = null;
        try
        {
            string folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
            Directory.CreateDirectory(folder);

            // Same folder, so the rename stays on one file system and is atomic; a fresh name, never written through.
            temp = Path.Combine(folder, $"{FileName}.{Guid.NewGuid():N}.tmp");
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                using (var writer = new Utf8JsonWriter(stream))
                {
                    writer.WriteStartObject();
                    writer.WriteNumber("x", placement.X);
                    writer.WriteNumber("y", placement.Y);
                    writer.WriteNumber("width", placement.Width);
                    writer.WriteNumber("height", placement.Height);
                    writer.WriteEndObject();
                }

                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, path, overwrite: true);
            temp = null;
            syncFolder?.Invoke(folder);
            return true;
        }
        catch (Exception e) when (IsIoFailure(e))
        {
            log.Warning($"Could not keep the window's placement in {path} ({e.Message}); it opens at its usual size next time.", LogContext);
            return false;
        }
        finally
        {
            if (temp is not null)
            {
                try
                {
                    File.Delete(temp);
                }
                catch (Exception e) when (IsIoFailure(e))
                {
                    // A stray temp file beside the placement is harmless.
                }
            }
        }
    }

    // The file as Save writes it, read without the JSON library (see FlatJson); anything else goes to Parse.
    private static bool TryReadAsWritten(ReadOnlySpan<byte> text, out WindowPlacement placement)
    {
        var values = new Dictionary<string, int>(4, StringComparer.Ordinal);
        bool read = FlatJson.TryReadWholeNumbers(text, values);
        if (read && values.TryGetValue("x", out int x) && values.TryGetValue("y", out int y) && values.TryGetValue("width", out int width) && values.TryGetValue("height", out int height))
        {
            placement = new WindowPlacement(x, y, width, height);
            return true;
        }

        placement = default;
        return false;
    }

    // Read token by token, as a whole document (its pooled rows and their generic code) is not needed for this.
    private static WindowPlacement Parse(byte[] bytes)
    {
        var reader = new Utf8JsonReader(bytes);
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
        {
            throw new JsonException("the file holds no JSON object");
        }

        int? x = null, y = null, width = null, height = null;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            string name = reader.GetString()!;
            reader.Read();
            switch (name)
            {
                case "x":
                    x = reader.GetInt32();
                    break;
                case "y":
                    y = reader.GetInt32();
                    break;
                case "width":
                    width = reader.GetInt32();
                    break;
                case "height":
                    height = reader.GetInt32();
                    break;
                default:
                    reader.Skip();
                    break;
            }
        }

        // Anything after the object is no placement either (the reader throws on most of it itself).
        if (reader.Read())
        {
            throw new JsonException("the file holds more than one JSON value");
        }

        return new WindowPlacement(Required(x, "x"), Required(y, "y"), Required(width, "width"), Required(height, "height"));
    }

    private static int Required(int? value, string name) => value ?? throw new KeyNotFoundException($"it has no \"{name}\"");

    private static bool IsIoFailure(Exception e) =>
        e is IOException or UnauthorizedAccessException or NotSupportedException or SecurityException;
}
