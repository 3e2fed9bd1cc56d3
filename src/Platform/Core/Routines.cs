using System.Collections;

namespace Platform;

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

/// <summary>A running routine. It ends when its iterator finishes, when stopped, or with its component's object.</summary>
public sealed class Routine
{
    internal Routine(Component owner, IEnumerator body, string? name, long startFrame)
    {
        Owner = owner;
        Body = body;
        Name = name;
        StartFrame = startFrame;
    }

    public Component Owner { get; }

    public string? Name { get; }

    public bool IsRunning { get; private set; } = true;

    internal IEnumerator Body { get; }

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

    public RoutineScheduler(Runtime runtime) => _runtime = runtime;

    public int Count => _routines.Count(r => r.IsRunning);

    public Routine? Start(Component owner, IEnumerator body, string? name)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (!owner.IsAlive || !owner.Node.ActiveInHierarchy)
        {
            _runtime.Log.Warning($"{owner.GetType().Name} cannot start a routine while its object is inactive.", owner);
            return null;
        }

        var routine = new Routine(owner, body, name, _runtime.Time.FrameCount);
        _routines.Add(routine);
        Advance(routine);
        return routine;
    }

    public void StopAll(Component owner)
    {
        foreach (Routine r in _routines)
        {
            if (r.Owner == owner)
            {
                r.Stop();
            }
        }
    }

    public void StopAllOn(Node node)
    {
        foreach (Routine r in _routines)
        {
            if (r.Owner.IsAlive && r.Owner.Node == node)
            {
                r.Stop();
            }
        }
    }

    public void StopByName(Component owner, string name)
    {
        foreach (Routine r in _routines)
        {
            if (r.Owner == owner && r.Name == name)
            {
                r.Stop();
            }
        }
    }

    public void ResumePhase()
    {
        // Routines started during this phase wait for the next frame.
        int count = _routines.Count;
        long frame = _runtime.Time.FrameCount;
        for (int i = 0; i < count; i++)
        {
            Routine r = _routines[i];
            if (!r.IsRunning || r.StartFrame >= frame)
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
                continue;
            }

            Advance(r);
        }

        _routines.RemoveAll(static r => !r.IsRunning);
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
