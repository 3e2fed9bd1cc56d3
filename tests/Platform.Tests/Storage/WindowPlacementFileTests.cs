/*
 * Checks that a window placement survives from one run to the next in a small JSON file beside the
 * settings, and that a bad file or a failed save ends in a result and a warning, not an exception.
 * Tests either save through WindowPlacementFile or write the text by hand, then load it and look
 * at both the value and the log. The temp folder, the recording sink and the log on top of it are
 * fields, and xUnit makes a new instance for each test case, so no files or messages carry over.
 */
using Platform.Storage;

namespace Platform.Tests.Storage;

public sealed class WindowPlacementFileTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly RecordingLogSink _sink = new();
    private readonly Log _log;

    public WindowPlacementFileTests() => _log = new Log(_sink);

    private string PreferencePath => _folder.Combine(FilePreferenceStore.FolderName, FilePreferenceStore.FileName);

    /// <summary>
    /// Derived from the settings path, so the two files share a folder; the first test relies on
    /// that.
    /// </summary>
    private string PlacementPath => WindowPlacementFile.Beside(PreferencePath);

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void A_placement_kept_in_one_run_is_read_in_the_next_beside_the_settings_and_apart_from_them()
    {
        FilePreferenceStore settings = FilePreferenceStore.Open(PreferencePath, _log);
        settings.SetInt("Muted", 1);
        // Taken before the placement is saved, to prove later that neither save touched the
        // settings text.
        string before = File.ReadAllText(PreferencePath);

        Assert.True(WindowPlacementFile.Save(PlacementPath, new WindowPlacement(-40, 25, 1000, 700), _log));
        // The second save finds a file already there, so this covers replacing one as well as
        // creating one.
        Assert.True(WindowPlacementFile.Save(PlacementPath, new WindowPlacement(200, 120, 900, 640), _log));

        Assert.Equal(Path.GetDirectoryName(PreferencePath), Path.GetDirectoryName(PlacementPath));
        Assert.Equal(new WindowPlacement(200, 120, 900, 640), WindowPlacementFile.Load(PlacementPath, _log));
        Assert.Equal(before, File.ReadAllText(PreferencePath));
        // Opening the store again reads the settings from disk, so the value doesn't come from the
        // first store's memory.
        Assert.Equal(1, FilePreferenceStore.Open(PreferencePath, _log).GetInt("Muted", 0));

        // Replaced by a rename: nothing half-written or temporary stays behind.
        Assert.Equal(
            [FilePreferenceStore.FileName, FilePreferenceStore.FileName + ".lock", WindowPlacementFile.FileName],
            Directory.GetFiles(Path.GetDirectoryName(PlacementPath)!).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Empty(_sink.Messages(LogLevel.Warning));
    }

    [Theory]
    [InlineData("{\"x\":1,\"y\":2,\"width\":800,\"height\":600}")]
    [InlineData(" {\n  \"height\": 600, \"width\": 800,\n  \"y\": 2, \"x\": 1\n}\n")]
    [InlineData("{\"x\":1,\"y\":2,\"monitor\":{\"name\":\"left\",\"sizes\":[1,2]},\"width\":800,\"height\":600}")]
    public void A_placement_is_read_in_any_order_and_spacing_passing_over_other_keys(string content)
    {
        // The file is written by hand here, without a save before it, so its folder has to be made
        // first.
        Directory.CreateDirectory(Path.GetDirectoryName(PlacementPath)!);
        File.WriteAllText(PlacementPath, content);

        Assert.Equal(new WindowPlacement(1, 2, 800, 600), WindowPlacementFile.Load(PlacementPath, _log));
        // No entries of any level: unknown keys, even with nested objects and arrays, are passed
        // over in silence.
        Assert.Empty(_sink.Entries);
    }

    [Fact]
    public void No_file_is_no_placement_and_no_warning()
    {
        Assert.Null(WindowPlacementFile.Load(PlacementPath, _log));
        // A missing file is the normal state of a first run, unlike the unreadable ones below,
        // which do warn.
        Assert.Empty(_sink.Entries);
    }

    /// <summary>
    /// The cases cover broken or trailing text, a missing key, values that are not whole numbers,
    /// sizes of zero or less, and numbers out of range. The range cases are valid integers such as
    /// a width of 99999, except 99999999999, which doesn't fit an int.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"x\":1,")]
    [InlineData("[1, 2, 3, 4]")]
    [InlineData("{\"x\":1,\"y\":2,\"width\":800}")]
    [InlineData("{\"x\":1,\"y\":2,\"width\":800,\"height\":\"600\"}")]
    [InlineData("{\"x\":1,\"y\":2,\"width\":800.5,\"height\":600}")]
    [InlineData("{\"x\":1,\"y\":2,\"width\":0,\"height\":600}")]
    [InlineData("{\"x\":1,\"y\":2,\"width\":800,\"height\":-600}")]
    [InlineData("{\"x\":1,\"y\":2,\"width\":99999,\"height\":600}")]
    [InlineData("{\"x\":9999999,\"y\":2,\"width\":800,\"height\":600}")]
    [InlineData("{\"x\":1,\"y\":-9999999,\"width\":800,\"height\":600}")]
    [InlineData("{\"x\":1,\"y\":2,\"width\":800,\"height\":20000}")]
    [InlineData("{\"x\":1,\"y\":2,\"width\":800,\"height\":99999999999}")]
    [InlineData("{\"x\":1,\"y\":2,\"width\":800,\"height\":600} {}")]
    [InlineData("{\"x\":1,\"y\":2,\"width\":800,\"height\":600}]")]
    [InlineData("{\"x\":1,\"y\":2,\"width\":800,\"height\":{\"h\":600}}")]
    public void A_file_that_is_no_placement_is_ignored_with_a_warning(string content)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(PlacementPath)!);
        File.WriteAllText(PlacementPath, content);

        Assert.Null(WindowPlacementFile.Load(PlacementPath, _log));
        // One warning per load, and it names the file so that a reader of the log can find it.
        string warning = Assert.Single(_sink.Messages(LogLevel.Warning));
        Assert.Contains(PlacementPath, warning, StringComparison.Ordinal);

        // The next save replaces it.
        Assert.True(WindowPlacementFile.Save(PlacementPath, new WindowPlacement(0, 0, 800, 600), _log));
        Assert.Equal(new WindowPlacement(0, 0, 800, 600), WindowPlacementFile.Load(PlacementPath, _log));
    }

    [Fact]
    public void A_huge_file_is_not_read()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(PlacementPath)!);
        // The object itself is valid and trailing white space is allowed, so the length of the
        // file is the one reason left to refuse it.
        File.WriteAllText(PlacementPath, "{\"x\":1,\"y\":2,\"width\":800,\"height\":600}" + new string(' ', 10_000));

        Assert.Null(WindowPlacementFile.Load(PlacementPath, _log));
        Assert.Single(_sink.Messages(LogLevel.Warning));
    }

    [Fact]
    public void A_save_flushes_the_folder_it_wrote_in()
    {
        // Collects the folders passed to the flush callback. The folder doesn't exist yet, so the
        // save has to create it as well.
        var synced = new List<string>();
        Assert.True(WindowPlacementFile.Save(PlacementPath, new WindowPlacement(0, 0, 800, 600), _log, synced.Add));
        // Exactly one call, with the folder and not the file: a rename changes the folder's
        // entries, and those need a flush of their own to survive a crash.
        Assert.Equal([Path.GetDirectoryName(PlacementPath)!], synced);
    }

    [Fact]
    public void A_save_that_cannot_replace_the_file_leaves_no_temp_file_behind()
    {
        // A folder at the file's name: the temp file is written, the rename onto the name fails.
        Directory.CreateDirectory(PlacementPath);

        Assert.False(WindowPlacementFile.Save(PlacementPath, new WindowPlacement(0, 0, 800, 600), _log));
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(PlacementPath)!, "*.tmp"));
        // A failed save gives false and one warning, so a caller can carry on without catching
        // anything.
        Assert.Single(_sink.Messages(LogLevel.Warning));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_is_reported_and_not_thrown()
    {
        // A file where the folder should be: no user's permissions can make that writable.
        File.WriteAllText(_folder.Combine("blocked"), "not a folder");
        // The parent of this path is a file, so the save fails before it has anywhere to put a
        // temp file.
        string path = _folder.Combine("blocked", WindowPlacementFile.FileName);

        Assert.False(WindowPlacementFile.Save(path, new WindowPlacement(0, 0, 800, 600), _log));
        Assert.Single(_sink.Messages(LogLevel.Warning));
    }
}
