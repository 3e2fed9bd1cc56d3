using System.Collections;

namespace Platform.Core;

/// <summary>What a routine yields to say when it wants to go on. Yielding null waits one frame.</summary>
public abstract class Wait
{
    /// <summary>Resume on the next frame.</summary>
    public static readonly Wait Frame = new FrameWait();

    /// <summary>Resume once this many seconds of game time have passed (stands still at time scale 0).</summary>
    public static Wait Seconds(float seconds) => new SecondsWait(seconds, scaled: true);

    /// <summary>Resume once this many real seconds have passed, whatever the time scale.</summary>
    public static Wait RealSeconds(float seconds) => new SecondsWait(seconds, scaled: false);

    internal abstract void Begin(FrameTime time);

    internal abstract bool IsOver(FrameTime time);

    private sealed class FrameWait : Wait
    {
        internal override void Begin(FrameTime time)
        {
        }

        internal override bool IsOver(FrameTime time) => true;
    }

    private sealed class SecondsWait : Wait
    {
        private readonly float _seconds;
        private readonly bool _scaled;
        private double _until;

        public SecondsWait(float seconds, bool scaled)
        {
            _seconds = float.IsNaN(seconds) ? 0 : seconds;
            _scaled = scaled;
        }

        internal override void Begin(FrameTime time) => _until = (_scaled ? time.Time : time.UnscaledTime) + _seconds;

        // A small tolerance absorbs float drift, so a 1 s wait at 60 steps per second ends on frame 60.
        internal override bool IsOver(FrameTime time) => (_scaled ? time.Time : time.UnscaledTime) >= _until - 1e-6;
    }
}

/// <summary>
/// A latch that routines wait on by yielding it. While it is clear, a routine waiting on it is set aside
/// and costs nothing per frame, however long it waits: this is how a routine watches for something rare,
/// such as the window turning, without being resumed on every still frame.
/// <see cref="Set"/> wakes its routines for the next routine phase (this frame's, when that has not run
/// yet). It stays set until <see cref="Reset"/>, so a set that comes while nobody waits is not lost.
/// </summary>
public sealed class Signal : Wait
{
    private readonly List<Routine> _waiting = new(1);

    public bool IsSet { get; private set; }

    public void Set()
    {
        IsSet = true;
        if (_waiting.Count == 0)
        {
            return;
        }

        Routine[] woken = _waiting.ToArray();
        _waiting.Clear();
        foreach (Routine routine in woken)
        {
            routine.Scheduler.Wake(routine);
        }
    }

    public void Reset() => IsSet = false;

    internal void Park(Routine routine) => _waiting.Add(routine);

    internal void Forget(Routine routine) => _waiting.Remove(routine);

    internal override void Begin(FrameTime time)
    {
    }

    internal override bool IsOver(FrameTime time) => IsSet;
}

/// <summary>A running routine. It ends when its iterator finishes, when stopped, or with its component's object.</summary>
public sealed class Routine
{
    internal Routine(RoutineScheduler scheduler, Component owner, IEnumerator body, string? name, long startFrame)
    {
        Scheduler = scheduler;
        Owner = owner;
        Body = body;
        Name = name;
        StartFrame = startFrame;
    }

    public Component Owner { get; }

    public string? Name { get; }

    public bool IsRunning { get; private set; } = true;

    internal IEnumerator Body { get; }

    internal RoutineScheduler Scheduler { get; }

    /// <summary>Set aside on a clear signal: out of the per-frame list until the signal wakes it.</summary>
    internal bool Parked { get; set; }

    /// <summary>In the scheduler's per-frame list (a routine parked during a phase stays there until the phase ends).</summary>
    internal bool Listed { get; set; }

    internal long StartFrame { get; }

    internal Wait? Current { get; set; }

    /// <summary>A nested routine this one waits for (yielding a <see cref="Routine"/> or an iterator).</summary>
    internal Routine? Inner { get; set; }

    public void Stop() => IsRunning = false;
}

/// <summary>Keeps and resumes the routines of all components, once per frame after the updates.</summary>
internal sealed class RoutineScheduler
{
    private readonly Runtime _runtime;
    private readonly List<Routine> _routines = new();

    // Routines waiting on a clear signal; kept apart so that a still frame does not visit them.
    private readonly List<Routine> _parked = new();

    public RoutineScheduler(Runtime runtime) => _runtime = runtime;

    public int Count => _routines.Count(r => r.IsRunning && !r.Parked) + _parked.Count(r => r.IsRunning);

    /// <summary>Routines visited by every routine phase (the parked ones are not).</summary>
    internal int ListedCount => _routines.Count;

    internal int ParkedCount => _parked.Count;

    public Routine? Start(Component owner, IEnumerator body, string? name)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (!owner.IsAlive || !owner.Node.ActiveInHierarchy)
        {
            _runtime.Log.Warning($"{owner.GetType().Name} cannot start a routine while its object is inactive.", owner);
            return null;
        }

        var routine = new Routine(this, owner, body, name, _runtime.Time.FrameCount) { Listed = true };
        _routines.Add(routine);
        Advance(routine);
        return routine;
    }

    public void StopAll(Component owner) => StopWhere(owner, static (r, o) => r.Owner == o);

    public void StopAllOn(Node node) => StopWhere(node, static (r, n) => r.Owner.IsAlive && r.Owner.Node == n);

    public void StopByName(Component owner, string name) => StopWhere((owner, name), static (r, k) => r.Owner == k.owner && r.Name == k.name);

    // The state goes in beside a static test, so that stopping (done for every object switched off) allocates nothing.
    private void StopWhere<TState>(TState state, Func<Routine, TState, bool> match)
    {
        foreach (Routine r in _routines)
        {
            if (match(r, state))
            {
                r.Stop();
            }
        }

        if (_parked.Count == 0)
        {
            return;
        }

        // A parked routine that stops is dropped at once: its signal may never be set.
        for (int i = _parked.Count - 1; i >= 0; i--)
        {
            Routine r = _parked[i];
            if (match(r, state) || !r.IsRunning)
            {
                r.Stop();
                r.Parked = false;
                (r.Current as Signal)?.Forget(r);
                _parked.RemoveAt(i);
            }
        }
    }

    /// <summary>Puts a routine that its signal woke back on the per-frame list.</summary>
    internal void Wake(Routine r)
    {
        if (!r.Parked)
        {
            return;
        }

        r.Parked = false;
        _parked.Remove(r);
        if (r.IsRunning && !r.Listed)
        {
            r.Listed = true;
            _routines.Add(r);
        }
    }

    private void Park(Routine r, Signal signal)
    {
        r.Parked = true;
        signal.Park(r);
        _parked.Add(r);
    }

    public void ResumePhase()
    {
        // Routines started during this phase wait for the next frame.
        int count = _routines.Count;
        long frame = _runtime.Time.FrameCount;
        for (int i = 0; i < count; i++)
        {
            Routine r = _routines[i];
            if (!r.IsRunning || r.Parked || r.StartFrame >= frame)
            {
                continue;
            }

            if (!r.Owner.IsAlive || !r.Owner.Node.ActiveInHierarchy)
            {
                r.Stop();
                continue;
            }

            if (r.Inner is not null)
            {
                if (r.Inner.IsRunning)
                {
                    continue;
                }

                r.Inner = null;
            }
            else if (r.Current is not null && !r.Current.IsOver(_runtime.Time))
            {
                // Woken, then cleared again before it could go on: back to waiting without a per-frame look.
                if (r.Current is Signal signal)
                {
                    Park(r, signal);
                }

                continue;
            }

            Advance(r);
        }

        int write = 0;
        for (int read = 0; read < _routines.Count; read++)
        {
            Routine r = _routines[read];
            if (!r.IsRunning || r.Parked)
            {
                r.Listed = false;
                continue;
            }

            _routines[write++] = r;
        }

        _routines.RemoveRange(write, _routines.Count - write);
    }

    private void Advance(Routine r)
    {
        bool more;
        try
        {
            more = r.Body.MoveNext();
        }
        catch (Exception ex)
        {
            _runtime.Log.Error($"Routine {r.Name ?? "(unnamed)"} of {r.Owner.GetType().Name} failed: {ex}", r.Owner);
            r.Stop();
            return;
        }

        if (!more || !r.IsRunning)
        {
            r.Stop();
            return;
        }

        switch (r.Body.Current)
        {
            case null:
                r.Current = Wait.Frame;
                break;
            case Signal signal:
                r.Current = signal;
                if (!signal.IsSet)
                {
                    Park(r, signal);
                }

                break;
            case Wait wait:
                wait.Begin(_runtime.Time);
                r.Current = wait;
                break;
            case Routine inner:
                r.Current = null;
                r.Inner = inner;
                break;
            case IEnumerator nested:
                r.Current = null;
                r.Inner = Start(r.Owner, nested, null);
                break;
            default:
                r.Current = Wait.Frame;
                break;
        }
    }
}
