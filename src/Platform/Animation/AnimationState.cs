namespace Platform.Animation;

/// <summary>
/// Told when an animator enters and leaves the state it is attached to. A copied animator gets its own
/// copies of its behaviours (<see cref="CopyForAnimator"/>), so what one remembers is never another's.
/// </summary>
public abstract class StateBehaviour
{
    /// <summary>The copy a copied animator holds; overrides give it fresh lists of their own.</summary>
    protected internal virtual StateBehaviour CopyForAnimator() => (StateBehaviour)MemberwiseClone();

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

    /// <summary>The same state with the given behaviours; tracks and transitions are shared.</summary>
    private AnimationState(AnimationState original, List<StateBehaviour> behaviours)
    {
        Name = original.Name;
        Loop = original.Loop;
        Tag = original.Tag;
        Speed = original.Speed;
        _tracks = original._tracks;
        _transitions = original._transitions;
        _behaviours = behaviours;
    }

    public string Name { get; }

    /// <summary>Whether it starts over at its end instead of holding the last pose.</summary>
    public bool Loop { get; set; }

    /// <summary>A label that groups states (empty when none).</summary>
    public string Tag { get; set; } = string.Empty;

    /// <summary>How fast it plays: 1 is as authored.</summary>
    public float Speed { get; set; } = 1f;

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

    /// <summary>This state for a copied animator: its own behaviour copies, or itself when it has none.</summary>
    internal AnimationState ForCopy() =>
        _behaviours.Count == 0 ? this : new AnimationState(this, _behaviours.ConvertAll(b => b.CopyForAnimator()));

    public override string ToString() => Name;
}

/// <summary>What an animator tells of the state it last entered.</summary>
/// <param name="Name">The state's name.</param>
/// <param name="NameHash">A stable hash of the name.</param>
/// <param name="FullPathHash">A stable hash of the animator's object path and the name.</param>
/// <param name="NormalizedTime">Time in the state over its length when the record was made.</param>
/// <param name="Length">The state's length in seconds.</param>
/// <param name="Speed">The state's own speed.</param>
/// <param name="SpeedMultiplier">The animator's speed applied on top.</param>
/// <param name="TagHash">A stable hash of the state's tag.</param>
/// <param name="Loop">Whether the state loops.</param>
public readonly record struct StateRecord(
    string Name,
    int NameHash,
    int FullPathHash,
    float NormalizedTime,
    float Length,
    float Speed,
    float SpeedMultiplier,
    int TagHash,
    bool Loop)
{
    internal const uint HashSeed = 2166136261;

    /// <summary>A hash that is the same in every run (string hashes are not), optionally going on from a prefix's hash.</summary>
    public static int StableHash(string text, uint prefix = HashSeed) => (int)Fold(Fold(prefix, prefix == HashSeed ? string.Empty : "."), text);

    internal static uint Fold(uint hash, string text)
    {
        unchecked
        {
            foreach (char c in text ?? string.Empty)
            {
                hash = (hash ^ c) * 16777619;
            }

            return hash;
        }
    }
}
