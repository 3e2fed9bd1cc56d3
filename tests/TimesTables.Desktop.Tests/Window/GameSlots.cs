using System.Globalization;

namespace DesktopTests.Window;

/// <summary>
/// Places for games, shared like a reader/writer lock. Most window tests take one place of <see cref="Machine"/>
/// for every game they run, and up to <see cref="Capacity"/> games run side by side, each on its own virtual
/// screen. A test that measures what its neighbours would disturb takes the whole pool with <see cref="Alone"/>:
/// it waits until no game runs, no other test's game starts while it holds it, and its own games still take
/// places as usual.
/// </summary>
public sealed class GameSlots
{
    /// <summary>Names how many games may run at once, overriding what the machine's cores suggest.</summary>
    public const string CapacityVariable = "WINDOW_TESTS_GAMES";

    /// <summary>
    /// How long a test waits for a place: as long as the longest run of other window tests could reasonably take. A
    /// game leaked by a failed test would make it run out, but none can leak (see <see cref="GameProcess"/>).
    /// </summary>
    public static readonly TimeSpan Patience = TimeSpan.FromMinutes(10);

    private readonly object _gate = new();

    // The test flow that holds the pool alone: set in it by Alone, so its own games pass the gate.
    private readonly AsyncLocal<Lease?> _owner = new();

    private int _inUse;
    private Lease? _alone;

    public GameSlots(int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        Capacity = capacity;
    }

    /// <summary>
    /// The places of this machine, for every window test of the run: half the cores (or
    /// <see cref="CapacityVariable"/>), as each game draws in software on a couple of threads (LP_NUM_THREADS)
    /// beside its X server, the xdotool and ImageMagick runs that drive it, and the test runner.
    /// </summary>
    public static GameSlots Machine { get; } = new(ReadCapacity());

    public int Capacity { get; }

    /// <summary>How many more games could start right now without waiting (for the test flow that asks).</summary>
    public int Free
    {
        get
        {
            lock (_gate)
            {
                return _alone is not null && _alone != _owner.Value ? 0 : Capacity - _inUse;
            }
        }
    }

    /// <summary>Takes one place for one game, waiting for it; disposing the lease (once is enough) gives it back.</summary>
    public IDisposable TakeOne(TimeSpan timeout)
    {
        lock (_gate)
        {
            Lease? owner = _owner.Value;
            if (!WaitUntil(() => _inUse < Capacity && (_alone is null || _alone == owner), timeout))
            {
                throw new TimeoutException($"Waited {timeout.TotalMinutes:0.#} minutes for a place among {Capacity} games ({_inUse} taken{(_alone is null ? string.Empty : ", the pool held by a test alone")}); is a window test stuck?");
            }

            _inUse++;
            return new Lease(this, isAlone: false);
        }
    }

    /// <summary>
    /// Takes the whole pool for the calling test: waits until no game runs, then lets none start but the caller's
    /// own until the lease is disposed. Others' games keep starting while it waits, so that a test alone never
    /// holds up the rest behind a long game; it may therefore run near the end.
    /// </summary>
    public IDisposable Alone(TimeSpan timeout)
    {
        lock (_gate)
        {
            if (_owner.Value is not null)
            {
                throw new InvalidOperationException("This test already holds the pool alone; dispose that lease first.");
            }

            if (!WaitUntil(() => _alone is null && _inUse == 0, timeout))
            {
                throw new TimeoutException($"Waited {timeout.TotalMinutes:0.#} minutes for the other window tests' games to end ({_inUse} still run); is one stuck?");
            }

            var lease = new Lease(this, isAlone: true);
            _alone = lease;
            _owner.Value = lease;
            return lease;
        }
    }

    private bool WaitUntil(Func<bool> condition, TimeSpan timeout)
    {
        DateTime deadline = DateTime.UtcNow + timeout;
        while (!condition())
        {
            TimeSpan left = deadline - DateTime.UtcNow;
            if (left <= TimeSpan.Zero)
            {
                return false;
            }

            Monitor.Wait(_gate, left);
        }

        return true;
    }

    private void Give(Lease lease, bool isAlone)
    {
        lock (_gate)
        {
            if (isAlone)
            {
                _alone = null;
                if (_owner.Value == lease)
                {
                    _owner.Value = null;
                }
            }
            else
            {
                _inUse--;
            }

            Monitor.PulseAll(_gate);
        }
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

    private sealed class Lease(GameSlots pool, bool isAlone) : IDisposable
    {
        private int _held = 1;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref _held, 0) == 1)
            {
                pool.Give(this, isAlone);
            }
        }
    }
}
