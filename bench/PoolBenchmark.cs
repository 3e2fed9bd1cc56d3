using BenchmarkDotNet.Attributes;
using Platform;

namespace Bench;

/// <summary>
/// The question pool as the game screen builds it when it opens: every table on, with the shipped quotas. Each
/// call adds a fresh quiz controller (which builds its pool as it is created) and removes it again in a frame
/// of an otherwise empty runtime, so that frame is part of the figure.
/// </summary>
[MemoryDiagnoser]
public class PoolBenchmark
{
    private Runtime _runtime = null!;
    private List<TimesTablesData> _quotas = null!;

    [Params(25, 50)]
    public int Questions { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new Runtime(new RuntimeOptions { Random = new SeededRandom(1), LogSink = new RecordingLogSink() });
        foreach ((string key, int value) in ScreenSetup.AllTablesOn())
        {
            _runtime.Preferences.SetInt(key, value);
        }

        _runtime.Preferences.SetInt(Settings.NumberOfQuestions.Key, Questions);
        _runtime.Preferences.SetInt(Settings.PracticeQuestionEnabled.Key, 1);
        _quotas = DataList.CompleteList().List.ToList();
    }

    [Benchmark]
    public int BuildPool()
    {
        Node node = _runtime.CreateNode("GameManager");
        GameManager manager = node.AddComponent(new GameManager { timesTableQuestions = _quotas });
        int count = manager.Questions.Count;
        node.Destroy();
        _runtime.Step();
        return count;
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();
}
