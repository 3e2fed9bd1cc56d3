namespace Platform.Animation;

/// <summary>
/// Plays named animation states on its object and its descendants and moves between them through
/// transitions driven by bool and trigger parameters or by a state reaching its end. Runs in game time
/// unless <see cref="UseUnscaledTime"/> is set. A state that does not loop writes its last pose once
/// and then leaves the properties alone, so tweens and code can take over after it.
/// </summary>
public sealed class StateAnimator : Component
{
    private Dictionary<string, AnimationState> _states = new(StringComparer.Ordinal);
    private List<AnimationState> _order = new();
    private Dictionary<string, Parameter> _parameters = new(StringComparer.Ordinal);
    private Dictionary<string, Node> _targetCache = new(StringComparer.Ordinal);
    private HashSet<string> _reportedMissing = new(StringComparer.Ordinal);

    // Targets of the current state's tracks, by track index; resolved on entry so updates only index.
    private List<Node?> _targets = new();
    private AnimationState? _current;
    private AnimationState? _startState;
    private AnimationState? _queued;
    private double _time;
    private StateRecord _lastRecord;
    private bool _holding;
    private bool _switching;

    /// <summary>Run on real time, so the animation plays while the game is paused.</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>The state entered on start; the first state added when not set.</summary>
    public string? DefaultState { get; set; }

    /// <summary>The name of the state playing, or null before the animator has started.</summary>
    public string? CurrentState => _current?.Name;

    /// <summary>Seconds since the current state was entered.</summary>
    public float StateTime => (float)_time;

    /// <summary>Time in the current state over its duration: 1 at its end, growing on while it holds or loops (a loop's whole part counts passes).</summary>
    public float NormalizedTime
    {
        get
        {
            if (_current is null)
            {
                return 0f;
            }

            float duration = _current.Duration;
            return duration > 0f ? (float)(_time / duration) : 1f;
        }
    }

    public IReadOnlyList<AnimationState> States => _order;

    /// <summary>Multiplies the speed of every state (1 plays as authored).</summary>
    public float SpeedMultiplier { get; set; } = 1f;

    /// <summary>The record of the state playing (or last left, while none plays); default before the animator has started.</summary>
    public StateRecord CurrentStateRecord => _current is null ? _lastRecord : MakeRecord(_current);

    /// <summary>Every behaviour of a type attached to any of its states, in state order.</summary>
    public List<T> GetBehaviours<T>()
        where T : StateBehaviour
    {
        var found = new List<T>();
        foreach (AnimationState state in _order)
        {
            foreach (StateBehaviour behaviour in state.Behaviours)
            {
                if (behaviour is T match)
                {
                    found.Add(match);
                }
            }
        }

        return found;
    }

    public AnimationState AddState(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (_states.ContainsKey(name))
        {
            throw new ArgumentException($"The animator already has a state named \"{name}\".", nameof(name));
        }

        var state = new AnimationState(name);
        _states.Add(name, state);
        _order.Add(state);
        return state;
    }

    public AnimationState? GetState(string name) => _states.GetValueOrDefault(name);

    public bool IsInState(string name) => _current is not null && string.Equals(_current.Name, name, StringComparison.Ordinal);

    /// <summary>
    /// Jumps to a state at once (restarting it if it is the current one). Before the animator starts it
    /// picks the state start enters. An unknown name is logged and changes nothing.
    /// </summary>
    public bool Play(string stateName)
    {
        if (stateName is null || !_states.TryGetValue(stateName, out AnimationState? state))
        {
            LogError($"The animator has no state named \"{stateName}\"; it stays in {Describe(_current)}.");
            return false;
        }

        if (!IsStarted)
        {
            _startState = state;
            return true;
        }

        SwitchTo(state);
        return true;
    }

    public void SetBool(string name, bool value)
    {
        Parameter? p = Find(name, ParameterKind.Bool);
        if (p is not null)
        {
            p.Value = value;
        }
    }

    /// <summary>A bool's value; a trigger reads true while it waits to be consumed; an unknown name reads false.</summary>
    public bool GetBool(string name) => name is not null && _parameters.TryGetValue(name, out Parameter? p) && p.Value;

    /// <summary>Sets a trigger; it stays set until a transition consumes it or it is reset.</summary>
    public void SetTrigger(string name)
    {
        Parameter? p = Find(name, ParameterKind.Trigger);
        if (p is not null)
        {
            p.Value = true;
        }
    }

    public void ResetTrigger(string name)
    {
        Parameter? p = Find(name, ParameterKind.Trigger);
        if (p is not null)
        {
            p.Value = false;
        }
    }

    protected internal override void OnStarted()
    {
        AnimationState? start = _startState;
        if (start is null && DefaultState is not null && !_states.TryGetValue(DefaultState, out start))
        {
            LogError($"The animator's default state \"{DefaultState}\" does not exist; no state is playing.");
            return;
        }

        start ??= _order.Count > 0 ? _order[0] : null;
        _startState = null;
        if (start is not null)
        {
            SwitchTo(start);
        }
    }

    protected internal override void OnUpdate() => Advance((UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime) * SpeedOf(_current));

    private float SpeedOf(AnimationState? state) => Math.Max(0f, (state?.Speed ?? 1f) * SpeedMultiplier);

    // The object's path from its root, hashed without building the string: states switch every frame in some screens.
    private static uint PathHash(Node node) =>
        StateRecord.Fold(node.Parent is null ? StateRecord.HashSeed : StateRecord.Fold(PathHash(node.Parent), "/"), node.Name);

    private StateRecord MakeRecord(AnimationState state)
    {
        return new StateRecord(
            state.Name,
            StateRecord.StableHash(state.Name),
            StateRecord.StableHash(state.Name, PathHash(Node)),
            NormalizedTime,
            state.Duration,
            state.Speed,
            SpeedMultiplier,
            StateRecord.StableHash(state.Tag),
            state.Loop);
    }

    protected internal override void OnDestroyed()
    {
        // Behaviours that were told of the entry hear of the exit too.
        if (_current is not null)
        {
            AnimationState leaving = _current;
            _current = null;
            NotifyExit(leaving);
        }
    }

    protected internal override void OnCloned(CloneMap map)
    {
        // Tracks and transitions are shared with the original; behaviours, what plays and the parameter
        // values are the copy's own.
        _order = _order.ConvertAll(state => state.ForCopy());
        _states = new Dictionary<string, AnimationState>(StringComparer.Ordinal);
        foreach (AnimationState state in _order)
        {
            _states.Add(state.Name, state);
        }

        _lastRecord = default;
        var parameters = new Dictionary<string, Parameter>(StringComparer.Ordinal);
        foreach (KeyValuePair<string, Parameter> pair in _parameters)
        {
            parameters.Add(pair.Key, new Parameter(pair.Value.Kind) { Value = pair.Value.Value });
        }

        _parameters = parameters;
        _targetCache = new Dictionary<string, Node>(StringComparer.Ordinal);
        _reportedMissing = new HashSet<string>(StringComparer.Ordinal);
        _targets = new List<Node?>();
        _current = null;
        _startState = null;
        _queued = null;
        _time = 0;
        _holding = false;
        _switching = false;
    }

    private void Advance(float delta)
    {
        AnimationState? state = _current;
        if (state is null)
        {
            return;
        }

        _time += delta;
        AnimationState? next = PickTransition(state);
        if (next is not null)
        {
            SwitchTo(next);
            return;
        }

        ApplyPose(state);
    }

    private AnimationState? PickTransition(AnimationState state)
    {
        IReadOnlyList<StateTransition> transitions = state.Transitions;
        for (int i = 0; i < transitions.Count; i++)
        {
            StateTransition transition = transitions[i];
            Parameter? p = null;
            bool holds = transition.Condition switch
            {
                TransitionCondition.Bool => _parameters.TryGetValue(transition.Parameter!, out p)
                                            && p.Kind == ParameterKind.Bool && p.Value == transition.Value,
                TransitionCondition.Trigger => _parameters.TryGetValue(transition.Parameter!, out p)
                                               && p.Kind == ParameterKind.Trigger && p.Value,
                _ => _time >= state.Duration - 1e-6,
            };
            if (!holds)
            {
                continue;
            }

            if (!_states.TryGetValue(transition.Target, out AnimationState? target))
            {
                if (!transition.Reported)
                {
                    transition.Reported = true;
                    LogError($"A transition from \"{state.Name}\" leads to \"{transition.Target}\", which is not a state of the animator; it is skipped.");
                }

                continue;
            }

            if (transition.Condition == TransitionCondition.Trigger)
            {
                p!.Value = false;
            }

            return target;
        }

        return null;
    }

    private void SwitchTo(AnimationState next)
    {
        if (_switching)
        {
            // A behaviour asked for another state: finish telling everyone about this change first.
            _queued = next;
            return;
        }

        _switching = true;
        try
        {
            AnimationState? old = _current;
            if (old is not null)
            {
                // The old state's pose at the moment it is left stays on properties the new one does not animate.
                ApplyPose(old);
                _lastRecord = MakeRecord(old);
                NotifyExit(old);
            }

            _current = next;
            _time = 0;
            _holding = false;
            ResolveTargets(next);
            ApplyPose(next);
            NotifyEnter(next);
        }
        finally
        {
            _switching = false;
        }

        if (_queued is not null)
        {
            AnimationState queued = _queued;
            _queued = null;
            SwitchTo(queued);
        }
    }

    private void ApplyPose(AnimationState state)
    {
        if (_holding || state != _current)
        {
            return;
        }

        float duration = state.Duration;
        float at;
        if (state.Loop && duration > 0f)
        {
            at = (float)(_time % duration);
        }
        else
        {
            at = (float)Math.Min(_time, duration);
            _holding = !state.Loop && _time >= duration;
        }

        IReadOnlyList<AnimationTrack> tracks = state.Tracks;
        for (int i = 0; i < tracks.Count && i < _targets.Count; i++)
        {
            Node? target = _targets[i];
            if (target is not null && target.IsAlive)
            {
                tracks[i].Apply(target, at);
            }
        }
    }

    private void ResolveTargets(AnimationState state)
    {
        _targets.Clear();
        IReadOnlyList<AnimationTrack> tracks = state.Tracks;
        for (int i = 0; i < tracks.Count; i++)
        {
            _targets.Add(ResolveTarget(tracks[i].Path));
        }
    }

    private Node? ResolveTarget(string? path)
    {
        if (path is null)
        {
            return Node;
        }

        if (_targetCache.TryGetValue(path, out Node? cached) && cached.IsAlive && IsBelow(cached))
        {
            return cached;
        }

        Node? found = Node.Find(path);
        if (found is null)
        {
            _targetCache.Remove(path);
            if (_reportedMissing.Add(path))
            {
                Runtime.Log.Warning($"The animator finds no object \"{path}\" below \"{Node.Name}\"; its track is skipped.", this);
            }

            return null;
        }

        _targetCache[path] = found;
        return found;
    }

    private bool IsBelow(Node node)
    {
        for (Node? up = node.Parent; up is not null; up = up.Parent)
        {
            if (up == Node)
            {
                return true;
            }
        }

        return false;
    }

    private void NotifyEnter(AnimationState state)
    {
        IReadOnlyList<StateBehaviour> behaviours = state.Behaviours;
        for (int i = 0; i < behaviours.Count; i++)
        {
            try
            {
                behaviours[i].OnStateEnter(this, state.Name);
            }
            catch (Exception ex)
            {
                LogError($"{behaviours[i].GetType().Name} failed entering \"{state.Name}\": {ex}");
            }
        }
    }

    private void NotifyExit(AnimationState state)
    {
        IReadOnlyList<StateBehaviour> behaviours = state.Behaviours;
        for (int i = 0; i < behaviours.Count; i++)
        {
            try
            {
                behaviours[i].OnStateExit(this, state.Name);
            }
            catch (Exception ex)
            {
                LogError($"{behaviours[i].GetType().Name} failed leaving \"{state.Name}\": {ex}");
            }
        }
    }

    /// <summary>The parameter of that name, declared on first use; null (logged) when it is of the other kind.</summary>
    private Parameter? Find(string name, ParameterKind kind)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!_parameters.TryGetValue(name, out Parameter? p))
        {
            p = new Parameter(kind);
            _parameters.Add(name, p);
            return p;
        }

        if (p.Kind != kind)
        {
            LogError($"The animator's parameter \"{name}\" is a {p.Kind.ToString().ToLowerInvariant()}, not a {kind.ToString().ToLowerInvariant()}; it is left as it was.");
            return null;
        }

        return p;
    }

    private void LogError(string message)
    {
        if (IsAlive)
        {
            Runtime.Log.Error(message, this);
        }
    }

    private static string Describe(AnimationState? state) => state is null ? "no state" : $"\"{state.Name}\"";

    private enum ParameterKind
    {
        Bool,
        Trigger,
    }

    private sealed class Parameter
    {
        public Parameter(ParameterKind kind) => Kind = kind;

        public ParameterKind Kind { get; }

        public bool Value { get; set; }
    }
}
