using System.Diagnostics;
using Platform.Storage;

namespace Platform.Tests.Storage;

public sealed class KilledWriterTests : IDisposable
{
    private const int KeyCount = 20;

    // Far more than the process can write before it is killed, so the kill always lands mid-burst.
    private const int LastValue = 5_000_000;

    // Only a guard against a hung child; nothing here depends on how fast it runs.
    private static readonly TimeSpan StartupLimit = TimeSpan.FromMinutes(2);

    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public async Task AKillMidBurstLeavesAFileFromOneCompleteWrite()
    {
        string path = _folder.Combine("times-tables", "preferences.json");

        // The same file each round, so later rounds also start from what a kill left behind.
        foreach (int delayMs in new[] { 0, 40, 250 })
        {
            string errors = await RunAndKill(path, TimeSpan.FromMilliseconds(delayMs));
            Assert.Equal(string.Empty, errors);

            Dictionary<string, int> onDisk = FilePreferenceStoreTests.ReadFileAsObject(path);
            Assert.Equal(
                Enumerable.Range(0, KeyCount).Select(n => $"k{n}").Order(StringComparer.Ordinal),
                onDisk.Keys.Order(StringComparer.Ordinal));

            // Writes go in order, so an intact file is the state after some write m: every key holds the
            // latest value up to m with its own remainder. Anything else is a torn or mixed file.
            int newest = onDisk.Values.Max();
            Assert.InRange(newest, KeyCount - 1, LastValue);
            foreach ((string key, int value) in onDisk)
            {
                int n = int.Parse(key.AsSpan(1), System.Globalization.CultureInfo.InvariantCulture);
                Assert.Equal(n, value % KeyCount);
                Assert.Equal(newest - ((newest - n) % KeyCount), value);
            }

            var sink = new RecordingLogSink();
            FilePreferenceStore reopened = FilePreferenceStore.Open(path, new Log(sink));
            Assert.Empty(sink.Entries);
            Assert.All(onDisk, entry => Assert.Equal(entry.Value, reopened.GetInt(entry.Key, -1)));

            // Whatever temp file the kill left behind, the next start clears it away.
            Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(path)!, "*.tmp"));
        }
    }

    /// <summary>Starts the burst writer, kills it <paramref name="delay"/> after it is mid-burst, returns its stderr.</summary>
    private static async Task<string> RunAndKill(string path, TimeSpan delay)
    {
        string helper = Path.Combine(AppContext.BaseDirectory, "store-burst", "StoreBurst.dll");
        Assert.True(File.Exists(helper), $"{helper} was not built next to the tests");

        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(helper);
        start.ArgumentList.Add(path);
        start.ArgumentList.Add(LastValue.ToString(System.Globalization.CultureInfo.InvariantCulture));

        using var process = Process.Start(start)!;
        Task<string> errors = process.StandardError.ReadToEndAsync();
        try
        {
            string? line = await process.StandardOutput.ReadLineAsync().WaitAsync(StartupLimit);
            Assert.True(line == "ready", $"expected ready, got '{line}'; stderr: {(process.HasExited ? await errors : "")}");
            await Task.Delay(delay);
            Assert.False(process.HasExited, "the burst finished before it could be killed");
        }
        finally
        {
            process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync();
        }

        return await errors;
    }

    private static string DotnetHost()
    {
        string? current = Environment.ProcessPath;
        if (current is not null && Path.GetFileNameWithoutExtension(current) == "dotnet")
        {
            return current;
        }

        string? fromSdk = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        return string.IsNullOrEmpty(fromSdk) ? "dotnet" : fromSdk;
    }
}
