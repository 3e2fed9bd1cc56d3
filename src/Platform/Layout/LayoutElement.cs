namespace Platform.Layout;

/// <summary>
/// Tells layout groups what size its node asks for, over what other components on the node say (negative:
/// no opinion), or takes the node out of its parent's group altogether with <see cref="IgnoreLayout"/>.
/// </summary>
public sealed class LayoutElement : Component, ILayoutSizeSource
{
    private float _minWidth = -1;
    private float _preferredWidth = -1;
    private float _flexibleWidth = -1;
    private float _minHeight = -1;
    private float _preferredHeight = -1;
    private float _flexibleHeight = -1;
    private bool _ignoreLayout;
    private int _sizePriority = 1;

    public float MinWidth
    {
        get => _minWidth;
        set => Set(ref _minWidth, value);
    }

    public float PreferredWidth
    {
        get => _preferredWidth;
        set => Set(ref _preferredWidth, value);
    }

    /// <summary>This node's share of spare width relative to its siblings' (0: never grows).</summary>
    public float FlexibleWidth
    {
        get => _flexibleWidth;
        set => Set(ref _flexibleWidth, value);
    }

    public float MinHeight
    {
        get => _minHeight;
        set => Set(ref _minHeight, value);
    }

    public float PreferredHeight
    {
        get => _preferredHeight;
        set => Set(ref _preferredHeight, value);
    }

    public float FlexibleHeight
    {
        get => _flexibleHeight;
        set => Set(ref _flexibleHeight, value);
    }

    /// <summary>When set, the parent's group neither places this node nor counts it.</summary>
    public bool IgnoreLayout
    {
        get => _ignoreLayout;
        set
        {
            if (_ignoreLayout != value)
            {
                _ignoreLayout = value;
                MarkDirty();
            }
        }
    }

    /// <summary>Beats sources of lower priority on the same node (layout groups have 0).</summary>
    public int SizePriority
    {
        get => _sizePriority;
        set
        {
            if (_sizePriority != value)
            {
                _sizePriority = value;
                MarkDirty();
            }
        }
    }

    protected internal override void OnEnabled() => MarkDirty();

    protected internal override void OnDisabled() => MarkDirty();

    private void Set(ref float field, float value)
    {
        if (field.Equals(value))
        {
            return;
        }

        field = value;
        MarkDirty();
    }

    // The node's parent group reads these values, so the engine redoes the layout from there.
    private void MarkDirty()
    {
        if (IsAlive)
        {
            Runtime.Ui.Layout.MarkDirty(Node);
        }
    }
}
