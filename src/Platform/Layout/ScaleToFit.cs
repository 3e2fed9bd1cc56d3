using System.Numerics;

namespace Platform;

/// <summary>
/// Keeps its node at <see cref="DesignSize"/> and scales it uniformly, centred, to the largest size that
/// fits inside its parent: content authored for one shape of screen stays whole on any other.
/// </summary>
public sealed class ScaleToFit : Component, ISelfLayout
{
    private Vector2 _designSize = new(1920, 1080);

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
