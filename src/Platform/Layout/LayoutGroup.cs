namespace Platform.Layout;

/// <summary>
/// Base of components that place their node's direct children (those active in the hierarchy and not
/// ignored). The layout engine runs four passes, in this order: <see cref="MeasureWidth"/> (children first,
/// so a group sees its children's requests), <see cref="ArrangeWidth"/> (parents first, so a group sees its
/// own final width), then <see cref="MeasureHeight"/> and <see cref="ArrangeHeight"/> the same way. Heights
/// come second so that they may depend on widths. A group writes each child's anchors, position and size on
/// the axis of the pass, taking the child's pivot as it is, so the child lands in place whatever its pivot.
/// </summary>
public abstract class LayoutGroup : Component, ILayoutSizeSource
{
    private List<Node> _children = new();
    private Padding _padding;
    private TextAnchor _childAlignment;

    protected LayoutGroup()
    {
        _padding = new Padding();
        _padding.AddOwner(this);
    }

    /// <summary>Free space inside the edges. Shared by reference: changing a side later re-lays out this group.</summary>
    public Padding Padding
    {
        get => _padding;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(value, _padding))
            {
                return;
            }

            _padding.RemoveOwner(this);
            _padding = value;
            _padding.AddOwner(this);
            MarkLayoutDirty();
            OnPropertyChanged(nameof(Padding));
        }
    }

    /// <summary>Where the children sit when they leave room over.</summary>
    public TextAnchor ChildAlignment
    {
        get => _childAlignment;
        set => SetProperty(ref _childAlignment, value);
    }

    /// <summary>What this group asks of its own parent, as found by the last measure pass.</summary>
    public float MinWidth { get; private set; }

    public float PreferredWidth { get; private set; }

    public float FlexibleWidth { get; private set; }

    public float MinHeight { get; private set; }

    public float PreferredHeight { get; private set; }

    public float FlexibleHeight { get; private set; }

    int ILayoutSizeSource.SizePriority => 0;

    /// <summary>The children this group places, in sibling order (filled at the start of the passes).</summary>
    protected IReadOnlyList<Node> LayoutChildren => _children;

    /// <summary>
    /// Runs the four passes on this group alone, with its node's current rectangle. The children's anchors,
    /// positions and sizes change at once; their resolved rectangles follow at the next layout run.
    /// </summary>
    public void RunPasses()
    {
        CollectChildren();
        MeasureWidth();
        ArrangeWidth();
        MeasureHeight();
        ArrangeHeight();
    }

    /// <summary>Works out what the group asks for horizontally; children have been measured.</summary>
    protected virtual void MeasureWidth()
    {
    }

    /// <summary>Places the children horizontally inside the group's (final) width.</summary>
    protected virtual void ArrangeWidth()
    {
    }

    /// <summary>Works out what the group asks for vertically; widths are final.</summary>
    protected virtual void MeasureHeight()
    {
    }

    /// <summary>Places the children vertically inside the group's (final) height.</summary>
    protected virtual void ArrangeHeight()
    {
    }

    internal void RunPass(int pass)
    {
        switch (pass)
        {
            case 0:
                CollectChildren();
                MeasureWidth();
                break;
            case 1:
                ArrangeWidth();
                break;
            case 2:
                MeasureHeight();
                break;
            default:
                ArrangeHeight();
                break;
        }
    }

    protected void SetMeasuredWidth(float min, float preferred, float flexible)
    {
        MinWidth = min;
        PreferredWidth = Math.Max(min, preferred);
        FlexibleWidth = flexible;
    }

    protected void SetMeasuredHeight(float min, float preferred, float flexible)
    {
        MinHeight = min;
        PreferredHeight = Math.Max(min, preferred);
        FlexibleHeight = flexible;
    }

    /// <summary>The group's own rectangle size on an axis (valid for that axis in its arrange pass).</summary>
    protected float OwnSize(bool vertical) => vertical ? Node.Rect.Rect.Height : Node.Rect.Rect.Width;

    /// <summary>
    /// Puts a child on one axis: <paramref name="fromStart"/> is the distance of its near edge from the
    /// group's left edge (horizontal) or top edge (vertical), <paramref name="size"/> its extent.
    /// </summary>
    protected static void PlaceChild(Node child, bool vertical, float fromStart, float size)
    {
        ArgumentNullException.ThrowIfNull(child);
        LayoutRect r = child.Rect;
        if (!vertical)
        {
            // Anchored at the parent's left edge; the pivot sits its own share of the width further right.
            r.AnchorMin = new(0, r.AnchorMin.Y);
            r.AnchorMax = new(0, r.AnchorMax.Y);
            r.Size = new(size, r.Size.Y);
            r.Position = new(fromStart + (size * r.Pivot.X), r.Position.Y);
        }
        else
        {
            // Anchored at the parent's top edge; y grows up, so moving down is negative.
            r.AnchorMin = new(r.AnchorMin.X, 1);
            r.AnchorMax = new(r.AnchorMax.X, 1);
            r.Size = new(r.Size.X, size);
            r.Position = new(r.Position.X, -fromStart - (size * (1 - r.Pivot.Y)));
        }
    }

    /// <summary>A child's current extent on an axis, for when the group does not set it.</summary>
    protected static float CurrentSize(Node child, bool vertical)
    {
        ArgumentNullException.ThrowIfNull(child);
        LayoutRect r = child.Rect;
        if (!vertical)
        {
            return r.AnchorMin.X == r.AnchorMax.X ? r.Size.X : r.Rect.Width;
        }

        return r.AnchorMin.Y == r.AnchorMax.Y ? r.Size.Y : r.Rect.Height;
    }

    /// <summary>How much of the room left over goes before the children: 0, 0.5 or 1 by the alignment.</summary>
    protected float AlignmentFactor(bool vertical) =>
        vertical ? Alignment.Row(_childAlignment) : Alignment.Column(_childAlignment);

    /// <summary>The padding at the start edge: left, or top.</summary>
    protected float StartPadding(bool vertical) => vertical ? _padding.Top : _padding.Left;

    /// <summary>Sets a field and re-lays out when the value differs.</summary>
    protected bool SetProperty<T>(ref T field, T value, [System.Runtime.CompilerServices.CallerMemberName] string property = "")
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return false;
        }

        field = value;
        MarkLayoutDirty();
        OnPropertyChanged(property);
        return true;
    }

    /// <summary>Called after a setting of the group took a new value, with the property's name, in the order they are written.</summary>
    protected virtual void OnPropertyChanged(string property)
    {
    }

    /// <summary>Asks for this group (and what depends on it) to be laid out again.</summary>
    protected internal void MarkLayoutDirty()
    {
        if (IsAlive)
        {
            Runtime.Ui.Layout.MarkDirty(Node);
        }
    }

    protected internal override void OnEnabled() => MarkLayoutDirty();

    protected internal override void OnDisabled() => MarkLayoutDirty();

    protected internal override void OnDestroyed() => _padding.RemoveOwner(this);

    protected internal override void OnCloned(CloneMap map)
    {
        // A copy gets its own padding, like its own other settings; the list is rebuilt on each pass.
        _padding = _padding.Copy();
        _padding.AddOwner(this);
        _children = new List<Node>();
    }

    /// <summary>Fills <see cref="LayoutChildren"/> afresh, as the first pass does.</summary>
    protected void CollectLayoutChildren() => CollectChildren();

    private void CollectChildren()
    {
        _children.Clear();
        Node node = Node;
        for (int i = 0; i < node.ChildCount; i++)
        {
            Node child = node.GetChild(i);
            if (child.ActiveInHierarchy && !LayoutSizes.IsIgnored(child))
            {
                _children.Add(child);
            }
        }
    }
}
