namespace Platform;

/// <summary>Told when an animator enters and leaves the state it is attached to.</summary>
public abstract class StateBehaviour
{
    public virtual void OnStateEnter(StateAnimator animator, string stateName)
    {
    }

    public virtual void OnStateExit(StateAnimator animator, string stateName)
    {
    }
}

public enum TransitionCondition
{
    /// <summary>While a bool parameter has a given value.</summary>
    Bool,

    /// <summary>When a trigger is set; taking the transition consumes it.</summary>
    Trigger,

    /// <summary>Once the state has played to its end (for a loop, its first full pass).</summary>
    Ended,
}

/// <summary>A way out of a state: to the named target when its condition holds.</summary>
public sealed class StateTransition
{
    internal StateTransition(string target, TransitionCondition condition, string? parameter, bool value)
    {
        Target = target;
        Condition = condition;
        Parameter = parameter;
        Value = value;
    }

    public string Target { get; }

    public TransitionCondition Condition { get; }

    /// <summary>The bool or trigger parameter tested; null for <see cref="TransitionCondition.Ended"/>.</summary>
    public string? Parameter { get; }

    /// <summary>The bool value that lets the transition through.</summary>
    public bool Value { get; }

    /// <summary>Set once an unknown target has been reported, so a bad transition logs once, not every frame.</summary>
    internal bool Reported { get; set; }
}

/// <summary>A named state of a <see cref="StateAnimator"/>: timed tracks, a loop flag, transitions and behaviours.</summary>
public sealed class AnimationState
{
    private readonly List<AnimationTrack> _tracks = new();
    private readonly List<StateTransition> _transitions = new();
    private readonly List<StateBehaviour> _behaviours = new();

    internal AnimationState(string name) => Name = name;

    public string Name { get; }

    /// <summary>Whether it starts over at its end instead of holding the last pose.</summary>
    public bool Loop { get; set; }

    /// <summary>The end of its longest track, in seconds.</summary>
    public float Duration
    {
        get
        {
            float end = 0f;
            foreach (AnimationTrack track in _tracks)
            {
                end = Math.Max(end, track.EndTime);
            }

            return end;
        }
    }

    public IReadOnlyList<AnimationTrack> Tracks => _tracks;

    /// <summary>Checked in the order added; the first whose condition holds is taken.</summary>
    public IReadOnlyList<StateTransition> Transitions => _transitions;

    public IReadOnlyList<StateBehaviour> Behaviours => _behaviours;

    /// <param name="path">Null for the animator's own object, else a descendant's name or "a/b" path.</param>
    public ScaleTrack AddScaleTrack(string? path = null, Ease ease = Ease.Linear) => AddTrack(new ScaleTrack(path) { Ease = ease });

    public PositionTrack AddPositionTrack(string? path = null, Ease ease = Ease.Linear) => AddTrack(new PositionTrack(path) { Ease = ease });

    public AlphaTrack AddAlphaTrack(string? path = null, Ease ease = Ease.Linear) => AddTrack(new AlphaTrack(path) { Ease = ease });

    public AnimationState AddBoolTransition(string parameter, bool value, string target) =>
        AddTransition(new StateTransition(target, TransitionCondition.Bool, CheckName(parameter), value));

    public AnimationState AddTriggerTransition(string trigger, string target) =>
        AddTransition(new StateTransition(target, TransitionCondition.Trigger, CheckName(trigger), true));

    public AnimationState AddExitTransition(string target) =>
        AddTransition(new StateTransition(target, TransitionCondition.Ended, null, true));

    public AnimationState AddBehaviour(StateBehaviour behaviour)
    {
        ArgumentNullException.ThrowIfNull(behaviour);
        _behaviours.Add(behaviour);
        return this;
    }

    private T AddTrack<T>(T track)
        where T : AnimationTrack
    {
        _tracks.Add(track);
        return track;
    }

    private AnimationState AddTransition(StateTransition transition)
    {
        CheckName(transition.Target);
        _transitions.Add(transition);
        return this;
    }

    private static string CheckName(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        return name;
    }

    public override string ToString() => Name;
}
