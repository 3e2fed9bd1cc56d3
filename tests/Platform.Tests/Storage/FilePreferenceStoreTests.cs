using System.Text.Json;
using Platform.Storage;

namespace Platform.Tests.Storage;

public sealed class FilePreferenceStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly RecordingLogSink _sink = new();
    private readonly Log _log;

    public FilePreferenceStoreTests() => _log = new Log(_sink);

    private string StorePath => _folder.Combine(FilePreferenceStore.FolderName, FilePreferenceStore.FileName);

    private IEnumerable<string> Warnings => _sink.Messages(LogLevel.Warning);

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void FirstOpenCreatesTheFolderAndAnEmptyObject()
    {
        FilePreferenceStore store = FilePreferenceStore.Open(StorePath, _log);

        Assert.True(store.IsSaving);
        Assert.Equal("{}", File.ReadAllText(StorePath).Trim());
        Assert.Empty(_sink.Entries);
    }

    [Fact]
    public void ValuesWrittenInOneRunAreReadInTheNext()
    {
        var written = new Dictionary<string, int>
        {
            ["level"] = 4,
            ["Level"] = -4,
            ["best.7"] = int.MaxValue,
            ["worst"] = int.MinValue,
            ["größe \"quoted\""] = 12,
            [""] = 1,
        };

        FilePreferenceStore first = FilePreferenceStore.Open(StorePath, _log);
        first.SetInt("level", 99);
        foreach ((string key, int value) in written)
        {
            first.SetInt(key, value);
        }

        FilePreferenceStore second = FilePreferenceStore.Open(StorePath, _log);

        foreach ((string key, int value) in written)
        {
            Assert.Equal(value, second.GetInt(key, 0));
        }

        Assert.Equal(written.Count, ReadFileAsObject(StorePath).Count);
        Assert.Equal([StorePath], Directory.GetFiles(Path.GetDirectoryName(StorePath)!));
        Assert.Empty(_sink.Entries);
    }

    [Theory]
    [InlineData("\uFEFF{\"a\": 2}")]
    [InlineData("\n  {\n\t\"a\" :\r\n 2 }  \n\n")]
    [InlineData("""{"a": 1, "a": 2}""")]
    public void HandEditedFilesAreRead(string contents)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(StorePath)!);
        File.WriteAllText(StorePath, contents);

        Assert.Equal(2, FilePreferenceStore.Open(StorePath, _log).GetInt("a", 0));
        Assert.Empty(_sink.Entries);
    }

    [Fact]
    public void ReadingAnAbsentKeyReturnsTheDefaultAndLeavesTheFileAlone()
    {
        FilePreferenceStore store = FilePreferenceStore.Open(StorePath, _log);

        Assert.Equal(7, store.GetInt("missing", 7));
        Assert.Equal(8, store.GetInt("missing", 8));
        Assert.Equal("{}", File.ReadAllText(StorePath).Trim());
    }

    [Fact]
    public void SettingTheSameValueAgainDoesNotRewriteTheFile()
    {
        FilePreferenceStore store = FilePreferenceStore.Open(StorePath, _log);
        store.SetInt("a", 1);
        File.WriteAllText(StorePath, """{"marker": 5}""");

        store.SetInt("a", 1);
        Assert.Equal(5, ReadFileAsObject(StorePath)["marker"]);

        store.SetInt("a", 2);
        Assert.Equal(new Dictionary<string, int> { ["a"] = 2 }, ReadFileAsObject(StorePath));
    }

    [Theory]
    [InlineData("")]
    [InlineData("not json at all")]
    [InlineData("""{"level": 3""")]
    [InlineData("""[1, 2]""")]
    [InlineData("42")]
    [InlineData("null")]
    [InlineData("""{"level": 3} trailing""")]
    public void ADamagedFileIsMovedAsideAndTheStoreStartsEmpty(string contents)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(StorePath)!);
        File.WriteAllText(StorePath, contents);

        FilePreferenceStore store = FilePreferenceStore.Open(StorePath, _log);

        string aside = Assert.Single(DamagedCopies());
        Assert.Equal(contents, File.ReadAllText(aside));
        string warning = Assert.Single(Warnings);
        Assert.Contains(StorePath, warning, StringComparison.Ordinal);
        Assert.Contains(aside, warning, StringComparison.Ordinal);
        Assert.Equal(-1, store.GetInt("level", -1));
        Assert.Equal("{}", File.ReadAllText(StorePath).Trim());

        store.SetInt("level", 5);
        Assert.Equal(5, FilePreferenceStore.Open(StorePath, _log).GetInt("level", 0));
        Assert.Single(Warnings);
    }

    [Fact]
    public void AnEarlierDamagedCopyIsNeverReplaced()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(StorePath)!);

        File.WriteAllText(StorePath, "first");
        FilePreferenceStore.Open(StorePath, _log);
        File.WriteAllText(StorePath, "second");
        FilePreferenceStore.Open(StorePath, _log);

        Assert.Equal(["first", "second"], DamagedCopies().Select(File.ReadAllText).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void EntriesThatAreNotIntegersAreSkippedAndTheRestKept()
    {
        const string contents = """
            {"good": 3, "text": "x", "big": 2147483648, "fraction": 1.5, "nested": {}, "flag": true, "low": -2147483648}
            """;
        Directory.CreateDirectory(Path.GetDirectoryName(StorePath)!);
        File.WriteAllText(StorePath, contents);

        FilePreferenceStore store = FilePreferenceStore.Open(StorePath, _log);

        Assert.True(store.IsSaving);
        Assert.Equal(3, store.GetInt("good", 0));
        Assert.Equal(int.MinValue, store.GetInt("low", 0));
        foreach (string bad in new[] { "text", "big", "fraction", "nested", "flag" })
        {
            Assert.Equal(-1, store.GetInt(bad, -1));
        }

        string warning = Assert.Single(Warnings);
        Assert.Contains("text, big, fraction, nested, flag", warning, StringComparison.Ordinal);
        string copy = Assert.Single(DamagedCopies());
        Assert.Contains(copy, warning, StringComparison.Ordinal);
        Assert.Equal(contents, File.ReadAllText(copy));

        store.SetInt("added", 1);
        Assert.Equal(
            new Dictionary<string, int> { ["added"] = 1, ["good"] = 3, ["low"] = int.MinValue },
            ReadFileAsObject(StorePath));
    }

    public enum Blocker
    {
        ParentIsAFile,
        PathIsAFolder,
        FolderReplacedByAFileAfterOpen,
    }

    [Theory]
    [InlineData(Blocker.ParentIsAFile)]
    [InlineData(Blocker.PathIsAFolder)]
    [InlineData(Blocker.FolderReplacedByAFileAfterOpen)]
    public void AnUnusableLocationKeepsValuesInMemoryAndWarnsOnce(Blocker blocker)
    {
        // Plain files in the way block even root, which the tests may run as.
        string folder = Path.GetDirectoryName(StorePath)!;
        switch (blocker)
        {
            case Blocker.ParentIsAFile:
                File.WriteAllText(folder, "in the way");
                break;
            case Blocker.PathIsAFolder:
                Directory.CreateDirectory(StorePath);
                break;
        }

        FilePreferenceStore store = FilePreferenceStore.Open(StorePath, _log);
        if (blocker == Blocker.FolderReplacedByAFileAfterOpen)
        {
            Assert.True(store.IsSaving);
            Directory.Delete(folder, recursive: true);
            File.WriteAllText(folder, "in the way");
        }

        for (int i = 0; i < 5; i++)
        {
            store.SetInt($"k{i}", i * 10);
        }

        Assert.False(store.IsSaving);
        Assert.Equal([0, 10, 20, 30, 40], Enumerable.Range(0, 5).Select(i => store.GetInt($"k{i}", -1)));
        string warning = Assert.Single(Warnings);
        Assert.Contains("will not be saved", warning, StringComparison.Ordinal);
        Assert.Single(_sink.Entries);
    }

    [Fact]
    public void OnlyStaleTempFilesOfOurOwnAreRemovedAndNoneAreRead()
    {
        string folder = Path.GetDirectoryName(StorePath)!;
        Directory.CreateDirectory(folder);
        File.WriteAllText(StorePath, """{"a": 1}""");
        string stale = Path.Combine(folder, $"{FilePreferenceStore.FileName}.{Guid.NewGuid():N}.tmp");
        string fresh = Path.Combine(folder, $"{FilePreferenceStore.FileName}.{Guid.NewGuid():N}.tmp");
        string unrelated = Path.Combine(folder, $"{FilePreferenceStore.FileName}.notes.tmp");
        foreach (string temp in new[] { stale, fresh, unrelated })
        {
            File.WriteAllText(temp, """{"a": 99}""");
        }

        File.SetLastWriteTimeUtc(stale, DateTime.UtcNow.AddDays(-1));
        File.SetLastWriteTimeUtc(unrelated, DateTime.UtcNow.AddDays(-1));

        FilePreferenceStore store = FilePreferenceStore.Open(StorePath, _log);

        Assert.Equal(1, store.GetInt("a", 0));
        Assert.False(File.Exists(stale));
        Assert.True(File.Exists(fresh));
        Assert.True(File.Exists(unrelated));
        Assert.Empty(_sink.Entries);
    }

    private string[] DamagedCopies() =>
        Directory.GetFiles(Path.GetDirectoryName(StorePath)!, FilePreferenceStore.FileName + ".damaged-*");

    internal static Dictionary<string, int> ReadFileAsObject(string path)
    {
        using JsonDocument document = JsonDocument.Parse(File.ReadAllBytes(path));
        Assert.Equal(JsonValueKind.Object, document.RootElement.ValueKind);
        return document.RootElement.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetInt32());
    }
}
