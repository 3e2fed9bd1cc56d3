using System.Runtime.CompilerServices;

namespace DesktopTests.Window;

internal static class PoolSize
{
    // The games' output is read on pool threads, and window tests block pool threads while they wait on a game: with
    // the suite's tests side by side, the pool grew too slowly and a game's lines went unread for seconds (a wait that
    // timed out reported no output at all). Enough threads from the start keep the readers going.
    [ModuleInitializer]
    internal static void Grow()
    {
        ThreadPool.GetMinThreads(out int workers, out int io);
        ThreadPool.SetMinThreads(Math.Max(workers, 64), Math.Max(io, 64));
    }
}
