using System.Numerics;

namespace Platform.Rendering;

public enum DrawKind : byte
{
    /// <summary>A filled rectangle with rounded corners (Radius 0: square), axis-aligned, in pixels.</summary>
    RoundedRect,

    /// <summary>The outline of a rounded rectangle, Thickness pixels wide, drawn inside its edge.</summary>
    RoundedRectOutline,

    /// <summary>A filled ring (InnerRadius 0: a disc) around Center, from StartAngle to EndAngle degrees (clockwise from up, y down).</summary>
    Ring,

    /// <summary>A filled triangle A, B, C.</summary>
    Triangle,

    /// <summary>A straight line from A to B, Thickness pixels wide, with round ends.</summary>
    Line,

    /// <summary>One run of text in one style: its top-left at A, Size pixels high.</summary>
    Text,

    /// <summary>Everything after it is cut to Rect until the matching <see cref="PopClip"/>.</summary>
    PushClip,

    PopClip,
}

[Flags]
public enum FontStyle : byte
{
    Regular = 0,
    Bold = 1,
    Italic = 2,
}

/// <summary>One drawing instruction. Coordinates are window pixels with y growing downwards.</summary>
public struct DrawCommand
{
    public DrawKind Kind;
    public FontStyle Style;
    public Color Color;
    public RectF Rect;
    public Vector2 A;
    public Vector2 B;
    public Vector2 C;
    public float Radius;
    public float InnerRadius;
    public float Thickness;
    public float StartAngle;
    public float EndAngle;
    public float Size;

    /// <summary>The text of a Text command: Text[TextStart..TextStart+TextLength].</summary>
    public string? Text;
    public int TextStart;
    public int TextLength;
}

/// <summary>
/// The frame's drawing, in order (later commands on top). Reused from frame to frame: clearing keeps
/// its storage, so a steady frame allocates nothing.
/// </summary>
public sealed class DrawList
{
    private DrawCommand[] _commands = new DrawCommand[256];

    public int Count { get; private set; }

    public ReadOnlySpan<DrawCommand> Commands => _commands.AsSpan(0, Count);

    public ref DrawCommand this[int index] => ref _commands[index];

    public void Clear() => Count = 0;

    public ref DrawCommand Add(DrawKind kind)
    {
        if (Count == _commands.Length)
        {
            Array.Resize(ref _commands, _commands.Length * 2);
        }

        ref DrawCommand command = ref _commands[Count++];
        command = default;
        command.Kind = kind;
        return ref command;
    }

    public void RoundedRect(RectF rect, float radius, Color color)
    {
        ref DrawCommand c = ref Add(DrawKind.RoundedRect);
        c.Rect = rect;
        c.Radius = radius;
        c.Color = color;
    }

    public void RoundedRectOutline(RectF rect, float radius, float thickness, Color color)
    {
        ref DrawCommand c = ref Add(DrawKind.RoundedRectOutline);
        c.Rect = rect;
        c.Radius = radius;
        c.Thickness = thickness;
        c.Color = color;
    }

    public void Ring(Vector2 center, float innerRadius, float outerRadius, Color color, float startAngle = 0, float endAngle = 360)
    {
        ref DrawCommand c = ref Add(DrawKind.Ring);
        c.A = center;
        c.InnerRadius = innerRadius;
        c.Radius = outerRadius;
        c.Color = color;
        c.StartAngle = startAngle;
        c.EndAngle = endAngle;
    }

    public void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        ref DrawCommand cmd = ref Add(DrawKind.Triangle);
        cmd.A = a;
        cmd.B = b;
        cmd.C = c;
        cmd.Color = color;
    }

    public void Line(Vector2 a, Vector2 b, float thickness, Color color)
    {
        ref DrawCommand c = ref Add(DrawKind.Line);
        c.A = a;
        c.B = b;
        c.Thickness = thickness;
        c.Color = color;
    }

    public void Text(string text, int start, int length, Vector2 topLeft, float size, Color color, FontStyle style)
    {
        ref DrawCommand c = ref Add(DrawKind.Text);
        c.Text = text;
        c.TextStart = start;
        c.TextLength = length;
        c.A = topLeft;
        c.Size = size;
        c.Color = color;
        c.Style = style;
    }

    public void PushClip(RectF rect)
    {
        ref DrawCommand c = ref Add(DrawKind.PushClip);
        c.Rect = rect;
    }

    public void PopClip() => Add(DrawKind.PopClip);

    /// <summary>
    /// Drops everything drawn before the last opaque, square-cornered fill that covers the whole window outside
    /// any clip (a full screen over another): none of it could show. Returns how many commands went.
    /// </summary>
    public int DropHidden(float windowWidth, float windowHeight)
    {
        int depth = 0, cover = -1;
        for (int i = 0; i < Count; i++)
        {
            ref DrawCommand c = ref _commands[i];
            switch (c.Kind)
            {
                case DrawKind.PushClip:
                    depth++;
                    break;
                case DrawKind.PopClip:
                    depth = Math.Max(0, depth - 1);
                    break;
                case DrawKind.RoundedRect when depth == 0 && Opaque(c.Color) && c.Radius <= SquareRadius
                    && c.Rect.X <= 0 && c.Rect.Y <= 0 && c.Rect.XMax >= windowWidth && c.Rect.YMax >= windowHeight:
                    cover = i;
                    break;
            }
        }

        if (cover <= 0)
        {
            return 0;
        }

        Array.Copy(_commands, cover, _commands, 0, Count - cover);
        Array.Clear(_commands, Count - cover, cover);
        Count -= cover;
        return cover;
    }

    // The renderer draws corners this small square; it shows a colour this close to opaque as fully opaque.
    private const float SquareRadius = 0.5f;

    private static bool Opaque(Color color) => color.A * 255 >= 254.5f;
}

/// <summary>Draws a finished draw list into the window.</summary>
public interface IRenderer
{
    void Render(DrawList list);
}

/// <summary>Measures text as the renderer will draw it, so layout and wrapping match what is seen.</summary>
public interface ITextMeasurer
{
    /// <summary>Width in pixels of the text at the given pixel size.</summary>
    float MeasureWidth(ReadOnlySpan<char> text, float size, FontStyle style);

    /// <summary>Distance between baselines of consecutive lines at the given pixel size.</summary>
    float LineHeight(float size);
}

/// <summary>An approximate measurer for headless runs: every character is 0.55 of the size wide.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public float MeasureWidth(ReadOnlySpan<char> text, float size, FontStyle style) =>
        text.Length * size * ((style & FontStyle.Bold) != 0 ? 0.6f : 0.55f);

    public float LineHeight(float size) => size * 1.2f;
}
