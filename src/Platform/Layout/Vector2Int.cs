using System.Numerics;

namespace Platform.Layout;

/// <summary>Two whole numbers, x and y: a size or a gap authored in whole reference units.</summary>
public readonly record struct Vector2Int(int X, int Y)
{
    public static readonly Vector2Int Zero = new(0, 0);

    public Vector2 ToVector2() => new(X, Y);

    public static implicit operator Vector2(Vector2Int value) => value.ToVector2();
}
