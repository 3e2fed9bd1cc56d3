namespace Platform.Layout;

/// <summary>
/// A component that tells layout groups how big its node would like to be. Negative values mean "no
/// opinion"; where several sources on a node have one, the highest <see cref="SizePriority"/> wins and,
/// among equals, the largest value.
/// </summary>
public interface ILayoutSizeSource
{
    float MinWidth { get; }

    float PreferredWidth { get; }

    float FlexibleWidth { get; }

    float MinHeight { get; }

    float PreferredHeight { get; }

    float FlexibleHeight { get; }

    int SizePriority { get; }
}

/// <summary>What a node asks for on one axis: the least it needs, what it would like, and its share of spare room.</summary>
public readonly record struct LayoutSize(float Min, float Preferred, float Flexible);

/// <summary>A component that sets its own node's rectangle during layout, after its parent is placed.</summary>
internal interface ISelfLayout
{
    void ArrangeSelf(bool vertical);
}

/// <summary>Reads the sizes that a node's layout components ask for.</summary>
public static class LayoutSizes
{
    /// <summary>The node's combined request on one axis (all zero when nothing on it has an opinion).</summary>
    public static LayoutSize Get(Node node, bool vertical)
    {
        ArgumentNullException.ThrowIfNull(node);
        float min = 0, preferred = 0, flexible = 0;
        int minPriority = int.MinValue, preferredPriority = int.MinValue, flexiblePriority = int.MinValue;
        IReadOnlyList<Component> components = node.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not ILayoutSizeSource source || !components[i].IsActiveAndEnabled)
            {
                continue;
            }

            int priority = source.SizePriority;
            Pick(vertical ? source.MinHeight : source.MinWidth, priority, ref min, ref minPriority);
            Pick(vertical ? source.PreferredHeight : source.PreferredWidth, priority, ref preferred, ref preferredPriority);
            Pick(vertical ? source.FlexibleHeight : source.FlexibleWidth, priority, ref flexible, ref flexiblePriority);
        }

        return new LayoutSize(min, Math.Max(min, preferred), flexible);
    }

    /// <summary>Whether layout groups leave this node out (an enabled <see cref="LayoutElement"/> says so).</summary>
    public static bool IsIgnored(Node node)
    {
        ArgumentNullException.ThrowIfNull(node);
        IReadOnlyList<Component> components = node.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is LayoutElement { IsActiveAndEnabled: true, IgnoreLayout: true })
            {
                return true;
            }
        }

        return false;
    }

    private static void Pick(float value, int priority, ref float current, ref int currentPriority)
    {
        if (value < 0 || float.IsNaN(value))
        {
            return;
        }

        if (priority > currentPriority || (priority == currentPriority && value > current))
        {
            current = value;
            currentPriority = priority;
        }
    }
}
