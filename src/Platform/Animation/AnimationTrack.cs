using System.Numerics;

namespace Platform.Animation;

/// <summary>A value at a time; its ease, when given, shapes the stretch arriving at this key instead of the track's ease.</summary>
public readonly record struct Keyframe<T>(float Time, T Value, Ease? Ease = null)
    where T : struct;

/// <summary>One animated property of one object over a state's time.</summary>
public abstract class AnimationTrack
{
    private protected AnimationTrack(string? path) => Path = string.IsNullOrEmpty(path) ? null : path;

    /// <summary>The animated object: null for the animator's own, else a descendant's name or an "a/b" path below it.</summary>
    public string? Path { get; }

    /// <summary>The ease of every stretch between keys that does not name its own.</summary>
    public Ease Ease { get; set; } = Ease.Linear;

    /// <summary>The time of the last key (0 without keys).</summary>
    public abstract float EndTime { get; }

    internal abstract void Apply(Node target, float time);
}

/// <summary>A track of keys kept in time order; before the first key it holds the first value, after the last the last.</summary>
public abstract class AnimationTrack<T> : AnimationTrack
    where T : struct
{
    private readonly List<Keyframe<T>> _keys = new();

    private protected AnimationTrack(string? path)
        : base(path)
    {
    }

    public IReadOnlyList<Keyframe<T>> Keys => _keys;

    public override float EndTime => _keys.Count == 0 ? 0f : _keys[^1].Time;

    /// <summary>Adds a key (a key at the same time as an earlier one comes after it).</summary>
    public AnimationTrack<T> Key(float time, T value, Ease? ease = null)
    {
        if (float.IsNaN(time) || float.IsInfinity(time) || time < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(time), time, "A key's time must be a finite number of seconds, 0 or more.");
        }

        int index = _keys.Count;
        while (index > 0 && _keys[index - 1].Time > time)
        {
            index--;
        }

        _keys.Insert(index, new Keyframe<T>(time, value, ease));
        return this;
    }

    /// <summary>The value at a time of the state.</summary>
    public T Sample(float time)
    {
        int count = _keys.Count;
        if (count == 0)
        {
            return default;
        }

        if (time <= _keys[0].Time)
        {
            return _keys[0].Value;
        }

        for (int i = 1; i < count; i++)
        {
            Keyframe<T> to = _keys[i];
            if (time < to.Time)
            {
                Keyframe<T> from = _keys[i - 1];
                float t = (time - from.Time) / (to.Time - from.Time);
                return Lerp(from.Value, to.Value, Easing.Evaluate(to.Ease ?? Ease, t));
            }
        }

        return _keys[^1].Value;
    }

    internal override void Apply(Node target, float time)
    {
        if (_keys.Count > 0)
        {
            Write(target, Sample(time));
        }
    }

    /// <summary>Unclamped, so overshooting eases overshoot.</summary>
    private protected abstract T Lerp(T from, T to, float k);

    private protected abstract void Write(Node target, T value);
}

/// <summary>The object's local scale.</summary>
public sealed class ScaleTrack : AnimationTrack<Vector3>
{
    internal ScaleTrack(string? path)
        : base(path)
    {
    }

    /// <summary>Adds a key of the same scale on every axis.</summary>
    public ScaleTrack Key(float time, float uniformScale, Ease? ease = null) => Key(time, new Vector3(uniformScale), ease);

    /// <summary>Adds a key; returns the scale track so uniform keys can follow.</summary>
    public new ScaleTrack Key(float time, Vector3 scale, Ease? ease = null)
    {
        base.Key(time, scale, ease);
        return this;
    }

    private protected override Vector3 Lerp(Vector3 from, Vector3 to, float k) => Vector3.Lerp(from, to, k);

    private protected override void Write(Node target, Vector3 value) => target.Rect.LocalScale = value;
}

/// <summary>The object's layout position (its pivot's offset from its anchors).</summary>
public sealed class PositionTrack : AnimationTrack<Vector2>
{
    internal PositionTrack(string? path)
        : base(path)
    {
    }

    private protected override Vector2 Lerp(Vector2 from, Vector2 to, float k) => Vector2.Lerp(from, to, k);

    private protected override void Write(Node target, Vector2 value) => target.Rect.Position = value;
}

/// <summary>The object's opacity, which fades its whole subtree.</summary>
public sealed class AlphaTrack : AnimationTrack<float>
{
    internal AlphaTrack(string? path)
        : base(path)
    {
    }

    private protected override float Lerp(float from, float to, float k) => from + ((to - from) * k);

    private protected override void Write(Node target, float value) => target.Opacity = value;
}
