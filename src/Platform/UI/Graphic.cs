using System.Numerics;

namespace Platform.UI;

/// <summary>What a graphic needs to draw itself: its rectangle in window pixels and the frame's draw list.</summary>
public readonly ref struct DrawContext
{
    private readonly Matrix3x2 _toPixels;

    internal DrawContext(DrawList list, ITextMeasurer text, LayoutRect rect, in Matrix3x2 canvasToPixels, float scale, float opacity)
    {
        List = list;
        Text = text;
        LocalRect = rect.Rect;
        _toPixels = rect.ToCanvas * canvasToPixels;
        Scale = scale * MathF.Sqrt(MathF.Abs(rect.ToCanvas.GetDeterminant()));
        Opacity = opacity;
        IsRotated = MathF.Abs(_toPixels.M12) > 1e-4f || MathF.Abs(_toPixels.M21) > 1e-4f;
        Vector2 a = Vector2.Transform(new Vector2(LocalRect.X, LocalRect.YMax), _toPixels);
        Vector2 b = Vector2.Transform(new Vector2(LocalRect.XMax, LocalRect.Y), _toPixels);
        PixelRect = RectF.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
    }

    public DrawList List { get; }

    public ITextMeasurer Text { get; }

    /// <summary>The node's rectangle in its own reference units, pivot at the origin, y up.</summary>
    public RectF LocalRect { get; }

    /// <summary>The node's rectangle in window pixels, y down (its bounding box when rotated).</summary>
    public RectF PixelRect { get; }

    /// <summary>Pixels per reference unit at this node, its scale included.</summary>
    public float Scale { get; }

    public float Opacity { get; }

    public bool IsRotated { get; }

    /// <summary>A point of the node's own space (y up) in window pixels (y down).</summary>
    public Vector2 ToPixels(Vector2 local) => Vector2.Transform(local, _toPixels);

    /// <summary>A point given as fractions of the node's rectangle (0,0 lower left; 1,1 upper right) in window pixels.</summary>
    public Vector2 AtFraction(float fx, float fy) =>
        ToPixels(new Vector2(LocalRect.X + (LocalRect.Width * fx), LocalRect.Y + (LocalRect.Height * fy)));

    public Color Fade(Color color) => color with { A = color.A * Opacity };
}

/// <summary>Base of everything that draws. Graphics draw in tree order: later siblings on top.</summary>
public abstract class Graphic : Component
{
    private Color _color = Color.White;
    private bool _hitTarget = true;

    public Color Color
    {
        get => _color;
        set
        {
            if (_color == value)
            {
                return;
            }

            _color = value;
            MarkDirty();
        }
    }

    /// <summary>Whether the pointer can hit this graphic (and so the control on its object).</summary>
    public bool HitTarget
    {
        get => _hitTarget;
        set
        {
            if (_hitTarget == value)
            {
                return;
            }

            _hitTarget = value;
            if (IsAlive)
            {
                Node.Runtime.Ui.HitChanged();
            }
        }
    }

    /// <summary>Extra colour multiplied in by the control on the same object (hover, pressed, disabled).</summary>
    internal Color StateTint { get; set; } = Color.White;

    protected internal abstract void Draw(in DrawContext context);

    protected void MarkDirty()
    {
        if (IsAlive)
        {
            Node.Runtime.Ui.MarkRedraw();
        }
    }

    /// <summary>Hit test in the node's own space; the rectangle unless a graphic knows better (a ring, a circle).</summary>
    protected internal virtual bool Contains(Vector2 localPoint) => Node.Rect.Rect.Contains(localPoint);

    protected internal override void OnEnabled() => Runtime.Ui.MarkRedraw();

    protected internal override void OnDisabled() => Runtime.Ui.MarkRedraw();
}
