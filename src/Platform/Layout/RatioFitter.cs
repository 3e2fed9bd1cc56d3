/*
 * Derives a node's size from its parent's rectangle and a width-to-height ratio. Setters and
 * enabling only mark the node dirty; the rectangle changes when layout calls ArrangeSelf, once per
 * axis. The two single-axis modes act in just one of those passes, while the parent-fitting modes
 * recompute both dimensions in each.
 */
using System.Numerics;

namespace Platform.Layout;

/// <summary>Keeps its node's rectangle at <see cref="AspectRatio"/> (width over height) in the way <see cref="Mode"/> says.</summary>
public sealed class AspectRatioFitter : Component, ISelfLayout
{
    private AspectFit _mode;
    private float _aspectRatio = 1f;

    public AspectFit Mode
    {
        get => _mode;
        set
        {
            if (_mode != value)
            {
                _mode = value;
                MarkDirty();
            }
        }
    }

    /// <summary>Width divided by height; kept positive.</summary>
    public float AspectRatio
    {
        get => _aspectRatio;
        set
        {
            // NaN and infinities become 1, and zero or negatives rise to 0.001, so dividing by the
            // ratio stays defined.
            value = float.IsFinite(value) ? Math.Max(value, 0.001f) : 1f;
            if (!_aspectRatio.Equals(value))
            {
                _aspectRatio = value;
                MarkDirty();
            }
        }
    }

    protected internal override void OnEnabled() => MarkDirty();

    void ISelfLayout.ArrangeSelf(bool vertical)
    {
        Node? parent = Node.Parent;
        if (parent is null)
        {
            return;
        }

        LayoutRect r = Node.Rect;
        Vector2 parentSize = parent.Rect.Rect.Size;
        switch (_mode)
        {
            case AspectFit.WidthControlsHeight when vertical:
            {
                // Size is added to the anchors' span of the parent, so the span is subtracted
                // again below: parent 200x100, full-stretch anchors, Size.X -20 and ratio 2 give
                // width 180, height 90, Size.Y -10.
                float width = (parentSize.X * (r.AnchorMax.X - r.AnchorMin.X)) + r.Size.X;
                r.Size = new(r.Size.X, (width / _aspectRatio) - (parentSize.Y * (r.AnchorMax.Y - r.AnchorMin.Y)));
                break;
            }

            case AspectFit.HeightControlsWidth when !vertical:
            {
                float height = (parentSize.Y * (r.AnchorMax.Y - r.AnchorMin.Y)) + r.Size.Y;
                r.Size = new((height * _aspectRatio) - (parentSize.X * (r.AnchorMax.X - r.AnchorMin.X)), r.Size.Y);
                break;
            }

            case AspectFit.FitInParent or AspectFit.EnvelopeParent:
            {
                // The parent is placed by now; both passes compute the same rectangle, the second with final heights.
                bool parentWider = parentSize.X > parentSize.Y * _aspectRatio;
                // For a 200x100 parent at ratio 1, fitting takes the height (100x100) and
                // enveloping the width (200x200).
                bool heightLimits = _mode == AspectFit.FitInParent ? parentWider : !parentWider;
                Vector2 size = heightLimits
                    ? new(parentSize.Y * _aspectRatio, parentSize.Y)
                    : new(parentSize.X, parentSize.X / _aspectRatio);
                var centre = new Vector2(0.5f, 0.5f);
                r.AnchorMin = centre;
                r.AnchorMax = centre;
                r.Size = size;
                // Offsetting by the pivot keeps the rectangle centred: pivot (0, 0) at 100x100
                // gives (-50, -50).
                r.Position = (r.Pivot - centre) * size;
                break;
            }
        }
    }

    private void MarkDirty()
    {
        if (IsAlive)
        {
            Runtime.Ui.Layout.MarkDirty(Node);
        }
    }
}
