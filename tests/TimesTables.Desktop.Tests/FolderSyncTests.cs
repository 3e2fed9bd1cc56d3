/*
 * Flushes a newly made temporary folder, where the test passes only if nothing is thrown, then a
 * path inside it that was never created, where the IOException must carry that full path in its
 * message.
 */
using Platform.Raylib;

namespace DesktopTests;

/// <summary>The backend's folder flush, which the settings store calls after each rename.</summary>
public sealed class FolderSyncTests
{
    [Fact]
    public void A_folder_is_flushed_and_a_missing_one_is_an_IO_error()
    {
        DirectoryInfo folder = Directory.CreateTempSubdirectory("folder-sync-test-");
        try
        {
            FolderSync.Flush(folder.FullName);

            string missing = Path.Combine(folder.FullName, "missing");
            IOException error = Assert.Throws<IOException>(() => FolderSync.Flush(missing));
            Assert.Contains(missing, error.Message, StringComparison.Ordinal);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }
}
