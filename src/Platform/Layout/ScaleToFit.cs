using System.Numerics;

namespace Platform.Layout;

/// <summary>
/// Keeps its node at <see cref="DesignSize"/> and scales it uniformly, centred, to the largest size that
/// fits inside its parent: content authored for one shape of screen stays whole on any other. With
/// <see cref="SizeFromContent"/> the design size is what the node's own layout group asks for, so a grid
/// whose cells change (at a turn, say) is scaled as it now is.
/// </summary>
public sealed class ScaleToFit : Component, ISelfLayout
{
    private Vector2 _designSize = new(1920, 1080);
    private bool _sizeFromContent;

    /// <summary>The size the content was authored at, in reference units.</summary>
    public Vector2 DesignSize
    {
        get => _designSize;
        set
        {
            value = Vector2.Max(value, new Vector2(1, 1));
            if (_designSize != value)
            {
                _designSize = value;
                if (IsAlive)
                {
                    Runtime.Ui.Layout.MarkDirty(Node);
                }
            }
        }
    }

    /// <summary>Take the design size from the node's layout components (a group's padding and children) at each layout.</summary>
    public bool SizeFromContent
    {
        get => _sizeFromContent;
        set
        {
            if (_sizeFromContent != value)
            {
                _sizeFromContent = value;
                if (IsAlive)
                {
                    Runtime.Ui.Layout.MarkDirty(Node);
                }
            }
        }
    }

    protected internal override void OnEnabled()
    {
        if (IsAlive)
        {
            Runtime.Ui.Layout.MarkDirty(Node);
        }
    }

    void ISelfLayout.ArrangeSelf(bool vertical)
    {
        Node? parent = Node.Parent;
        if (parent is null)
        {
            return;
        }

        if (_sizeFromContent)
        {
            // Each pass follows the group's latest measure of that axis (heights are measured after widths).
            float measured = LayoutSizes.Get(Node, vertical).Preferred;
            if (measured >= 1)
            {
                _designSize = vertical ? _designSize with { Y = measured } : _designSize with { X = measured };
            }
        }

        Vector2 room = parent.Rect.Rect.Size;
        float scale = MathF.Min(room.X / _designSize.X, room.Y / _designSize.Y);
        if (!(scale > 0) || !float.IsFinite(scale))
        {
            scale = 1f;
        }

        LayoutRect r = Node.Rect;
        var centre = new Vector2(0.5f, 0.5f);
        r.AnchorMin = centre;
        r.AnchorMax = centre;
        r.Size = _designSize;
        r.LocalScale = new Vector3(scale, scale, r.LocalScale.Z);
        r.Position = (r.Pivot - centre) * _designSize * scale;
    }
}
