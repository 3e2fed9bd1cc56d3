using System.Numerics;

namespace Platform.UI;

/// <summary>
/// A filled shape over the node's rectangle: a rounded rectangle (radius in reference units, or a
/// fraction of the shorter side), optionally outlined, or a picture drawn in the rectangle.
/// </summary>
public sealed class Image : Graphic
{
    private Picture? _picture;
    private float _cornerRadius;
    private float _outlineWidth;
    private Color _outlineColor = Color.Clear;
    private Color _shadowColor = Color.Clear;
    private bool _preserveAspect = true;

    public Image()
    {
    }

    public Image(Color color) => Color = color;

    /// <summary>When set, the picture is drawn instead of the rectangle, tinted by <see cref="Graphic.Color"/>.</summary>
    public Picture? Picture
    {
        get => _picture;
        set
        {
            _picture = value;
            MarkDirty();
        }
    }

    /// <summary>Corner radius in reference units; negative means that fraction of the shorter side (-0.2: a fifth).</summary>
    public float CornerRadius
    {
        get => _cornerRadius;
        set
        {
            _cornerRadius = value;
            MarkDirty();
        }
    }

    public float OutlineWidth
    {
        get => _outlineWidth;
        set
        {
            _outlineWidth = value;
            MarkDirty();
        }
    }

    public Color OutlineColor
    {
        get => _outlineColor;
        set
        {
            _outlineColor = value;
            MarkDirty();
        }
    }

    /// <summary>A soft shadow below the shape; clear for none.</summary>
    public Color ShadowColor
    {
        get => _shadowColor;
        set
        {
            _shadowColor = value;
            MarkDirty();
        }
    }

    /// <summary>Keep the picture's shape inside the rectangle rather than stretching it.</summary>
    public bool PreserveAspect
    {
        get => _preserveAspect;
        set
        {
            _preserveAspect = value;
            MarkDirty();
        }
    }

    protected internal override void Draw(in DrawContext context)
    {
        Color tint = context.Fade(Color * StateTint);
        if (_picture is not null)
        {
            _picture.Draw(context, tint, PreserveAspect);
            return;
        }

        if (tint.A <= 0 && (_outlineColor.A <= 0 || _outlineWidth <= 0))
        {
            return;
        }

        if (context.IsRotated)
        {
            // Rounded corners do not survive rotation in the renderer; a rotated panel is drawn as two triangles.
            Vector2 a = context.AtFraction(0, 0), b = context.AtFraction(1, 0), c = context.AtFraction(1, 1), d = context.AtFraction(0, 1);
            context.List.Triangle(a, b, c, tint);
            context.List.Triangle(a, c, d, tint);
            return;
        }

        RectF r = context.PixelRect;
        float radius = _cornerRadius >= 0 ? _cornerRadius * context.Scale : Math.Min(r.Width, r.Height) * -_cornerRadius;
        if (_shadowColor.A > 0)
        {
            float drop = 6 * context.Scale;
            context.List.RoundedRect(r with { Y = r.Y + drop }, radius, context.Fade(_shadowColor));
        }

        if (tint.A > 0)
        {
            context.List.RoundedRect(r, radius, tint);
        }

        if (_outlineWidth > 0 && _outlineColor.A > 0)
        {
            context.List.RoundedRectOutline(r, radius, _outlineWidth * context.Scale, context.Fade(_outlineColor * StateTint));
        }
    }
}
