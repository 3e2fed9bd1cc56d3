using System.Runtime.InteropServices;

namespace Platform.Raylib;

/// <summary>
/// Makes the renames in a folder reach the disk: an fsync of the folder itself, which .NET has no call for. A file
/// replaced by renaming is safe only once its folder's new entry is on the disk too.
/// </summary>
public static partial class FolderSync
{
    /// <summary>Flushes the folder's entries; throws <see cref="IOException"/> when the system refuses.</summary>
    public static void Flush(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);

        // Windows makes a rename durable with the file's own flush; there is no folder to flush.
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD() && !OperatingSystem.IsMacOS())
        {
            return;
        }

        int fd = Open(folder, ReadOnly);
        if (fd < 0)
        {
            throw new IOException($"Could not open the folder {folder} to flush it ({Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())}).");
        }

        try
        {
            if (Fsync(fd) != 0)
            {
                throw new IOException($"Could not flush the folder {folder} ({Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())}).");
            }
        }
        finally
        {
            _ = Close(fd);
        }
    }

    private const int ReadOnly = 0;

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int Fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
