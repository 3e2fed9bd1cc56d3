/*
 * Keeps a number within a range and lets pointer, keys or code move it. Changes to the value,
 * range or whole-number mode go through `Set`, which limits the number and asks for a redraw;
 * writes to `Value`, including those from pointer and keys, also raise `ValueChanged`.
 * `Selectable` checks that the control is usable before it passes a press or drag on.
 * `SliderGraphic` keeps no copy of the state: it reads the slider at each draw, so a visible
 * change only has to mark the screen for redrawing.
 */
using System.Numerics;

namespace Platform.UI;

/// <summary>
/// A value between <see cref="Min"/> and <see cref="Max"/>, set by dragging or clicking along the track
/// (left to right) or by the arrow keys with the focus. Draws itself unless another graphic is on its object.
/// </summary>
public sealed class Slider : Selectable
{
    private float _min;
    private float _max = 1;
    private float _value;
    private bool _wholeNumbers;
    private Color _trackColor = Color.FromHex("#D6EAF8");
    private Color _fillColor = Color.FromHex("#0072B2");
    private Color _handleColor = Color.White;
    private Color _handleOutline = Color.FromHex("#0072B2");
    private Color _trackEdge = Color.Clear;
    private Color _fillEdge = Color.Clear;
    private float _edgeWidth = 4;
    private bool _showHandle = true;

    public GameEvent<float> ValueChanged { get; } = new();

    public float Min
    {
        get => _min;
        set
        {
            _min = value;
            // Fits the current value to the new range without raising `ValueChanged`. Starting
            // from 0 to 1 with value 0, setting `Min` to 5 gives 1, and then setting `Max` to 10
            // gives 5.
            Set(_value, notify: false);
        }
    }

    public float Max
    {
        get => _max;
        set
        {
            _max = value;
            Set(_value, notify: false);
        }
    }

    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            _wholeNumbers = value;
            Set(_value, notify: false);
        }
    }

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction of the range (0 at <see cref="Min"/>).</summary>
    public float Normalized => _max > _min ? (_value - _min) / (_max - _min) : 0;

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    public Color TrackColor
    {
        get => _trackColor;
        set => Change(ref _trackColor, value);
    }

    public Color FillColor
    {
        get => _fillColor;
        set => Change(ref _fillColor, value);
    }

    public Color HandleColor
    {
        get => _handleColor;
        set => Change(ref _handleColor, value);
    }

    public Color HandleOutline
    {
        get => _handleOutline;
        set => Change(ref _handleOutline, value);
    }

    /// <summary>
    /// An edge drawn around the track and around the filled part (clear: none), for when their fills are too
    /// close in lightness to what lies around them; <see cref="EdgeWidth"/> in reference units.
    /// </summary>
    public Color TrackEdge
    {
        get => _trackEdge;
        set => Change(ref _trackEdge, value);
    }

    public Color FillEdge
    {
        get => _fillEdge;
        set => Change(ref _fillEdge, value);
    }

    public float EdgeWidth
    {
        get => _edgeWidth;
        set => Change(ref _edgeWidth, value);
    }

    /// <summary>Whether the handle is drawn (a countdown bar has none).</summary>
    public bool ShowHandle
    {
        get => _showHandle;
        set => Change(ref _showHandle, value);
    }

    /// <summary>
    /// Assigning an equal value costs no redraw, and a slider that is not alive just stores the
    /// value.
    /// </summary>
    private void Change<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }

        field = value;
        if (IsAlive)
        {
            Runtime.Ui.MarkRedraw();
        }
    }

    private void Set(float value, bool notify)
    {
        // Sorting the bounds matters because `Math.Clamp` throws when the lower one is greater, as
        // happens while `Min` has been raised and `Max` has not.
        float lo = Math.Min(_min, _max), hi = Math.Max(_min, _max);
        // NaN would pass through `Math.Clamp` unchanged, so it becomes the lower bound.
        float clamped = float.IsNaN(value) ? lo : Math.Clamp(value, lo, hi);
        if (_wholeNumbers)
        {
            // Halves move away from zero: 2.5 becomes 3, not the 2 that .NET's default rounding
            // gives.
            clamped = MathF.Round(clamped, MidpointRounding.AwayFromZero);
        }

        if (_value.Equals(clamped))
        {
            return;
        }

        _value = clamped;
        if (IsAlive)
        {
            Runtime.Ui.MarkRedraw();
        }

        if (notify)
        {
            // Raised after the value is stored, so a handler that reads `Value` sees the new
            // number.
            ValueChanged.Raise(_value);
        }
    }

    protected internal override void OnCreated()
    {
        // A graphic already on the object keeps its place, and `StateGraphic` then tints that one.
        if (Node.GetComponent<Graphic>() is null)
        {
            Node.AddComponent(new SliderGraphic(this));
        }
    }

    protected override void OnPointerDown(Vector2 local) => SetFromPointer(local);

    protected override void OnPointerDrag(Vector2 local) => SetFromPointer(local);

    private void SetFromPointer(Vector2 local)
    {
        RectF track = Node.Rect.Rect;
        // Half the height is the handle's radius, the same inset `SliderGraphic` uses when it
        // shows the handle, so the handle's centre lands under the pointer.
        float inset = track.Height / 2;
        float usable = track.Width - (2 * inset);
        // A track no wider than it is high leaves no travel to divide by, so the value stays.
        if (usable <= 0)
        {
            return;
        }

        // For a track 220 wide and 20 high, a pointer 60 from the left gives (60 - 10) / 200 =
        // 0.25. Beyond either end, the clamp holds the value at that end.
        float t = Math.Clamp((local.X - track.X - inset) / usable, 0, 1);
        Value = _min + (t * (_max - _min));
    }

    /// <summary>
    /// Handled keys return true even when the value is already at its limit. The base method is not
    /// called, so Return and Space do not click a slider.
    /// </summary>
    protected override bool OnKey(Key key)
    {
        float step = _wholeNumbers ? 1 : (_max - _min) / 10;
        switch (key)
        {
            case Key.Right or Key.Up:
                Value = _value + step;
                return true;
            case Key.Left or Key.Down:
                Value = _value - step;
                return true;
            case Key.Home:
                Value = _min;
                return true;
            case Key.End:
                Value = _max;
                return true;
            default:
                return false;
        }
    }
}

/// <summary>The default look of a slider: a rounded track, the filled part, and a round handle.</summary>
public sealed class SliderGraphic : Graphic
{
    private readonly Slider _slider;

    public SliderGraphic(Slider slider) => _slider = slider;

    protected internal override void Draw(in DrawContext context)
    {
        RectF r = context.PixelRect;
        float h = r.Height;
        // With a handle the track is a thinner bar centred behind it: a height of 20 gives a track
        // 8 high, 6 from the edge.
        float trackHeight = _slider.ShowHandle ? h * 0.4f : h;
        var track = new RectF(r.X, r.Y + ((h - trackHeight) / 2), r.Width, trackHeight);
        Color tint = StateTint;
        context.List.RoundedRect(track, trackHeight / 2, context.Fade(_slider.TrackColor * tint));
        float edge = Math.Max(1, _slider.EdgeWidth * context.Scale);
        if (_slider.TrackEdge.A > 0)
        {
            context.List.RoundedRectOutline(track, trackHeight / 2, edge, context.Fade(_slider.TrackEdge * tint));
        }

        float inset = _slider.ShowHandle ? h / 2 : 0;
        // The fill ends at the handle's centre: width 220, height 20 and a fraction of 0.25 give
        // 10 + 200 * 0.25 = 60.
        float fillWidth = inset + ((r.Width - (2 * inset)) * _slider.Normalized);
        if (fillWidth > 0.5f)
        {
            // A short fill is widened to the track's height so its rounded ends keep their full
            // radius, but never past the track's width.
            RectF filled = track with { Width = Math.Max(fillWidth, Math.Min(trackHeight, r.Width)) };
            context.List.RoundedRect(filled, trackHeight / 2, context.Fade(_slider.FillColor * tint));
            if (_slider.FillEdge.A > 0)
            {
                context.List.RoundedRectOutline(filled, trackHeight / 2, edge, context.Fade(_slider.FillEdge * tint));
            }
        }

        if (_slider.ShowHandle)
        {
            var center = new Vector2(r.X + fillWidth, r.Y + (h / 2));
            context.List.Ring(center, 0, h / 2, context.Fade(_slider.HandleOutline * tint));
            // The smaller disc covers the middle of the first, leaving a rim of 12% of the height,
            // at least 2 pixels.
            context.List.Ring(center, 0, (h / 2) - Math.Max(2, h * 0.12f), context.Fade(_slider.HandleColor * tint));
        }
    }
}
