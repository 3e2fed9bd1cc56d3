using System.Collections.Concurrent;

namespace Platform.Core;

/// <summary>Work posted from any thread, run on the main thread when the frame loop drains it.</summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _work = new();

    public void Post(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        _work.Enqueue(work);
    }

    public bool IsEmpty => _work.IsEmpty;

    /// <summary>Runs what was queued before the call; work posted meanwhile waits for the next drain.</summary>
    internal void Drain(Log log)
    {
        int count = _work.Count;
        for (int i = 0; i < count && _work.TryDequeue(out Action? work); i++)
        {
            try
            {
                work();
            }
            catch (Exception ex)
            {
                log.Error($"Queued main-thread work failed: {ex}");
            }
        }
    }
}
