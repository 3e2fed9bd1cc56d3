using System.Numerics;

namespace Platform.Layout;

/// <summary>
/// Where a node sits inside its parent's rectangle. Anchors are fractions of the parent's size (y up);
/// the pivot is a fraction of the node's own size; <see cref="Position"/> moves the pivot away from the
/// anchor point; <see cref="Size"/> is added to the span between the anchors (so with equal anchors it
/// is the size itself). Scale and rotation apply about the pivot and are inherited by the children.
/// Setters that change nothing do nothing; the others mark the node for the next layout pass.
/// </summary>
public sealed class LayoutRect
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _position;
    private Vector2 _size = new(100, 100);
    private Vector3 _localScale = Vector3.One;
    private float _rotationZ;

    internal LayoutRect(Node node) => Node = node;

    public Node Node { get; }

    /// <summary>Bumped on every change; layout and drawing use it to skip work when nothing moved.</summary>
    public int Version { get; private set; }

    /// <summary>Waiting in the layout engine's queue of changed nodes.</summary>
    internal bool LayoutQueued { get; set; }

    /// <summary>The engine round that picked this node as the top of a subtree to redo.</summary>
    internal int RootStamp { get; set; }

    /// <summary>The subtree pass that last placed this rectangle for good; later changes need another pass.</summary>
    internal int FinalStamp { get; set; }

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => Set(ref _anchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => Set(ref _anchorMax, value);
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set => Set(ref _pivot, value);
    }

    public Vector2 Position
    {
        get => _position;
        set => Set(ref _position, value);
    }

    public Vector2 Size
    {
        get => _size;
        set => Set(ref _size, value);
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (_localScale == value)
            {
                return;
            }

            _localScale = value;
            Touch();
        }
    }

    /// <summary>Rotation about the z axis in degrees, counter-clockwise.</summary>
    public float RotationZ
    {
        get => _rotationZ;
        set
        {
            if (_rotationZ.Equals(value))
            {
                return;
            }

            _rotationZ = value;
            Touch();
        }
    }

    /// <summary>The node's rectangle in its own space, pivot at the origin (valid after layout).</summary>
    public RectF Rect { get; private set; }

    /// <summary>From the node's own space to canvas space (valid after layout).</summary>
    public Matrix3x2 ToCanvas { get; private set; } = Matrix3x2.Identity;

    /// <summary>The node's rectangle's corners mapped to canvas space and boxed (valid after layout).</summary>
    public RectF CanvasBounds { get; private set; }

    /// <summary>Turns about its own z axis (degrees), in local space.</summary>
    public void Rotate(float degrees) => RotationZ = NormaliseDegrees(_rotationZ + degrees);

    /// <summary>Anchors stretched over the whole parent, with no offsets.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Position = Vector2.Zero;
        Size = Vector2.Zero;
    }

    /// <summary>The edges' distances from the anchors: lower-left (offset min) and upper-right (offset max).</summary>
    public Vector2 OffsetMin => _position - (_size * _pivot);

    public Vector2 OffsetMax => _position + (_size * (Vector2.One - _pivot));

    /// <summary>Sets the offsets from the anchors, as in "inset by 16 on every side": min (16,16), max (-16,-16).</summary>
    public void SetOffsets(Vector2 offsetMin, Vector2 offsetMax)
    {
        Vector2 size = offsetMax - offsetMin;
        Size = size;
        Position = offsetMin + (size * _pivot);
    }

    internal void CopyTo(LayoutRect other)
    {
        other._anchorMin = _anchorMin;
        other._anchorMax = _anchorMax;
        other._pivot = _pivot;
        other._position = _position;
        other._size = _size;
        other._localScale = _localScale;
        other._rotationZ = _rotationZ;
        other.Touch();
    }

    /// <summary>Places this rectangle in its parent's rectangle and composes its transform; returns whether it changed.</summary>
    internal bool Resolve(RectF parentRect, in Matrix3x2 parentToCanvas)
    {
        Vector2 parentSize = parentRect.Size;
        Vector2 anchorLow = parentRect.Min + (parentSize * _anchorMin);
        Vector2 anchorHigh = parentRect.Min + (parentSize * _anchorMax);
        Vector2 size = (anchorHigh - anchorLow) + _size;
        Vector2 pivotPoint = Vector2.Lerp(anchorLow, anchorHigh, _pivot) + _position;
        var rect = new RectF(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);

        Matrix3x2 local = Matrix3x2.CreateScale(_localScale.X, _localScale.Y);
        if (_rotationZ != 0)
        {
            local *= Matrix3x2.CreateRotation(_rotationZ * (MathF.PI / 180f));
        }

        local *= Matrix3x2.CreateTranslation(pivotPoint);
        Matrix3x2 toCanvas = local * parentToCanvas;
        bool changed = rect != Rect || toCanvas != ToCanvas;
        Rect = rect;
        ToCanvas = toCanvas;
        CanvasBounds = Box(rect, toCanvas);
        return changed;
    }

    /// <summary>For the root of a canvas: its rectangle is given, not derived from a parent.</summary>
    internal void ResolveAsRoot(Vector2 canvasSize)
    {
        Rect = new RectF(0, 0, canvasSize.X, canvasSize.Y);
        ToCanvas = Matrix3x2.Identity;
        CanvasBounds = Rect;
    }

    public Vector2 CanvasToLocal(Vector2 canvasPoint) =>
        Matrix3x2.Invert(ToCanvas, out Matrix3x2 inverse) ? Vector2.Transform(canvasPoint, inverse) : new Vector2(float.NaN);

    private static RectF Box(RectF rect, in Matrix3x2 m)
    {
        Vector2 a = Vector2.Transform(new Vector2(rect.X, rect.Y), m);
        Vector2 b = Vector2.Transform(new Vector2(rect.XMax, rect.Y), m);
        Vector2 c = Vector2.Transform(new Vector2(rect.X, rect.YMax), m);
        Vector2 d = Vector2.Transform(new Vector2(rect.XMax, rect.YMax), m);
        Vector2 min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        Vector2 max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return RectF.FromMinMax(min, max);
    }

    private static float NormaliseDegrees(float degrees)
    {
        degrees %= 360f;
        return degrees < 0 ? degrees + 360f : degrees;
    }

    private void Set(ref Vector2 field, Vector2 value)
    {
        if (field == value)
        {
            return;
        }

        field = value;
        Touch();
    }

    private void Touch()
    {
        Version++;
        Node.Runtime.NotifyLayoutChanged(Node);
        Node.Runtime.Ui.Layout.MarkDirty(Node);
    }
}
