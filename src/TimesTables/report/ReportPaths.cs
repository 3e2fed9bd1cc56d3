using System.Globalization;

namespace VorlaProgress;

/// <summary>
/// How a report's files go into the report folder: names that carry the date and never meet an earlier report's,
/// and each file written under a temporary name beside its own and renamed into place once whole, so that a game
/// closed mid-report never leaves a part-written file under the name a parent opens.
/// </summary>
internal static class ReportPaths
{
    /// <summary>What a file being written is called until it is whole.</summary>
    public const string PartSuffix = ".part";

    /// <summary>
    /// Paths in <paramref name="folder"/> for the files named by prefix and extension, dated <paramref name="now"/>
    /// and numbered on when that date is taken, none of them (nor their temporary names) there yet.
    /// </summary>
    public static string[] FreeNames(string folder, DateTime now, params (string Prefix, string Extension)[] files)
    {
        string stamp = now.ToString("yyyy-MM-dd-HHmmss", CultureInfo.InvariantCulture);
        for (int attempt = 0; ; attempt++)
        {
            string suffix = attempt == 0 ? string.Empty : "-" + attempt.ToString(CultureInfo.InvariantCulture);
            string[] names = [.. files.Select(f => Path.Combine(folder, $"{f.Prefix}{stamp}{suffix}.{f.Extension}"))];
            if (!names.Any(n => File.Exists(n) || File.Exists(n + PartSuffix)))
            {
                return names;
            }
        }
    }

    /// <summary>
    /// Writes <paramref name="path"/> through its temporary name: <paramref name="write"/> fills the stream, and a
    /// result it returns as null (nothing worth keeping) leaves no file at all. The file is on the disk before it
    /// takes its name. Throws what the file system throws, with the temporary file removed.
    /// </summary>
    public static T? WriteWhole<T>(string path, Func<Stream, T?> write)
        where T : class
    {
        string part = path + PartSuffix;
        bool made = false;
        try
        {
            T? result;
            using (var file = new FileStream(part, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                made = true;
                result = write(file);
                if (result is not null)
                {
                    file.Flush(flushToDisk: true);
                }
            }

            if (result is null)
            {
                TryDelete(part);
                return null;
            }

            File.Move(part, path, overwrite: false);
            return result;
        }
        catch
        {
            if (made)
            {
                TryDelete(part);
            }

            throw;
        }
    }

    public static void TryDelete(string? path)
    {
        try
        {
            if (path is not null)
            {
                File.Delete(path);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left behind under its temporary name; the warning already said the report failed.
        }
    }
}
