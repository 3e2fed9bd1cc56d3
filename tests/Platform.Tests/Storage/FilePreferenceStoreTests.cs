/*
 * Exercises FilePreferenceStore, which keeps integer settings in one JSON file, against a real
 * temporary folder. Tests open the store on StorePath, change values with SetInt, then look at the
 * file itself or open it a second time, so what reached the disk is checked as well as what the
 * store remembers. Damaged content is expected in a copy beside the file, unfinished writes in
 * .tmp files and exclusion between writers in a .lock file, and some tests plant these by hand.
 * The log goes to a recording sink, and many tests pin the exact number of warnings, so an added
 * log line can break them.
 */
using System.Text.Json;
using Platform.Storage;

namespace Platform.Tests.Storage;

public sealed class FilePreferenceStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, rows of a theory included, so no file or
    /// warning carries over from one case to the next.
    /// </summary>
    private readonly TempFolder _folder = new();
    private readonly RecordingLogSink _sink = new();
    private readonly Log _log;

    /// <summary>
    /// Done in the constructor because a field initializer cannot refer to another instance field.
    /// </summary>
    public FilePreferenceStoreTests() => _log = new Log(_sink);

    /// <summary>
    /// The folder in this path does not exist at first. A test that plants a file before Open has
    /// to create it.
    /// </summary>
    private string StorePath => _folder.Combine(FilePreferenceStore.FolderName, FilePreferenceStore.FileName);

    private IEnumerable<string> Warnings => _sink.Messages(LogLevel.Warning);

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void FirstOpenCreatesTheFolderAndAnEmptyObject()
    {
        FilePreferenceStore store = FilePreferenceStore.Open(StorePath, _log);

        Assert.True(store.IsSaving);
        Assert.Equal("{}", File.ReadAllText(StorePath).Trim());
        // A missing file is an ordinary first run, so nothing may be logged.
        Assert.Empty(_sink.Entries);
    }

    [Fact]
    public void ValuesWrittenInOneRunAreReadInTheNext()
    {
        // Keys that differ only in case, both int limits, quotes with non-ASCII letters and the
        // empty key are all ordinary entries. None may be merged, clipped or refused.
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
        // Overwritten with 4 in the loop, so the value read back must be the last one set.
        first.SetInt("level", 99);
        foreach ((string key, int value) in written)
        {
            first.SetInt(key, value);
        }

        // No save or close call comes before this, so each SetInt must have written the file
        // itself.
        FilePreferenceStore second = FilePreferenceStore.Open(StorePath, _log);

        foreach ((string key, int value) in written)
        {
            Assert.Equal(value, second.GetInt(key, 0));
        }

        Assert.Equal(written.Count, ReadFileAsObject(StorePath).Count);
        // Ordinal order puts the store path before the lock path, which starts with the same text
        // and is longer. No temp file or damaged copy may be left beside them.
        Assert.Equal([StorePath, second.LockPath], Directory.GetFiles(Path.GetDirectoryName(StorePath)!).Order(StringComparer.Ordinal));
        Assert.Empty(_sink.Entries);
    }

    [Theory]
    [InlineData("\uFEFF{\"a\": 2}")]
    [InlineData("\n  {\n\t\"a\" :\r\n 2 }  \n\n")]
    [InlineData("""{"a": 1, "a": 2}""")]
    [InlineData("""{"a": "two", "a": 2}""")] // the last entry counts, and it is an integer
    public void HandEditedFilesAreRead(string contents)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(StorePath)!);
        // WriteAllText adds no byte order mark of its own, so only the row that spells one out has
        // it.
        File.WriteAllText(StorePath, contents);

        Assert.Equal(2, FilePreferenceStore.Open(StorePath, _log).GetInt("a", 0));
        Assert.Empty(_sink.Entries);
    }

    [Fact]
    public void ReadingAnAbsentKeyReturnsTheDefaultAndLeavesTheFileAlone()
    {
        FilePreferenceStore store = FilePreferenceStore.Open(StorePath, _log);

        Assert.Equal(7, store.GetInt("missing", 7));
        // Asking again with another default shows that the first default was not stored as the
        // key's value.
        Assert.Equal(8, store.GetInt("missing", 8));
        Assert.Equal("{}", File.ReadAllText(StorePath).Trim());
    }

    [Fact]
    public void SettingTheSameValueAgainDoesNotRewriteTheFileAndAChangeKeepsWhatOthersWrote()
    {
        FilePreferenceStore store = FilePreferenceStore.Open(StorePath, _log);
        store.SetInt("a", 1);
        // Replaced behind the store's back. The store still remembers 1 for this key, so setting 1
        // again must leave the new content as it is, without putting the key back.
        File.WriteAllText(StorePath, """{"marker": 5}""");

        store.SetInt("a", 1);
        Assert.Equal(new Dictionary<string, int> { ["marker"] = 5 }, ReadFileAsObject(StorePath));

        // Someone else's key stays; this store's change goes in over it.
        store.SetInt("a", 2);
        Assert.Equal(new Dictionary<string, int> { ["a"] = 2, ["marker"] = 5 }, ReadFileAsObject(StorePath));
    }

    /// <summary>
    /// The rows [1, 2], 42 and null are valid JSON but count as damaged because the top level is
    /// not an object. The others are empty, not JSON, cut short or followed by extra text.
    /// </summary>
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
        // Nothing is salvaged from a damaged file. Two rows show a readable level of 3, yet the
        // default comes back.
        Assert.Equal(-1, store.GetInt("level", -1));
        // The empty object is on disk as soon as Open returns, before any value is set.
        Assert.Equal("{}", File.ReadAllText(StorePath).Trim());

        store.SetInt("level", 5);
        Assert.Equal(5, FilePreferenceStore.Open(StorePath, _log).GetInt("level", 0));
        // The second Open finds a sound file, so the count stays at the one warning from the
        // first.
        Assert.Single(Warnings);
    }

    [Fact]
    public void AnEarlierDamagedCopyIsNeverReplaced()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(StorePath)!);

        File.WriteAllText(StorePath, "first");
        FilePreferenceStore.Open(StorePath, _log);
        File.WriteAllText(StorePath, "second");
        // The two openings follow within moments of each other, so the names of the copies must
        // differ even then.
        FilePreferenceStore.Open(StorePath, _log);

        Assert.Equal(["first", "second"], DamagedCopies().Select(File.ReadAllText).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void EntriesThatAreNotIntegersAreSkippedAndTheRestKept()
    {
        // The entry big is one past int.MaxValue and low is exactly int.MinValue, so they fall on
        // either side of the int range.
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
        // The warning lists the skipped keys in the order the file has them.
        Assert.Contains("text, big, fraction, nested, flag", warning, StringComparison.Ordinal);
        string copy = Assert.Single(DamagedCopies());
        Assert.Contains(copy, warning, StringComparison.Ordinal);
        // The copy holds the whole original text, not just the skipped entries.
        Assert.Equal(contents, File.ReadAllText(copy));

        store.SetInt("added", 1);
        // The next write leaves the skipped entries out of the store file, so from then on only
        // the copy has them.
        Assert.Equal(
            new Dictionary<string, int> { ["added"] = 1, ["good"] = 3, ["low"] = int.MinValue },
            ReadFileAsObject(StorePath));
    }

    /// <summary>
    /// The first two are in place before Open. The last one lets Open succeed and then breaks the
    /// location, so the failure is first met by a write.
    /// </summary>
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
            // Without this check the case could pass on a store that had failed from the start,
            // and a write failing later would go untested.
            Assert.True(store.IsSaving);
            Directory.Delete(folder, recursive: true);
            File.WriteAllText(folder, "in the way");
        }

        // Five changes after the location is unusable, so a warning given for each change would be
        // caught by the single-entry checks below.
        for (int i = 0; i < 5; i++)
        {
            store.SetInt($"k{i}", i * 10);
        }

        Assert.False(store.IsSaving);
        Assert.Equal([0, 10, 20, 30, 40], Enumerable.Range(0, 5).Select(i => store.GetInt($"k{i}", -1)));
        // Where a file stands at the folder's name there is nothing to list. With PathIsAFolder
        // the folder exists, and failed writes may leave no temp file in it.
        Assert.Empty(Directory.Exists(folder) ? Directory.GetFiles(folder, "*.tmp") : []);
        string warning = Assert.Single(Warnings);
        Assert.Contains("will not be saved", warning, StringComparison.Ordinal);
        // Counts entries of all levels, so a second message logged as something milder than a
        // warning fails too.
        Assert.Single(_sink.Entries);
    }

    [Fact]
    public void TempFilesOfOurOwnLeftByKilledWritersAreRemovedAndNoneAreRead()
    {
        string folder = Path.GetDirectoryName(StorePath)!;
        Directory.CreateDirectory(folder);
        File.WriteAllText(StorePath, """{"a": 1}""");
        // The store's own temp files carry 32 hex digits between the file name and .tmp. The last
        // two names below do not fit that form, so they belong to someone else and must survive.
        string stale = Path.Combine(folder, $"{FilePreferenceStore.FileName}.{Guid.NewGuid():N}.tmp");
        string fresh = Path.Combine(folder, $"{FilePreferenceStore.FileName}.{Guid.NewGuid():N}.tmp");
        string unrelated = Path.Combine(folder, $"{FilePreferenceStore.FileName}.notes.tmp");
        string shortHex = Path.Combine(folder, $"{FilePreferenceStore.FileName}.beef.tmp");
        foreach (string temp in new[] { stale, fresh, unrelated, shortHex })
        {
            // Each one says 99 where the real file says 1, so reading any of them would show up in
            // the value of a.
            File.WriteAllText(temp, """{"a": 99}""");
        }

        // The fresh file keeps its current time, to show that age does not matter while the store
        // holds the lock. The two foreign files are made old, to show that age alone does not get
        // a file removed.
        File.SetLastWriteTimeUtc(stale, DateTime.UtcNow.AddDays(-1));
        File.SetLastWriteTimeUtc(unrelated, DateTime.UtcNow.AddDays(-1));
        File.SetLastWriteTimeUtc(shortHex, DateTime.UtcNow.AddDays(-1));

        FilePreferenceStore store = FilePreferenceStore.Open(StorePath, _log);

        // No copy writes without holding the store's lock, and this one holds it: every temp of ours is a leftover.
        Assert.Equal(1, store.GetInt("a", 0));
        Assert.False(File.Exists(stale));
        Assert.False(File.Exists(fresh));
        Assert.True(File.Exists(unrelated));
        Assert.True(File.Exists(shortHex));
        Assert.Empty(_sink.Entries);
    }

    [Fact]
    public void UnknownKeysPastTheLimitAreDroppedWithOneWarningSoTheFileStaysReadable()
    {
        // Compact, this is under the read limit; written back whole and indented it would be over it.
        var original = new Dictionary<string, int> { ["NumberOfQuestions"] = 35, ["Muted"] = 1 };
        // Compact, an entry such as "k79999":0, takes 11 bytes at most, about 870 KB in all. A
        // line break and indent for each entry are what would push it over the limit.
        for (int i = 0; i < 80_000; i++)
        {
            original[$"k{i}"] = 0;
        }

        Directory.CreateDirectory(Path.GetDirectoryName(StorePath)!);
        File.WriteAllText(StorePath, JsonSerializer.Serialize(original));
        // Known keys do not count towards the limit on others. SecondsPerQuestion is not in the
        // file yet and comes in through SetInt.
        var options = new PreferenceFileOptions { KnownKeys = ["NumberOfQuestions", "Muted", "SecondsPerQuestion"] };

        FilePreferenceStore store = FilePreferenceStore.Open(StorePath, _log, options);
        store.SetInt("Muted", 0);
        store.SetInt("SecondsPerQuestion", 6);

        Assert.InRange(new FileInfo(StorePath).Length, 1, FilePreferenceStore.MaxFileBytes);
        // A separate sink, so a warning caused by reopening cannot be mistaken for the one the
        // first store gave.
        var reopenedSink = new RecordingLogSink();
        FilePreferenceStore reopened = FilePreferenceStore.Open(StorePath, new Log(reopenedSink), options);
        Assert.Empty(reopenedSink.Entries);
        Assert.Equal((35, 0, 6), (reopened.GetInt("NumberOfQuestions", 0), reopened.GetInt("Muted", -1), reopened.GetInt("SecondsPerQuestion", 0)));
        // The three known keys come on top of a full allowance of others.
        Assert.Equal(3 + FilePreferenceStore.MaxOtherKeys, ReadFileAsObject(StorePath).Count);
        string warning = Assert.Single(Warnings);
        // The number in the warning is that of the unknown keys alone; the file had 80,002 entries
        // with the two known ones.
        Assert.Contains("80000", warning, StringComparison.Ordinal);
        string copy = Assert.Single(DamagedCopies());
        Assert.Contains(copy, warning, StringComparison.Ordinal);
        // The copy still has all the entries, so the dropped ones are not lost.
        Assert.Equal(original.Count, ReadFileAsObject(copy).Count);
    }

    [Fact]
    public void KeysThisRunSetAreKeptAmongTooManyOthersAndTheOthersAreWarnedAboutOnce()
    {
        // Ten keys more than the allowance. The padding to four digits makes ordinal order follow
        // the numbers, so which keys come last is predictable.
        Dictionary<string, int> crowd = Enumerable.Range(0, FilePreferenceStore.MaxOtherKeys + 10).ToDictionary(i => $"k{i:D4}", _ => 0);
        Directory.CreateDirectory(Path.GetDirectoryName(StorePath)!);
        File.WriteAllText(StorePath, JsonSerializer.Serialize(crowd));
        FilePreferenceStore store = FilePreferenceStore.Open(StorePath, _log);

        // "zz" sorts after every other key, so it would be the first dropped if it counted among them. The crowd
        // comes back (an older copy of the game writing), and the next change trims it again without a word.
        store.SetInt("zz", 1);
        crowd["zz"] = 1;
        File.WriteAllText(StorePath, JsonSerializer.Serialize(crowd));
        store.SetInt("aa", 3);

        Dictionary<string, int> file = ReadFileAsObject(StorePath);
        // A dropped key would read as 0 here, which neither expected value is.
        Assert.Equal((1, 3), (file.GetValueOrDefault("zz"), file.GetValueOrDefault("aa")));
        // The two keys set through this store are kept in addition to the full allowance, not in
        // place of two others.
        Assert.Equal(FilePreferenceStore.MaxOtherKeys + 2, file.Count);
        Assert.Single(Warnings, w => w.Contains("does not use", StringComparison.Ordinal));
    }

    [Fact]
    public void TheFileListsItsKeysInOrdinalOrderWhateverOrderTheyWereSetIn()
    {
        FilePreferenceStore store = FilePreferenceStore.Open(StorePath, _log);
        foreach (string key in new[] { "b", "a", "C", "ab" })
        {
            store.SetInt(key, 1);
        }

        using JsonDocument file = JsonDocument.Parse(File.ReadAllText(StorePath));
        // Ordinal order compares character codes, so the capital C (67) comes before a (97), and a
        // comes before ab because it is a prefix of it.
        Assert.Equal(["C", "a", "ab", "b"], file.RootElement.EnumerateObject().Select(p => p.Name));
    }

    [Fact]
    public void SettingsTooBigToReadBackAreNeverWrittenAndTheFileKeepsWhatItHad()
    {
        FilePreferenceStore store = FilePreferenceStore.Open(StorePath, _log);
        store.SetInt("small", 1);
        // The key alone is as long as the limit, so with its quotes, value and braces the file
        // would be over it whatever else it holds.
        store.SetInt(new string('k', FilePreferenceStore.MaxFileBytes), 1);

        Assert.False(store.IsSaving);
        Assert.Contains("more than", Assert.Single(Warnings), StringComparison.Ordinal);
        // The size has to be checked before the old file is replaced, or the small setting would
        // be lost from disk as well.
        Assert.Equal(new Dictionary<string, int> { ["small"] = 1 }, ReadFileAsObject(StorePath));
        Assert.Equal(1, store.GetInt("small", 0));
    }

    [Fact]
    public void WithTheLockHeldByAnotherOnlyOldTempFilesAreRemovedAndTheWaitIsSaidOnce()
    {
        string folder = Path.GetDirectoryName(StorePath)!;
        Directory.CreateDirectory(folder);
        File.WriteAllText(StorePath, """{"a": 1}""");
        string stale = Path.Combine(folder, $"{FilePreferenceStore.FileName}.{Guid.NewGuid():N}.tmp");
        string fresh = Path.Combine(folder, $"{FilePreferenceStore.FileName}.{Guid.NewGuid():N}.tmp");
        File.WriteAllText(stale, "{}");
        File.WriteAllText(fresh, "{}");
        // An hour is old enough to count as a leftover when the lock is not held. The other temp
        // file keeps its current time.
        File.SetLastWriteTimeUtc(stale, DateTime.UtcNow.AddHours(-1));

        // Another copy of the game is writing: its fresh temp file may be in use.
        using (new FileStream(StorePath + ".lock", FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None))
        {
            FilePreferenceStore store = FilePreferenceStore.Open(StorePath, _log);
            // Without the lock the store cannot know whether a temp file is in use, so age
            // decides: the old one goes and the new one stays.
            Assert.False(File.Exists(stale));
            Assert.True(File.Exists(fresh));
            store.SetInt("b", 2);
            // A lock held elsewhere does not block the change. It is written all the same, merged
            // with what the file had.
            Assert.Equal(new Dictionary<string, int> { ["a"] = 1, ["b"] = 2 }, ReadFileAsObject(StorePath));
        }

        // Both Open and SetInt ran while the lock was held, yet only one warning may come of it.
        Assert.Contains("saved without it", Assert.Single(Warnings), StringComparison.Ordinal);
    }

    public static TheoryData<string, bool> Repeats => new()
    {
        // the file, whether it comes back before every start (a sync tool, a backup restored)
        { """{"NumberOfQuestions": 30, "old": "x"}""", false },
        { """{"NumberOfQuestions": 30, "old": "x"}""", true },
        { "not json", true },
    };

    [Theory]
    [MemberData(nameof(Repeats))]
    public void OneCopyIsKeptAsideForEachDistinctDamagedContent(string contents, bool comesBack)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(StorePath)!);
        File.WriteAllText(StorePath, contents);

        for (int start = 0; start < 3; start++)
        {
            if (comesBack)
            {
                // On the first pass this repeats what was just written; on later ones it undoes
                // the repair made by the previous start.
                File.WriteAllText(StorePath, contents);
            }

            FilePreferenceStore store = FilePreferenceStore.Open(StorePath, _log);
            Assert.True(store.IsSaving);
            // The object keeps its good entry, 30, in spite of the bad one beside it. Text that is
            // not JSON yields nothing, so the default 0 comes back.
            Assert.Equal(contents.StartsWith('{') ? 30 : 0, store.GetInt("NumberOfQuestions", 0));
        }

        // Up to three starts meet the same damage, so a copy already kept must be recognised by
        // its content instead of being made again.
        string copy = Assert.Single(DamagedCopies());
        Assert.Equal(contents, File.ReadAllText(copy));

        // A bad entry is cleaned out of the file once it is kept, so a start without it coming back says nothing.
        Assert.Equal(comesBack ? 3 : 1, Warnings.Count());
        // Later warnings must name the copy that an earlier start made.
        Assert.All(Warnings, w => Assert.Contains(copy, w, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("deleted")]
    [InlineData("damaged")]
    public void AFileLostWhileTheGameRunsGetsAllOfItsSettingsBackAtTheNextChange(string loss)
    {
        FilePreferenceStore store = FilePreferenceStore.Open(StorePath, _log);
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        if (loss == "deleted")
        {
            File.Delete(StorePath);
        }
        else
        {
            // Cut off inside the object, so the whole file fails to parse although the entry for a
            // can be read by eye.
            File.WriteAllText(StorePath, "{\"a\": 1, ");
        }

        // Only c changes, but a and b are no longer readable on disk, so this write must take them
        // from the store's memory.
        store.SetInt("c", 3);

        Assert.Equal(new Dictionary<string, int> { ["a"] = 1, ["b"] = 2, ["c"] = 3 }, ReadFileAsObject(StorePath));
        Assert.True(store.IsSaving);
    }

    [Fact]
    public void EveryWriteFlushesTheFolderAfterTheRenameAndAFailedFlushIsSaidOnce()
    {
        // Notes what the store path held at the moment of each flush: -2 for no file, -1 for a
        // file without the key a, otherwise its value.
        var flushed = new List<(string Folder, int OnDisk)>();
        bool fail = false;
        var options = new PreferenceFileOptions
        {
            SyncFolder = folder =>
            {
                flushed.Add((folder, File.Exists(StorePath) ? ReadFileAsObject(StorePath).GetValueOrDefault("a", -1) : -2));
                if (fail)
                {
                    throw new IOException("flush refused");
                }
            },
        };

        FilePreferenceStore store = FilePreferenceStore.Open(StorePath, _log, options);
        store.SetInt("a", 7);
        fail = true;
        store.SetInt("a", 8);
        // A second change with the flush failing, so a warning given for each failure would be
        // counted twice.
        store.SetInt("a", 9);

        string folder = Path.GetDirectoryName(StorePath)!;
        // Open writes the empty object, hence the -1; after that each flush already sees the new
        // value. Flushing before the rename would have given -2, -1, 7, 8 instead.
        Assert.Equal([(folder, -1), (folder, 7), (folder, 8), (folder, 9)], flushed);
        // A failed flush does not end saving, since the file itself was written and renamed.
        Assert.True(store.IsSaving);
        string warning = Assert.Single(Warnings);
        Assert.Contains("flush refused", warning, StringComparison.Ordinal);
    }

    /// <summary>
    /// Opening a FIFO for reading waits until someone writes to it, so a store that opened one
    /// without looking would hang at start.
    /// </summary>
    public enum OddThing
    {
        Fifo,
        LinkToAFifo,
        FifoAtTheLockName,
    }

    [UnixTheory]
    [InlineData(OddThing.Fifo)]
    [InlineData(OddThing.LinkToAFifo)]
    [InlineData(OddThing.FifoAtTheLockName)]
    public async Task OnlyARegularFileIsOpened(OddThing odd)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(StorePath)!);
        // In the link case the FIFO lies outside the store's folder and only a symbolic link to it
        // stands at the store path, so looking at the link alone is not enough to see what would
        // be opened.
        string fifo = odd switch
        {
            OddThing.Fifo => StorePath,
            OddThing.FifoAtTheLockName => StorePath + ".lock",
            _ => _folder.Combine("elsewhere.fifo"),
        };
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [fifo]))
        {
            await mkfifo.WaitForExitAsync();
            Assert.Equal(0, mkfifo.ExitCode);
        }

        if (odd == OddThing.LinkToAFifo)
        {
            File.CreateSymbolicLink(StorePath, fifo);
        }

        // Runs on a pool thread, so a hang inside Open leaves this test free to give up waiting.
        Task<FilePreferenceStore> opening = Task.Run(() => FilePreferenceStore.Open(StorePath, _log));
        try
        {
            // Only a guard against the hang this is about; opening takes milliseconds.
            FilePreferenceStore store = await opening.WaitAsync(TimeSpan.FromSeconds(30));
            store.SetInt("a", 1);
            Assert.True(store.IsSaving);
            // Also shows that a regular file now stands at the store path, because reading a FIFO
            // here would wait for a writer.
            Assert.Equal(new Dictionary<string, int> { ["a"] = 1 }, ReadFileAsObject(StorePath));
            if (odd == OddThing.FifoAtTheLockName)
            {
                // The store goes on without the lock, as in a folder where it cannot make one.
                Assert.Empty(_sink.Entries);
            }
            else
            {
                Assert.Contains(StorePath, Assert.Single(Warnings), StringComparison.Ordinal);
            }
        }
        finally
        {
            // Opening a FIFO for writing waits for a reader in turn, so this is done only while
            // the opening task is still stuck.
            if (!opening.IsCompleted)
            {
                // Lets a reader stuck on the FIFO go, so the test run can end.
                await using var writer = new FileStream(fifo, FileMode.Open, FileAccess.Write);
            }
        }
    }

    /// <summary>
    /// Returns full paths, which is why tests can look for them in the warnings. The store's folder
    /// must exist, or GetFiles throws.
    /// </summary>
    private string[] DamagedCopies() =>
        Directory.GetFiles(Path.GetDirectoryName(StorePath)!, FilePreferenceStore.FileName + ".damaged-*");

    /// <summary>
    /// Checks the file while reading it: text after the object fails to parse, a repeated key makes
    /// ToDictionary throw, and a value that is not an int makes GetInt32 throw. The order of keys
    /// is not kept for comparison, so the ordering test reads the document itself.
    /// </summary>
    internal static Dictionary<string, int> ReadFileAsObject(string path)
    {
        using JsonDocument document = JsonDocument.Parse(File.ReadAllBytes(path));
        Assert.Equal(JsonValueKind.Object, document.RootElement.ValueKind);
        return document.RootElement.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetInt32());
    }
}
