using System.Globalization;

namespace DesktopTests.Window;

/// <summary>
/// The places for games on this machine, shared like a reader/writer lock. Most window tests each take one place
/// for every game they run, and up to <see cref="Capacity"/> games run side by side, each on its own virtual screen.
/// A test that measures what its neighbours would disturb (a still screen's drawing, the places themselves) takes
/// the whole machine with <see cref="Alone"/>: it waits until every game has gone, no other test's game starts
/// while it holds it, and its own games still take places as usual.
/// </summary>
public static class GameSlots
{
    /// <summary>Names how many games may run at once, overriding what the machine's cores suggest.</summary>
    public const string CapacityVariable = "WINDOW_TESTS_GAMES";

    /// <summary>
    /// How long a test waits for a place: as long as the longest run of other window tests could reasonably take. A
    /// game leaked by a failed test would make it run out, but none can leak (see <see cref="GameProcess"/>).
    /// </summary>
    public static readonly TimeSpan Patience = TimeSpan.FromMinutes(10);

    private static readonly object Gate = new();

    // The test flow that holds the machine alone: set in it by Alone, so its own games pass the gate.
    private static readonly AsyncLocal<Lease?> Owner = new();

    private static int _inUse;
    private static Lease? _alone;
    private static int _waitingAlone;

    /// <summary>
    /// How many games may run at once: half the cores, as each game draws in software on a couple of threads
    /// (LP_NUM_THREADS) beside its X server, the xdotool and ImageMagick runs that drive it, and the test runner.
    /// </summary>
    public static int Capacity { get; } = ReadCapacity();

    /// <summary>How many more games could start right now without waiting (for the flow that asks).</summary>
    public static int Free
    {
        get
        {
            lock (Gate)
            {
                return _alone is not null && _alone != Owner.Value ? 0 : Capacity - _inUse;
            }
        }
    }

    /// <summary>Takes one place for one game, waiting for it; dispose the lease (once is enough) to give it back.</summary>
    public static IDisposable TakeOne(TimeSpan timeout)
    {
        lock (Gate)
        {
            Lease? owner = Owner.Value;
            if (!WaitUntil(() => Admits(owner), timeout))
            {
                throw new TimeoutException($"Waited {timeout.TotalMinutes:0.#} minutes for a place among {Capacity} games ({_inUse} taken{(_alone is null ? string.Empty : ", the machine held by a test alone")}); is a window test stuck?");
            }

            _inUse++;
            return new Lease(isAlone: false);
        }
    }

    /// <summary>
    /// Takes the whole machine for the calling test: waits until no game runs, then lets none start but the
    /// caller's own until the lease is disposed. Tests that want it waiting keep new games of others from starting,
    /// so they are not starved by a steady stream of short tests.
    /// </summary>
    public static IDisposable Alone(TimeSpan timeout)
    {
        lock (Gate)
        {
            if (Owner.Value is not null)
            {
                throw new InvalidOperationException("This test already holds the machine alone; dispose that lease first.");
            }

            _waitingAlone++;
            try
            {
                if (!WaitUntil(() => _alone is null && _inUse == 0, timeout))
                {
                    throw new TimeoutException($"Waited {timeout.TotalMinutes:0.#} minutes for the other window tests' games to end ({_inUse} still run); is one stuck?");
                }
            }
            finally
            {
                _waitingAlone--;
                Monitor.PulseAll(Gate);
            }

            var lease = new Lease(isAlone: true);
            _alone = lease;
            Owner.Value = lease;
            return lease;
        }
    }

    // Under the gate's lock. The holder of the machine may start games; others wait for it, and for anyone waiting
    // for it, so that a test that wants the machine gets it once the games before it end.
    private static bool Admits(Lease? owner) =>
        _inUse < Capacity && (_alone is null ? _waitingAlone == 0 : _alone == owner);

    private static bool WaitUntil(Func<bool> condition, TimeSpan timeout)
    {
        DateTime deadline = DateTime.UtcNow + timeout;
        while (!condition())
        {
            TimeSpan left = deadline - DateTime.UtcNow;
            if (left <= TimeSpan.Zero)
            {
                return false;
            }

            Monitor.Wait(Gate, left);
        }

        return true;
    }

    private static int ReadCapacity()
    {
        string? asked = Environment.GetEnvironmentVariable(CapacityVariable);
        if (int.TryParse(asked, NumberStyles.None, CultureInfo.InvariantCulture, out int games) && games >= 1)
        {
            return games;
        }

        return Math.Max(1, Environment.ProcessorCount / 2);
    }

    private sealed class Lease : IDisposable
    {
        private readonly bool _isAlone;
        private int _held = 1;

        public Lease(bool isAlone) => _isAlone = isAlone;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref _held, 0) == 0)
            {
                return;
            }

            lock (Gate)
            {
                if (_isAlone)
                {
                    _alone = null;
                    if (Owner.Value == this)
                    {
                        Owner.Value = null;
                    }
                }
                else
                {
                    _inUse--;
                }

                Monitor.PulseAll(Gate);
            }
        }
    }
}
