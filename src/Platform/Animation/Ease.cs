namespace Platform.Animation;

/// <summary>How a value moves between two points over time.</summary>
public enum Ease
{
    /// <summary>The tween default: <see cref="OutCubic"/>, quick at first and settling gently.</summary>
    Default,
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,

    /// <summary>Overshoots the end by about 10% and comes back: a bouncy entrance.</summary>
    OutBack,
}

public static class Easing
{
    // The usual overshoot constant: about 10% past the end at its peak.
    private const float BackOvershoot = 1.70158f;

    /// <summary>The eased progress for a linear progress t (clamped to 0..1). 0 gives 0 and 1 gives 1 for every ease.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        t = float.IsNaN(t) ? 0f : Math.Clamp(t, 0f, 1f);
        switch (ease)
        {
            case Ease.Linear:
                return t;
            case Ease.InQuad:
                return t * t;
            case Ease.OutQuad:
                return t * (2f - t);
            case Ease.InOutQuad:
                return t < 0.5f ? 2f * t * t : 1f - (2f * (1f - t) * (1f - t));
            case Ease.InCubic:
                return t * t * t;
            case Ease.InOutCubic:
            {
                if (t < 0.5f)
                {
                    return 4f * t * t * t;
                }

                float u = 1f - t;
                return 1f - (4f * u * u * u);
            }

            case Ease.OutBack:
            {
                float u = t - 1f;
                return 1f + (u * u * (((BackOvershoot + 1f) * u) + BackOvershoot));
            }

            default:
            {
                // Ease.Default and Ease.OutCubic.
                float u = 1f - t;
                return 1f - (u * u * u);
            }
        }
    }
}
