using System.Numerics;

namespace Platform.Animation;

/// <summary>
/// A value animated from where it was when the tween began to a target over a duration, then a
/// callback. Tweens run in the frame loop after routines, in game time unless asked for real time;
/// one started during a frame first moves on the next frame, as a routine's wait does.
/// </summary>
public abstract class Tween
{
    private readonly Action? _onComplete;
    private double _elapsed;

    private protected Tween(Node node, float duration, Ease ease, bool useUnscaledTime, Action? onComplete)
    {
        Node = node;
        Duration = float.IsNaN(duration) ? 0f : Math.Max(0f, duration);
        Ease = ease;
        UseUnscaledTime = useUnscaledTime;
        _onComplete = onComplete;
        StartFrame = node.Runtime.Time.FrameCount;
    }

    public Node Node { get; }

    public float Duration { get; }

    public Ease Ease { get; }

    public bool UseUnscaledTime { get; }

    /// <summary>False once it has reached its target, been cancelled, or lost its object.</summary>
    public bool IsRunning { get; private set; } = true;

    internal long StartFrame { get; }

    /// <summary>Animates the object's local scale to target; several tweens on one object all run, the latest started writing last.</summary>
    public static Tween Scale(Node node, Vector3 target, float duration, Action? onComplete = null, Ease ease = Ease.Default, bool useUnscaledTime = false)
    {
        ArgumentNullException.ThrowIfNull(node);
        var tween = new ScaleTween(node, target, duration, ease, useUnscaledTime, onComplete);
        if (node.IsAlive)
        {
            node.Runtime.Tweens.Add(tween);
        }
        else
        {
            tween.Stop();
        }

        return tween;
    }

    /// <summary>Stops where it is, without the callback.</summary>
    public void Cancel() => Stop();

    internal void Stop() => IsRunning = false;

    /// <summary>Moves the tween on by one frame's time; returns whether it just finished.</summary>
    internal bool Advance(float delta)
    {
        _elapsed += delta;
        // The tolerance absorbs float drift so a 0.1 s tween at 60 steps a second ends on frame 6.
        if (_elapsed >= Duration - 1e-6)
        {
            Finish();
            IsRunning = false;
            return true;
        }

        Apply(Easing.Evaluate(Ease, (float)(_elapsed / Duration)));
        return false;
    }

    internal void Complete() => _onComplete?.Invoke();

    /// <summary>Writes the value at eased progress k (may leave 0..1 for overshooting eases).</summary>
    private protected abstract void Apply(float k);

    /// <summary>Writes the target exactly.</summary>
    private protected abstract void Finish();

    private sealed class ScaleTween : Tween
    {
        private readonly Vector3 _from;
        private readonly Vector3 _to;

        public ScaleTween(Node node, Vector3 to, float duration, Ease ease, bool unscaled, Action? onComplete)
            : base(node, duration, ease, unscaled, onComplete)
        {
            _from = node.Rect.LocalScale;
            _to = to;
        }

        private protected override void Apply(float k) => Node.Rect.LocalScale = Vector3.Lerp(_from, _to, k);

        private protected override void Finish() => Node.Rect.LocalScale = _to;
    }
}

/// <summary>Runs a runtime's tweens once per frame; reach it as <c>runtime.Tweens</c>.</summary>
public sealed class TweenRunner : IFrameStage
{
    private readonly Runtime _runtime;
    private readonly List<Tween> _tweens = new();

    internal TweenRunner(Runtime runtime)
    {
        _runtime = runtime;
        runtime.AddStage(this);
    }

    /// <summary>How many tweens are still running.</summary>
    public int Count
    {
        get
        {
            int count = 0;
            foreach (Tween t in _tweens)
            {
                count += t.IsRunning ? 1 : 0;
            }

            return count;
        }
    }

    internal static TweenRunner Of(Runtime runtime) => runtime.Tweens;

    internal void Add(Tween tween) => _tweens.Add(tween);

    /// <summary>Stops every running tween on the object, without callbacks.</summary>
    public void CancelAll(Node node)
    {
        foreach (Tween t in _tweens)
        {
            if (t.Node == node)
            {
                t.Stop();
            }
        }
    }

    void IFrameStage.BeforeUpdate()
    {
    }

    void IFrameStage.AfterUpdate()
    {
        FrameTime time = _runtime.Time;
        long frame = time.FrameCount;
        bool finished = false;

        // Callbacks may start tweens; those join the end of the list and wait for the next frame.
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            Tween t = _tweens[i];
            if (!t.IsRunning)
            {
                finished = true;
                continue;
            }

            if (!t.Node.IsAlive)
            {
                t.Stop();
                finished = true;
                continue;
            }

            if (t.StartFrame >= frame)
            {
                continue;
            }

            if (t.Advance(t.UseUnscaledTime ? time.UnscaledDeltaTime : time.DeltaTime))
            {
                finished = true;
                try
                {
                    t.Complete();
                }
                catch (Exception ex)
                {
                    _runtime.Log.Error($"A tween's completion callback on \"{t.Node.Name}\" failed: {ex}", t.Node);
                }
            }
        }

        if (finished)
        {
            _tweens.RemoveAll(static t => !t.IsRunning);
        }
    }
}
