using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Platform.Raylib;

/// <summary>
/// Filled shapes whose edges fade out across about a pixel, so they look smooth without multisampling (which
/// makes every drawn frame several times dearer under software GL). The solid part of a shape stops half the
/// feather inside its edge and a ramp from its colour to transparent runs to half the feather outside, much as a
/// pixel's coverage of the edge would. A feather of 0 draws hard edges, for a window that multisamples.
/// </summary>
internal sealed class EdgeShapes
{
    // Consecutive triangles of one colour are smoothed together (up to this many), so the edges they share stay
    // hard: a ramp there would show as a seam.
    public const int TriangleRun = 32;

    private readonly float _feather;

    // The outline being drawn, as corners: point i at offset d (outwards) from the edge is
    // Centre + (Radius + d) * Normal, or, once an inward offset passes the corner's centre, the square corner
    // Centre + (Radius + d) * Diagonal. Offsetting a rounded outline this way keeps it a rounded outline.
    private Vector2[] _centre = new Vector2[128];
    private Vector2[] _normal = new Vector2[128];
    private Vector2[] _diagonal = new Vector2[128];
    private int _count;
    private float _radius;

    private readonly Vector2[] _corners = new Vector2[TriangleRun * 3];
    private readonly Vector2[] _outward = new Vector2[TriangleRun * 3];
    private readonly Vector2[] _miter = new Vector2[TriangleRun * 3];
    private readonly bool[] _boundary = new bool[TriangleRun * 3];

    public EdgeShapes(float feather) => _feather = feather;

    public float Feather => _feather;

    /// <summary>
    /// A filled rounded rectangle. <paramref name="hiddenInset"/> above 0: an opaque outline will cover the outer
    /// band of that width, so the fill stops inside it with a hard edge and no ramp shows through the outline's.
    /// </summary>
    public void RoundedRect(RectF rect, float radius, int segments, RlColor color, float hiddenInset)
    {
        BuildRoundedRect(rect, radius, segments);
        Begin();
        if (hiddenInset > 0)
        {
            FillLoop(rect.Center, color, -hiddenInset);
        }
        else
        {
            FillWithRamp(rect.Center, color);
        }

        End();
    }

    /// <summary>The outline of a rounded rectangle, <paramref name="thickness"/> wide inside its edge.</summary>
    public void RoundedRectOutline(RectF rect, float radius, float thickness, int segments, RlColor color)
    {
        BuildRoundedRect(rect, radius, segments);
        Begin();
        Band(thickness, color, closed: true);
        End();
    }

    /// <summary>
    /// A ring from <paramref name="inner"/> to <paramref name="outer"/> (inner 0: a disc), over a sweep of radians
    /// from <paramref name="start"/> (clockwise on screen from the right).
    /// </summary>
    public void Ring(Vector2 centre, float inner, float outer, float start, float sweep, int segments, RlColor color)
    {
        bool whole = MathF.Abs(sweep) >= MathF.Tau - 1e-4f;
        if (sweep < 0)
        {
            start += sweep;
            sweep = -sweep;
        }

        BuildArc(centre, outer, start, sweep, segments, closed: whole);
        Begin();
        if (inner > 0)
        {
            Band(outer - inner, color, whole);
        }
        else if (whole)
        {
            FillWithRamp(centre, color);
        }
        else
        {
            FillLoop(centre, color, -_feather / 2, closed: false);
            if (_feather > 0)
            {
                Strip(-_feather / 2, color, _feather / 2, Clear(color), closed: false);
            }
        }

        if (!whole && _feather > 0)
        {
            // The straight ends get their ramp outwards, across the end, from the ring's solid band.
            float from = inner > 0 ? inner + (_feather / 2) : 0, to = outer - (_feather / 2);
            if (to > from)
            {
                EndRamp(centre, start, from, to, -1, color);
                EndRamp(centre, start + sweep, from, to, 1, color);
            }
        }

        End();
    }

    /// <summary>A straight line with round ends, <paramref name="thickness"/> wide.</summary>
    public void Line(Vector2 a, Vector2 b, float thickness, int segmentsPerEnd, RlColor color)
    {
        float r = thickness / 2;
        Vector2 d = b - a;
        if (d.LengthSquared() < 1e-6f)
        {
            BuildArc(a, r, 0, MathF.Tau, segmentsPerEnd * 2, closed: true);
        }
        else
        {
            float angle = MathF.Atan2(d.Y, d.X);
            _count = 0;
            _radius = r;
            AddArc(b, angle - (MathF.PI / 2), MathF.PI, segmentsPerEnd);
            AddArc(a, angle + (MathF.PI / 2), MathF.PI, segmentsPerEnd);
        }

        Begin();
        FillWithRamp((a + b) / 2, color);
        End();
    }

    /// <summary>
    /// Triangles of one colour (A, B, C of each command), smoothed as the one shape they make: the edges they share
    /// stay hard and get no ramp, the outline's corners move half the feather inwards (mitred) for the solid part
    /// and as far outwards for the ramp's outer edge.
    /// </summary>
    public void Triangles(ReadOnlySpan<DrawCommand> run, RlColor color)
    {
        if (color.A == 0)
        {
            return;
        }

        int n = 0;
        foreach (ref readonly DrawCommand t in run)
        {
            Vector2 a = t.A, b = t.B, c = t.C;
            float cross = Cross(b - a, c - a);
            if (cross == 0 || n == TriangleRun)
            {
                continue;
            }

            // One winding for all, so an edge two triangles share appears reversed in the second.
            if (cross < 0)
            {
                (b, c) = (c, b);
            }

            _corners[3 * n] = a;
            _corners[(3 * n) + 1] = b;
            _corners[(3 * n) + 2] = c;
            n++;
        }

        if (n == 0)
        {
            return;
        }

        int edges = 3 * n;
        float h = _feather / 2;
        if (h > 0)
        {
            FindOutline(edges);
        }

        Begin();
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (int t = 0; t < n; t++)
        {
            Vector2 c = Moved(_corners[(3 * t) + 2], _miter[(3 * t) + 2], -h);
            Vertex(Moved(_corners[3 * t], _miter[3 * t], -h));
            Vertex(Moved(_corners[(3 * t) + 1], _miter[(3 * t) + 1], -h));
            Vertex(c);
            Vertex(c);
        }

        if (h > 0)
        {
            RlColor clear = Clear(color);
            for (int e = 0; e < edges; e++)
            {
                if (_boundary[e])
                {
                    int f = EdgeEnd(e);
                    Vector2 p = _corners[e], q = _corners[f];
                    Quad(
                        Moved(p, _miter[e], -h), Moved(q, _miter[f], -h), Moved(q, _miter[f], h), Moved(p, _miter[e], h), color, clear);
                }
            }
        }

        End();
    }

    // Marks the edges no other triangle of the run shares (the outline) and gives every corner on it its miter: the
    // step that moves it one unit outwards from both outline edges that meet there. Corners inside get none.
    private void FindOutline(int edges)
    {
        for (int e = 0; e < edges; e++)
        {
            Vector2 p = _corners[e], q = _corners[EdgeEnd(e)];
            _boundary[e] = true;
            for (int o = 0; o < edges; o++)
            {
                if (_corners[o] == q && _corners[EdgeEnd(o)] == p)
                {
                    _boundary[e] = false;
                    break;
                }
            }

            // With this winding (clockwise on screen, y down) the outside of edge p->q is to its left.
            Vector2 along = q - p;
            _outward[e] = Vector2.Normalize(new Vector2(along.Y, -along.X));
        }

        for (int k = 0; k < edges; k++)
        {
            Vector2 at = _corners[k], leaving = Vector2.Zero, arriving = Vector2.Zero;
            for (int e = 0; e < edges; e++)
            {
                if (!_boundary[e])
                {
                    continue;
                }

                if (_corners[e] == at)
                {
                    leaving = _outward[e];
                }

                if (_corners[EdgeEnd(e)] == at)
                {
                    arriving = _outward[e];
                }
            }

            _miter[k] = Miter(arriving, leaving);
        }
    }

    // The offset that moves a corner one unit from both edges' lines; a very sharp corner is held to a few units.
    private static Vector2 Miter(Vector2 a, Vector2 b)
    {
        if (a == Vector2.Zero || b == Vector2.Zero)
        {
            return a + b;
        }

        float scale = 1 + Vector2.Dot(a, b);
        return scale < 0.125f ? Vector2.Normalize(a + b) * 4 : (a + b) / scale;
    }

    private static Vector2 Moved(Vector2 p, Vector2 miter, float by) => p + (miter * by);

    private static int EdgeEnd(int e) => (e % 3) == 2 ? e - 2 : e + 1;

    // A band from the edge inwards: solid between the ramps, or, thinner than the feather, solid throughout.
    private void Band(float thickness, RlColor color, bool closed)
    {
        float h = _feather / 2;
        if (thickness <= _feather)
        {
            Strip(-thickness, color, 0, color, closed);
            return;
        }

        RlColor clear = Clear(color);
        Strip(-thickness + h, color, -h, color, closed);
        Strip(-h, color, h, clear, closed);
        Strip(-thickness + h, color, -thickness - h, clear, closed);
    }

    private void FillWithRamp(Vector2 centre, RlColor color)
    {
        float h = _feather / 2;
        FillLoop(centre, color, -h);
        if (h > 0)
        {
            Strip(-h, color, h, Clear(color), closed: true);
        }
    }

    // A fan from the centre to the outline at an offset, two triangles to a quad.
    private void FillLoop(Vector2 centre, RlColor color, float offset, bool closed = true)
    {
        int n = _count, last = closed ? n : n - 1;
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (int i = 0; i < last; i += 2)
        {
            int j = i + 1 < n ? i + 1 : 0;
            int k = i + 2 <= last ? (i + 2 < n ? i + 2 : 0) : j;
            Vertex(centre);
            Vertex(At(i, offset));
            Vertex(At(j, offset));
            Vertex(At(k, offset));
        }
    }

    private void Strip(float fromOffset, RlColor fromColor, float toOffset, RlColor toColor, bool closed)
    {
        int n = _count, last = closed ? n : n - 1;
        Vector2 a0 = At(0, fromOffset), b0 = At(0, toOffset);
        for (int i = 0; i < last; i++)
        {
            int j = i + 1 < n ? i + 1 : 0;
            Vector2 a1 = At(j, fromOffset), b1 = At(j, toOffset);
            Quad(a0, a1, b1, b0, fromColor, toColor);
            a0 = a1;
            b0 = b1;
        }
    }

    private void EndRamp(Vector2 centre, float angle, float from, float to, float side, RlColor color)
    {
        var radial = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        Vector2 across = new Vector2(-radial.Y, radial.X) * (side * _feather);
        Vector2 a = centre + (radial * from), b = centre + (radial * to);
        Quad(a, b, b + across, a + across, color, Clear(color));
    }

    private Vector2 At(int i, float offset)
    {
        float r = _radius + offset;
        return _centre[i] + (r * (r >= 0 ? _normal[i] : _diagonal[i]));
    }

    private void BuildRoundedRect(RectF rect, float radius, int segments)
    {
        float shorter = MathF.Min(rect.Width, rect.Height);
        radius = Math.Clamp(radius, 0, shorter / 2);
        _count = 0;
        _radius = radius;
        float l = rect.X + radius, t = rect.Y + radius, r = rect.XMax - radius, b = rect.YMax - radius;
        AddCorner(new Vector2(l, t), MathF.PI, segments, new Vector2(-1, -1));
        AddCorner(new Vector2(r, t), MathF.PI * 1.5f, segments, new Vector2(1, -1));
        AddCorner(new Vector2(r, b), 0, segments, new Vector2(1, 1));
        AddCorner(new Vector2(l, b), MathF.PI / 2, segments, new Vector2(-1, 1));
    }

    private void AddCorner(Vector2 centre, float start, int segments, Vector2 diagonal)
    {
        EnsureRoom(segments + 1);
        for (int k = 0; k <= segments; k++)
        {
            float a = start + (MathF.PI / 2 * k / segments);
            _centre[_count] = centre;
            _normal[_count] = new Vector2(MathF.Cos(a), MathF.Sin(a));
            _diagonal[_count] = diagonal;
            _count++;
        }
    }

    private void BuildArc(Vector2 centre, float radius, float start, float sweep, int segments, bool closed)
    {
        _count = 0;
        _radius = radius;
        segments = Math.Max(segments, 3);
        EnsureRoom(segments + 1);
        int points = closed ? segments : segments + 1;
        for (int k = 0; k < points; k++)
        {
            float a = start + (sweep * k / segments);
            _centre[_count] = centre;
            _normal[_count] = new Vector2(MathF.Cos(a), MathF.Sin(a));
            _diagonal[_count] = Vector2.Zero;
            _count++;
        }
    }

    private void AddArc(Vector2 centre, float start, float sweep, int segments)
    {
        EnsureRoom(segments + 1);
        for (int k = 0; k <= segments; k++)
        {
            float a = start + (sweep * k / segments);
            _centre[_count] = centre;
            _normal[_count] = new Vector2(MathF.Cos(a), MathF.Sin(a));
            _diagonal[_count] = Vector2.Zero;
            _count++;
        }
    }

    private void EnsureRoom(int more)
    {
        if (_count + more <= _centre.Length)
        {
            return;
        }

        int size = Math.Max(_centre.Length * 2, _count + more);
        Array.Resize(ref _centre, size);
        Array.Resize(ref _normal, size);
        Array.Resize(ref _diagonal, size);
    }

    private static float Cross(Vector2 u, Vector2 v) => (u.X * v.Y) - (u.Y * v.X);

    private static RlColor Clear(RlColor c) => new(c.R, c.G, c.B, (byte)0);

    private static void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, RlColor ab, RlColor cd)
    {
        Rlgl.Color4ub(ab.R, ab.G, ab.B, ab.A);
        Vertex(a);
        Vertex(b);
        Rlgl.Color4ub(cd.R, cd.G, cd.B, cd.A);
        Vertex(c);
        Vertex(d);
    }

    private static void Vertex(Vector2 p) => Rlgl.Vertex2f(p.X, p.Y);

    // Raylib's own shapes draw from the same untextured white texel, so these join their batch.
    private static void Begin()
    {
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.TexCoord2f(0, 0);
    }

    private static void End()
    {
        Rlgl.End();
        Rlgl.SetTexture(0);
    }
}
