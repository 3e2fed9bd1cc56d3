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

    /// <summary>Three dots in a row as tall as the box, for a wide box drawn without keeping the aspect.</summary>
    public static Picture Dots() => new Picture("dots")
        .Circle(0.15f, 0.5f, 0.5f)
        .Circle(0.5f, 0.5f, 0.5f)
        .Circle(0.85f, 0.5f, 0.5f);

    public static Picture Minus() => new Picture("minus")
        .Line(new Vector2(0.2f, 0.5f), new Vector2(0.8f, 0.5f), 0.14f);

    /// <summary>A closed padlock: an arched shackle over a body with rounded corners.</summary>
    public static Picture Padlock() => AddPadlock(new Picture("padlock"), 0.5f, 0.5f, 1);

    /// <summary>
    /// A switch's badge: a white disc edged in <paramref name="edge"/> with a tick (or a padlock) in the image's
    /// colour, in one picture so that hiding the image hides all of it.
    /// </summary>
    public static Picture Badge(bool padlock, Color edge)
    {
        var badge = new Picture(padlock ? "padlock-badge" : "tick-badge")
            .Circle(0.5f, 0.5f, 0.5f, edge)
            .Circle(0.5f, 0.5f, 0.41f, Color.White);
        if (padlock)
        {
            return AddPadlock(badge, 0.5f, 0.48f, 0.74f);
        }

        return badge
            .Line(new Vector2(0.27f, 0.52f), new Vector2(0.44f, 0.69f), 0.13f)
            .Line(new Vector2(0.44f, 0.69f), new Vector2(0.75f, 0.33f), 0.13f);
    }

    // The padlock's shapes in a unit box, scaled about its middle and moved to (cx, cy).
    private static Picture AddPadlock(Picture picture, float cx, float cy, float scale)
    {
        float X(float x) => cx + ((x - 0.5f) * scale);
        float Y(float y) => cy + ((y - 0.5f) * scale);
        float S(float s) => s * scale;
        picture
            .Ring(X(0.5f), Y(0.44f), S(0.14f), S(0.22f), start: -90, end: 90)
            .Rect(X(0.28f), Y(0.44f), S(0.08f), S(0.08f))
            .Rect(X(0.64f), Y(0.44f), S(0.08f), S(0.08f))
            .Rect(X(0.24f), Y(0.5f), S(0.52f), S(0.4f))
            .Rect(X(0.18f), Y(0.56f), S(0.64f), S(0.28f));
        foreach ((float x, float y) in new[] { (0.24f, 0.56f), (0.76f, 0.56f), (0.24f, 0.84f), (0.76f, 0.84f) })
        {
            picture.Circle(X(x), Y(y), S(0.06f));
        }

        return picture;
    }
}
