using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Platform.Core;

/// <summary>
/// Base of every scripted component. The runtime calls the hooks in this order:
/// <see cref="OnCreated"/> once (when the component first sits on an active object),
/// <see cref="OnEnabled"/> each time it becomes active and enabled,
/// <see cref="OnStarted"/> once, at the start of its first active frame (never the frame it was added in),
/// <see cref="OnUpdate"/> every frame while active and enabled,
/// <see cref="OnDisabled"/> each time it stops being active and enabled,
/// <see cref="OnDestroyed"/> once, at the end of the frame its destruction was asked for (only if it was created).
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    private Node? _node;

    public Node Node => _node ?? throw new InvalidOperationException(
        $"{GetType().Name} is not on an object yet; add it with {nameof(Platform.Core.Node)}.{nameof(Platform.Core.Node.AddComponent)} first.");

    public Runtime Runtime => Node.Runtime;

    protected FrameTime Time => Node.Runtime.Time;

    /// <summary>The component's own switch; it runs only while this and its object's hierarchy are active.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            if (_node is not null && !IsDestroyed)
            {
                _node.Runtime.Lifecycle.RefreshEnabled(this);
            }
        }
    }

    /// <summary>True between <see cref="OnEnabled"/> and <see cref="OnDisabled"/>.</summary>
    public bool IsActiveAndEnabled { get; internal set; }

    /// <summary>False once the runtime has carried out the component's destruction.</summary>
    public bool IsAlive => !IsDestroyed && _node is not null;

    internal bool IsCreated { get; set; }

    /// <summary>True once its start step has run.</summary>
    public bool IsStarted { get; internal set; }

    internal bool IsDestroyed { get; set; }

    internal bool IsDestroyQueued { get; set; }

    internal bool InStartQueue { get; set; }

    internal int UpdateSlot { get; set; } = -1;

    /// <summary>Whether this component's class (or one between it and this base) overrides <see cref="OnUpdate"/>.</summary>
    internal bool HasUpdate => OverridesUpdate.GetOrAdd(GetType(), static type =>
        type.GetMethod(nameof(OnUpdate), BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)
            ?.DeclaringType != typeof(Component));

    private static readonly ConcurrentDictionary<Type, bool> OverridesUpdate = new();

    internal void Attach(Node node) => _node = node;

    internal void Detach() => _node = null;

    public T? GetComponent<T>()
        where T : class => Node.GetComponent<T>();

    /// <summary>Asks the runtime to remove this component at the end of the frame.</summary>
    public void Destroy() => Runtime.Destroy(this);

    /// <summary>Starts a routine: it runs at once up to its first wait, then resumes in the routine phase of later frames.</summary>
    public Routine? StartRoutine(IEnumerator routine) => Runtime.Routines.Start(this, routine, null);

    /// <summary>Starts the routine that the parameterless method of this name returns.</summary>
    public Routine? StartRoutine(string methodName)
    {
        MethodInfo? method = GetType().GetMethod(
            methodName,
            BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic,
            binder: null,
            types: Type.EmptyTypes,
            modifiers: null);
        if (method is null || !typeof(IEnumerator).IsAssignableFrom(method.ReturnType))
        {
            Runtime.Log.Error($"{GetType().Name} has no routine named \"{methodName}\" (a method without parameters returning IEnumerator).", this);
            return null;
        }

        var routine = (IEnumerator?)method.Invoke(this, null);
        return routine is null ? null : Runtime.Routines.Start(this, routine, methodName);
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && routine.Owner == this)
        {
            routine.Stop();
        }
    }

    public void StopRoutine(string methodName) => Runtime.Routines.StopByName(this, methodName);

    public void StopAllRoutines() => Runtime.Routines.StopAll(this);

    protected internal virtual void OnCreated()
    {
    }

    protected internal virtual void OnEnabled()
    {
    }

    protected internal virtual void OnStarted()
    {
    }

    protected internal virtual void OnUpdate()
    {
    }

    protected internal virtual void OnDisabled()
    {
    }

    protected internal virtual void OnDestroyed()
    {
    }

    /// <summary>Called on a fresh copy after <see cref="Runtime.Clone"/> has remapped its references.</summary>
    protected internal virtual void OnCloned(CloneMap map)
    {
    }

    internal Component CloneShallow() => (Component)MemberwiseClone();

    internal void ResetForCopy()
    {
        _node = null;
        IsActiveAndEnabled = false;
        IsCreated = false;
        IsStarted = false;
        IsDestroyed = false;
        IsDestroyQueued = false;
        InStartQueue = false;
        UpdateSlot = -1;
    }

    public override string ToString() => _node is null ? GetType().Name : $"{_node.Name} ({GetType().Name})";
}
