using System.Numerics;

namespace Platform.UI;

/// <summary>
/// A vector drawing made of simple shapes in a unit box (0,0 upper left to 1,1 lower right), drawn to
/// fit a rectangle: icons, cogs and marks are made this way, so no image files are needed.
/// </summary>
public sealed class Picture
{
    private readonly List<PictureShape> _shapes = new();

    public Picture(string name) => Name = name;

    public string Name { get; }

    public int ShapeCount => _shapes.Count;

    /// <summary>The shapes in drawing order, for renderers other than the draw list (an image file).</summary>
    public IReadOnlyList<PictureShape> Shapes => _shapes;

    /// <summary>A shape's own colour; <see cref="Tint"/> takes the image's colour instead.</summary>
    public static readonly Color Tint = new(-1, -1, -1, -1);

    public Picture Circle(float cx, float cy, float radius, Color? color = null) =>
        Add(new PictureShape(PictureShapeKind.Ring, new Vector2(cx, cy), default, default, radius, 0, 0, 360, color ?? Tint));

    public Picture Ring(float cx, float cy, float inner, float outer, Color? color = null, float start = 0, float end = 360) =>
        Add(new PictureShape(PictureShapeKind.Ring, new Vector2(cx, cy), default, default, outer, inner, start, end, color ?? Tint));

    public Picture Triangle(Vector2 a, Vector2 b, Vector2 c, Color? color = null) =>
        Add(new PictureShape(PictureShapeKind.Triangle, a, b, c, 0, 0, 0, 0, color ?? Tint));

    public Picture Rect(float x, float y, float w, float h, Color? color = null)
    {
        Triangle(new Vector2(x, y), new Vector2(x + w, y), new Vector2(x + w, y + h), color);
        return Triangle(new Vector2(x, y), new Vector2(x + w, y + h), new Vector2(x, y + h), color);
    }

    public Picture Line(Vector2 a, Vector2 b, float thickness, Color? color = null) =>
        Add(new PictureShape(PictureShapeKind.Line, a, b, default, thickness, 0, 0, 0, color ?? Tint));

    /// <summary>A convex polygon, as a fan of triangles from its first point.</summary>
    public Picture Polygon(IReadOnlyList<Vector2> points, Color? color = null)
    {
        for (int i = 1; i + 1 < points.Count; i++)
        {
            Triangle(points[0], points[i], points[i + 1], color);
        }

        return this;
    }

    private Picture Add(PictureShape shape)
    {
        _shapes.Add(shape);
        return this;
    }

    internal void Draw(in DrawContext context, Color tint, bool preserveAspect)
    {
        // Unit box to the node's rectangle (y down in the box, y up in the node).
        RectF r = context.LocalRect;
        float w = r.Width, h = r.Height, ox = r.X, oy = r.Y;
        if (preserveAspect)
        {
            float side = Math.Min(w, h);
            ox += (w - side) / 2;
            oy += (h - side) / 2;
            w = h = side;
        }

        float unitToPixels = Math.Min(w, h) * context.Scale;
        foreach (PictureShape s in _shapes)
        {
            Color color = s.Color == Tint ? tint : context.Fade(s.Color) with { A = context.Fade(s.Color).A * tint.A };
            switch (s.Kind)
            {
                case PictureShapeKind.Ring:
                    float rotation = RotationDegrees(context);
                    context.List.Ring(Map(context, s.A, ox, oy, w, h), s.Inner * unitToPixels, s.Size * unitToPixels, color, s.Start + rotation, s.End + rotation);
                    break;
                case PictureShapeKind.Triangle:
                    context.List.Triangle(Map(context, s.A, ox, oy, w, h), Map(context, s.B, ox, oy, w, h), Map(context, s.C, ox, oy, w, h), color);
                    break;
                case PictureShapeKind.Line:
                    context.List.Line(Map(context, s.A, ox, oy, w, h), Map(context, s.B, ox, oy, w, h), s.Size * unitToPixels, color);
                    break;
            }
        }
    }

    /// <summary>
    /// Draws the picture straight into window pixels, filling <paramref name="pixels"/> (a square keeps its shape
    /// only in a square): for a backend that renders it outside any screen, as an icon. Tinted shapes take
    /// <paramref name="tint"/>.
    /// </summary>
    public void DrawInPixels(DrawList list, RectF pixels, Color tint)
    {
        ArgumentNullException.ThrowIfNull(list);
        float unitToPixels = Math.Min(pixels.Width, pixels.Height);
        Vector2 At(Vector2 p) => new(pixels.X + (p.X * pixels.Width), pixels.Y + (p.Y * pixels.Height));
        foreach (PictureShape s in _shapes)
        {
            Color color = s.Color == Tint ? tint : s.Color;
            switch (s.Kind)
            {
                case PictureShapeKind.Ring:
                    list.Ring(At(s.A), s.Inner * unitToPixels, s.Size * unitToPixels, color, s.Start, s.End);
                    break;
                case PictureShapeKind.Triangle:
                    list.Triangle(At(s.A), At(s.B), At(s.C), color);
                    break;
                case PictureShapeKind.Line:
                    list.Line(At(s.A), At(s.B), s.Size * unitToPixels, color);
                    break;
            }
        }
    }

    private static Vector2 Map(in DrawContext context, Vector2 p, float ox, float oy, float w, float h) =>
        context.ToPixels(new Vector2(ox + (p.X * w), oy + ((1 - p.Y) * h)));

    private static float RotationDegrees(in DrawContext context)
    {
        Vector2 o = context.ToPixels(Vector2.Zero);
        Vector2 x = context.ToPixels(Vector2.UnitX) - o;
        return MathF.Atan2(x.Y, x.X) * (180f / MathF.PI);
    }

}

public enum PictureShapeKind
{
    /// <summary>A ring or disc about <see cref="PictureShape.A"/>: radius <see cref="PictureShape.Size"/>, hole
    /// <see cref="PictureShape.Inner"/>, from <see cref="PictureShape.Start"/> to <see cref="PictureShape.End"/>
    /// degrees, clockwise from straight up.</summary>
    Ring,

    /// <summary>A filled triangle A, B, C.</summary>
    Triangle,

    /// <summary>A line from A to B, <see cref="PictureShape.Size"/> thick, with round ends.</summary>
    Line,
}

/// <summary>One shape of a <see cref="Picture"/>, in its unit box (y down); <see cref="Color"/> is <see cref="Picture.Tint"/> for the image's colour.</summary>
public readonly record struct PictureShape(PictureShapeKind Kind, Vector2 A, Vector2 B, Vector2 C, float Size, float Inner, float Start, float End, Color Color);
