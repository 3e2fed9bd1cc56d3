/*
 * Runs two stores on one settings file within a single process, in place of two running copies of
 * the game. The tests cover saves taken in turns on one thread, saves from two threads at once,
 * and two opens racing over a damaged file. Both copies log to the same sink, so warnings are
 * counted across the pair, and the outcome is judged by what is on disk.
 */
using Platform.Storage;

namespace Platform.Tests.Storage;

/// <summary>Two copies of the game on one settings file: neither undoes the other's choices, and both keep saving.</summary>
public sealed class SharedStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly RecordingLogSink _sink = new();

    private string StorePath => _folder.Combine(FilePreferenceStore.FolderName, FilePreferenceStore.FileName);

    public void Dispose() => _folder.Dispose();

    public static TheoryData<string[]> Interleavings => new()
    {
        // Each step is "copy: key=value"; the file must end with every key's last value, whichever copy set it.
        { ["A: twoTimesTable=1", "B: Muted=0", "A: threeTimesTable=1"] },
        { ["A: twoTimesTable=1", "B: twoTimesTable=0", "A: Muted=1"] },
        { ["B: NumberOfQuestions=35", "A: SecondsPerQuestion=6", "B: SecondsPerQuestion=8", "A: NumberOfQuestions=20", "B: Muted=1"] },
    };

    [Theory]
    [MemberData(nameof(Interleavings))]
    public void Each_save_writes_only_what_its_copy_changed_over_what_is_there(string[] steps)
    {
        var log = new Log(_sink);
        // Both copies open before the first step, so neither has loaded the other's keys. In the
        // first case, a B that saved only its own view would wipe out twoTimesTable.
        var copies = new Dictionary<string, FilePreferenceStore> { ["A"] = FilePreferenceStore.Open(StorePath, log), ["B"] = FilePreferenceStore.Open(StorePath, log) };
        var expected = new Dictionary<string, int>();

        foreach (string step in steps)
        {
            string[] parts = step.Split(": ", 2);
            string[] assignment = parts[1].Split('=');
            int value = int.Parse(assignment[1], System.Globalization.CultureInfo.InvariantCulture);
            copies[parts[0]].SetInt(assignment[0], value);
            expected[assignment[0]] = value;
        }

        Assert.Equal(expected, FilePreferenceStoreTests.ReadFileAsObject(StorePath));
        Assert.Empty(_sink.Entries);
    }

    [Fact]
    public void Copies_saving_at_the_same_time_lose_no_write()
    {
        const int Writes = 150;
        var log = new Log(_sink);
        FilePreferenceStore[] copies = [FilePreferenceStore.Open(StorePath, log), FilePreferenceStore.Open(StorePath, log)];
        // Holds each thread until both have arrived, so that their saves overlap.
        using var start = new Barrier(copies.Length);

        Thread[] threads = copies.Select((store, c) => new Thread(() =>
        {
            start.SignalAndWait();
            for (int i = 1; i <= Writes; i++)
            {
                // Each copy has three keys of its own, so a missing or outdated value means that
                // one copy's save overwrote the other's.
                store.SetInt($"copy{c}.k{i % 3}", i);
            }
        })).ToArray();
        Array.ForEach(threads, t => t.Start());
        Array.ForEach(threads, t => t.Join());

        Dictionary<string, int> onDisk = FilePreferenceStoreTests.ReadFileAsObject(StorePath);
        var expected = new Dictionary<string, int>();
        for (int c = 0; c < copies.Length; c++)
        {
            for (int k = 0; k < 3; k++)
            {
                // The last i up to 150 with remainder k: 150 for k = 0, 148 for k = 1 and 149 for
                // k = 2.
                expected[$"copy{c}.k{k}"] = Writes - ((Writes - k) % 3);
            }
        }

        Assert.Equal(expected, onDisk);
        Assert.All(copies, c => Assert.True(c.IsSaving));
        Assert.Empty(_sink.Entries);
    }

    [Fact]
    public void Copies_started_together_on_a_damaged_store_both_go_on_saving()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(StorePath)!);
        for (int round = 0; round < 40; round++)
        {
            // The object is never closed, so it cannot be parsed, and the round number makes each
            // content distinct, so every round needs a copy of its own.
            File.WriteAllText(StorePath, $"{{\"broken in round {round}\"");
            // Each thread fills only its own slot, and the slots are read after both joins.
            var stores = new FilePreferenceStore?[2];
            using (var start = new Barrier(stores.Length))
            {
                Thread[] threads = Enumerable.Range(0, stores.Length).Select(i => new Thread(() =>
                {
                    start.SignalAndWait();
                    stores[i] = FilePreferenceStore.Open(StorePath, new Log(_sink));
                })).ToArray();
                Array.ForEach(threads, t => t.Start());
                Array.ForEach(threads, t => t.Join());
            }

            // The message carries the warnings logged so far, because a lost race is hard to
            // reproduce.
            Assert.All(stores, s => Assert.True(s!.IsSaving, $"round {round}: {string.Join(" | ", _sink.Messages(LogLevel.Warning))}"));
            stores[0]!.SetInt("first", round);
            stores[1]!.SetInt("second", round);
            Assert.Equal(new Dictionary<string, int> { ["first"] = round, ["second"] = round }, FilePreferenceStoreTests.ReadFileAsObject(StorePath));
            File.Delete(StorePath);
        }

        // One copy of each damaged file was kept, and one warning said so.
        Assert.Equal(40, Directory.GetFiles(Path.GetDirectoryName(StorePath)!, FilePreferenceStore.FileName + ".damaged-*").Length);
        // Eighty opens give forty warnings, so in each round only one of the two copies reports
        // the damage.
        Assert.Equal(40, _sink.Messages(LogLevel.Warning).Count());
    }
}
