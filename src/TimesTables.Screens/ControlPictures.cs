using System.Numerics;
using Platform;

namespace TimesTablesApp.Screens;

/// <summary>
/// The pictures beside the words of the controls a child presses, so that a child who cannot read yet still knows
/// what each does: the same bold strokes as the other icons, in the caption's colour.
/// </summary>
public static partial class Pictures
{
    /// <summary>A house: a roof over a body with a door cut out, for the ways back to the menu.</summary>
    public static Picture House() => new Picture("house")
        .Triangle(new Vector2(0.5f, 0.08f), new Vector2(0.94f, 0.5f), new Vector2(0.06f, 0.5f))
        .Rect(0.2f, 0.46f, 0.22f, 0.46f)
        .Rect(0.58f, 0.46f, 0.22f, 0.46f)
        .Rect(0.42f, 0.46f, 0.16f, 0.18f)
        .Rect(0.66f, 0.14f, 0.11f, 0.22f);

    /// <summary>An arrow pointing right, for Next.</summary>
    public static Picture ArrowRight() => new Picture("arrow-right")
        .Line(new Vector2(0.12f, 0.5f), new Vector2(0.62f, 0.5f), 0.16f)
        .Triangle(new Vector2(0.94f, 0.5f), new Vector2(0.5f, 0.14f), new Vector2(0.5f, 0.86f));

    /// <summary>An arrow pointing left, for Back.</summary>
    public static Picture ArrowLeft() => new Picture("arrow-left")
        .Line(new Vector2(0.38f, 0.5f), new Vector2(0.88f, 0.5f), 0.16f)
        .Triangle(new Vector2(0.06f, 0.5f), new Vector2(0.5f, 0.14f), new Vector2(0.5f, 0.86f));

    /// <summary>The return arrow of a keyboard's Enter key: down from the top right, then left to a head.</summary>
    public static Picture EnterArrow() => new Picture("enter")
        .Line(new Vector2(0.84f, 0.14f), new Vector2(0.84f, 0.62f), 0.15f)
        .Line(new Vector2(0.84f, 0.62f), new Vector2(0.36f, 0.62f), 0.15f)
        .Triangle(new Vector2(0.06f, 0.62f), new Vector2(0.4f, 0.34f), new Vector2(0.4f, 0.9f));

    /// <summary>A bold cross, for Close.</summary>
    public static Picture Close() => new Picture("close")
        .Line(new Vector2(0.18f, 0.18f), new Vector2(0.82f, 0.82f), 0.17f)
        .Line(new Vector2(0.82f, 0.18f), new Vector2(0.18f, 0.82f), 0.17f);

    /// <summary>A bold tick, for Got it! and Done.</summary>
    public static Picture Tick() => new Picture("done")
        .Line(new Vector2(0.12f, 0.54f), new Vector2(0.38f, 0.8f), 0.17f)
        .Line(new Vector2(0.38f, 0.8f), new Vector2(0.9f, 0.22f), 0.17f);

    /// <summary>A circular arrow, for putting the settings back as they were.</summary>
    public static Picture Reset()
    {
        // Ring angles run clockwise from straight up; the head sits on the arc's end, pointing on round.
        const float start = 60, end = 320, middle = 0.3f, centreX = 0.5f, centreY = 0.54f;
        float a = end * MathF.PI / 180;
        var along = new Vector2(MathF.Cos(a), MathF.Sin(a));
        var across = new Vector2(-along.Y, along.X);
        Vector2 tip = new Vector2(centreX + (middle * MathF.Sin(a)), centreY - (middle * MathF.Cos(a)));
        return new Picture("reset")
            .Ring(centreX, centreY, middle - 0.08f, middle + 0.08f, start: start, end: end)
            .Triangle(tip + (along * 0.2f), tip + (across * 0.19f), tip - (across * 0.19f));
    }

    /// <summary>A grid of squares, every one filled (<paramref name="filled"/>) or every one an empty outline, for All and Clear.</summary>
    public static Picture Grid(bool filled)
    {
        var grid = new Picture(filled ? "grid-full" : "grid-empty");
        const float cell = 0.42f, gap = 0.12f, edge = 0.11f;
        foreach (float x in new[] { 0.02f, 0.02f + cell + gap })
        {
            foreach (float y in new[] { 0.02f, 0.02f + cell + gap })
            {
                if (filled)
                {
                    grid.Rect(x, y, cell, cell);
                }
                else
                {
                    grid.Rect(x, y, cell, edge).Rect(x, y + cell - edge, cell, edge).Rect(x, y, edge, cell).Rect(x + cell - edge, y, edge, cell);
                }
            }
        }

        return grid;
    }
}
