/*
 * Draws the menu's symbols from simple shapes, in fractions of a unit square with y growing
 * downwards. Each call builds a new Picture.
 */
using System.Numerics;
using Platform;

namespace TimesTablesApp.Screens;

/// <summary>The menu's pictures.</summary>
public static partial class Pictures
{
    /// <summary>The play arrow.</summary>
    public static Picture PlayArrow() => new Picture("play")
        .Triangle(new Vector2(0.2f, 0.1f), new Vector2(0.9f, 0.5f), new Vector2(0.2f, 0.9f));

    public static Picture Plus() => new Picture("plus")
        .Line(new Vector2(0.5f, 0.2f), new Vector2(0.5f, 0.8f), 0.14f)
        .Line(new Vector2(0.2f, 0.5f), new Vector2(0.8f, 0.5f), 0.14f);

    public static Picture Minus() => new Picture("minus")
        .Line(new Vector2(0.2f, 0.5f), new Vector2(0.8f, 0.5f), 0.14f);

    /// <summary>A closed padlock: an arched shackle over a body with rounded corners.</summary>
    public static Picture Padlock()
    {
        // The straight legs continue the ring's ends, 0.22 - 0.14 = 0.08 wide, and run 0.02 into
        // the body so no gap shows.
        var padlock = new Picture("padlock")
            .Ring(0.5f, 0.44f, 0.14f, 0.22f, start: -90, end: 90)
            .Rect(0.28f, 0.44f, 0.08f, 0.08f)
            .Rect(0.64f, 0.44f, 0.08f, 0.08f)
            .Rect(0.24f, 0.5f, 0.52f, 0.4f)
            .Rect(0.18f, 0.56f, 0.64f, 0.28f);
        // The two crossed rectangles leave a 0.06 square open at each corner; a circle of that
        // radius at its inner corner rounds it.
        foreach ((float x, float y) in new[] { (0.24f, 0.56f), (0.76f, 0.56f), (0.24f, 0.84f), (0.76f, 0.84f) })
        {
            padlock.Circle(x, y, 0.06f);
        }

        return padlock;
    }
}
