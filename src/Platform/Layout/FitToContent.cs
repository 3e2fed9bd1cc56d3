namespace Platform.Layout;

/// <summary>
/// Sizes its own node to what the node's layout components ask for (a group's padding plus its children,
/// or a <see cref="LayoutElement"/>), per axis; the anchors and pivot stay as they are.
/// </summary>
public sealed class FitToContent : Component, ISelfLayout
{
    private ContentFit _horizontalFit;
    private ContentFit _verticalFit;

    public ContentFit HorizontalFit
    {
        get => _horizontalFit;
        set
        {
            if (_horizontalFit != value)
            {
                _horizontalFit = value;
                MarkDirty();
            }
        }
    }

    public ContentFit VerticalFit
    {
        get => _verticalFit;
        set
        {
            if (_verticalFit != value)
            {
                _verticalFit = value;
                MarkDirty();
            }
        }
    }

    protected internal override void OnEnabled() => MarkDirty();

    void ISelfLayout.ArrangeSelf(bool vertical)
    {
        ContentFit fit = vertical ? _verticalFit : _horizontalFit;
        Node? parent = Node.Parent;
        if (fit == ContentFit.Unconstrained || parent is null)
        {
            return;
        }

        LayoutSize request = LayoutSizes.Get(Node, vertical);
        float target = fit == ContentFit.MinSize ? request.Min : request.Preferred;
        LayoutRect r = Node.Rect;
        if (vertical)
        {
            float span = parent.Rect.Rect.Height * (r.AnchorMax.Y - r.AnchorMin.Y);
            r.Size = new(r.Size.X, target - span);
        }
        else
        {
            float span = parent.Rect.Rect.Width * (r.AnchorMax.X - r.AnchorMin.X);
            r.Size = new(target - span, r.Size.Y);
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
