namespace Platform.Layout;

/// <summary>
/// Places the children one after another along an axis (left to right, or top to bottom), with
/// <see cref="Spacing"/> between them. When the group controls a child's size on an axis it uses the
/// child's requested sizes (see <see cref="LayoutSizes"/>): below the preferred total the children shrink
/// towards their minimums; above it, spare room goes to flexible children. Otherwise the child keeps its
/// size. Force-expand makes every child flexible on that axis (its slot grows; its size too if controlled).
/// </summary>
public abstract class LinearLayoutGroup : LayoutGroup
{
    private float _spacing;
    private bool _childControlWidth;
    private bool _childControlHeight;
    private bool _childForceExpandWidth = true;
    private bool _childForceExpandHeight = true;

    private protected LinearLayoutGroup()
    {
    }

    public float Spacing
    {
        get => _spacing;
        set => SetProperty(ref _spacing, value);
    }

    public bool ChildControlWidth
    {
        get => _childControlWidth;
        set => SetProperty(ref _childControlWidth, value);
    }

    public bool ChildControlHeight
    {
        get => _childControlHeight;
        set => SetProperty(ref _childControlHeight, value);
    }

    public bool ChildForceExpandWidth
    {
        get => _childForceExpandWidth;
        set => SetProperty(ref _childForceExpandWidth, value);
    }

    public bool ChildForceExpandHeight
    {
        get => _childForceExpandHeight;
        set => SetProperty(ref _childForceExpandHeight, value);
    }

    /// <summary>The axis the children follow one another on.</summary>
    private protected abstract bool IsVertical { get; }

    protected override void MeasureWidth() => Measure(false);

    protected override void ArrangeWidth() => Arrange(false);

    protected override void MeasureHeight() => Measure(true);

    protected override void ArrangeHeight() => Arrange(true);

    private void Measure(bool vertical)
    {
        IReadOnlyList<Node> children = LayoutChildren;
        bool along = vertical == IsVertical;
        float min = 0, preferred = 0, flexible = 0;
        for (int i = 0; i < children.Count; i++)
        {
            LayoutSize s = ChildRequest(children[i], vertical);
            if (along)
            {
                min += s.Min;
                preferred += s.Preferred;
            }
            else
            {
                min = Math.Max(min, s.Min);
                preferred = Math.Max(preferred, s.Preferred);
            }

            flexible = Math.Max(flexible, s.Flexible);
        }

        if (along && children.Count > 1)
        {
            min += _spacing * (children.Count - 1);
            preferred += _spacing * (children.Count - 1);
        }

        float pad = vertical ? Padding.Vertical : Padding.Horizontal;
        if (vertical)
        {
            SetMeasuredHeight(pad + min, pad + preferred, flexible);
        }
        else
        {
            SetMeasuredWidth(pad + min, pad + preferred, flexible);
        }
    }

    private void Arrange(bool vertical)
    {
        IReadOnlyList<Node> children = LayoutChildren;
        if (children.Count == 0)
        {
            return;
        }

        bool control = vertical ? _childControlHeight : _childControlWidth;
        float size = OwnSize(vertical);
        float inner = size - (vertical ? Padding.Vertical : Padding.Horizontal);
        float factor = AlignmentFactor(vertical);
        float start = StartPadding(vertical);

        if (vertical != IsVertical)
        {
            for (int i = 0; i < children.Count; i++)
            {
                Node child = children[i];
                LayoutSize s = ChildRequest(child, vertical);
                float extent = control ? Math.Max(s.Min, Math.Min(inner, s.Flexible > 0 ? inner : s.Preferred)) : s.Preferred;
                PlaceChild(child, vertical, start + ((inner - extent) * factor), extent);
            }

            return;
        }

        float groupMin = vertical ? MinHeight : MinWidth;
        float groupPreferred = vertical ? PreferredHeight : PreferredWidth;
        float totalFlexible = 0;
        for (int i = 0; i < children.Count; i++)
        {
            totalFlexible += ChildRequest(children[i], vertical).Flexible;
        }

        // Short of the preferred total the children shrink evenly towards their minimums; past it, the flexible ones grow.
        float shrink = 1f;
        float perFlexible = 0f;
        if (size < groupPreferred)
        {
            shrink = groupPreferred > groupMin ? Math.Clamp((size - groupMin) / (groupPreferred - groupMin), 0f, 1f) : 0f;
        }
        else if (totalFlexible > 0)
        {
            perFlexible = (size - groupPreferred) / totalFlexible;
        }

        float used = _spacing * (children.Count - 1);
        for (int i = 0; i < children.Count; i++)
        {
            used += Slot(ChildRequest(children[i], vertical), shrink, perFlexible);
        }

        float position = start + ((inner - used) * factor);
        for (int i = 0; i < children.Count; i++)
        {
            Node child = children[i];
            LayoutSize s = ChildRequest(child, vertical);
            float slot = Slot(s, shrink, perFlexible);
            if (control)
            {
                PlaceChild(child, vertical, position, slot);
            }
            else
            {
                // The child keeps its size and sits in its slot by the alignment.
                PlaceChild(child, vertical, position + ((slot - s.Preferred) * factor), s.Preferred);
            }

            position += slot + _spacing;
        }
    }

    private static float Slot(LayoutSize s, float shrink, float perFlexible) =>
        s.Min + ((s.Preferred - s.Min) * shrink) + (s.Flexible * perFlexible);

    private LayoutSize ChildRequest(Node child, bool vertical)
    {
        bool control = vertical ? _childControlHeight : _childControlWidth;
        bool expand = vertical ? _childForceExpandHeight : _childForceExpandWidth;
        LayoutSize s;
        if (control)
        {
            s = LayoutSizes.Get(child, vertical);
        }
        else
        {
            float current = CurrentSize(child, vertical);
            s = new LayoutSize(current, current, 0);
        }

        return expand ? s with { Flexible = Math.Max(s.Flexible, 1) } : s;
    }
}

/// <summary>Places its children left to right.</summary>
public sealed class HorizontalLayoutGroup : LinearLayoutGroup
{
    private protected override bool IsVertical => false;
}

/// <summary>Places its children top to bottom.</summary>
public sealed class VerticalLayoutGroup : LinearLayoutGroup
{
    private protected override bool IsVertical => true;
}

/// <summary>
/// Places its children along the axis <see cref="Vertical"/> names: a row that turns into a column by flipping one
/// property, for screens that lay the same pieces out across in landscape and down in portrait.
/// </summary>
public sealed class StackLayoutGroup : LinearLayoutGroup
{
    private bool _vertical;

    /// <summary>Top to bottom when true, left to right when false.</summary>
    public bool Vertical
    {
        get => _vertical;
        set => SetProperty(ref _vertical, value);
    }

    private protected override bool IsVertical => _vertical;
}
