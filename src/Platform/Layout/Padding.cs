namespace Platform.Layout;

/// <summary>
/// Space kept free inside a layout group's edges. One padding may be shared by several groups; changing
/// any side re-lays out every group that uses it.
/// </summary>
public sealed class Padding
{
    private readonly List<LayoutGroup> _owners = new();
    private int _left;
    private int _right;
    private int _top;
    private int _bottom;

    public Padding()
    {
    }

    public Padding(int left, int right, int top, int bottom)
    {
        _left = left;
        _right = right;
        _top = top;
        _bottom = bottom;
    }

    public int Left
    {
        get => _left;
        set => Set(ref _left, value);
    }

    public int Right
    {
        get => _right;
        set => Set(ref _right, value);
    }

    public int Top
    {
        get => _top;
        set => Set(ref _top, value);
    }

    public int Bottom
    {
        get => _bottom;
        set => Set(ref _bottom, value);
    }

    /// <summary>Left plus right.</summary>
    public int Horizontal => _left + _right;

    /// <summary>Top plus bottom.</summary>
    public int Vertical => _top + _bottom;

    /// <summary>A new padding with the same sides and no groups attached.</summary>
    public Padding Copy() => new(_left, _right, _top, _bottom);

    public override string ToString() => $"(left {_left}, right {_right}, top {_top}, bottom {_bottom})";

    internal void AddOwner(LayoutGroup group)
    {
        if (!_owners.Contains(group))
        {
            _owners.Add(group);
        }
    }

    internal void RemoveOwner(LayoutGroup group) => _owners.Remove(group);

    private void Set(ref int field, int value)
    {
        if (field == value)
        {
            return;
        }

        field = value;
        for (int i = 0; i < _owners.Count; i++)
        {
            _owners[i].MarkLayoutDirty();
        }
    }
}
