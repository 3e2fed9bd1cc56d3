using System.Numerics;
using Platform;

namespace TimesTablesApp.Screens;

/// <summary>
/// The mastery map's symbols and its menu icon. With the board's tick for "getting there", every state has its own
/// shape as well as its own colour.
/// </summary>
public static partial class Pictures
{
    /// <summary>A five-pointed star: a fact that is known.</summary>
    public static Picture Star()
    {
        var points = new List<Vector2> { new(0.5f, 0.53f) };
        for (int i = 0; i <= 10; i++)
        {
            float angle = (i * MathF.PI / 5) - (MathF.PI / 2);
            float radius = i % 2 == 0 ? 0.46f : 0.19f;
            points.Add(new Vector2(0.5f + (radius * MathF.Cos(angle)), 0.53f + (radius * MathF.Sin(angle))));
        }

        return new Picture("star").Polygon(points);
    }

    /// <summary>A circle filled halfway up: still being learnt.</summary>
    public static Picture HalfFull() => new Picture("half-full")
        .Ring(0.5f, 0.5f, 0.33f, 0.42f)
        .Ring(0.5f, 0.5f, 0, 0.34f, start: 90, end: 270);

    /// <summary>The menu's way to the map: a small grid of squares, one with a star.</summary>
    public static Picture MapIcon()
    {
        var icon = new Picture("map");
        for (int row = 0; row < 3; row++)
        {
            for (int column = 0; column < 3; column++)
            {
                if (row == 0 && column == 2)
                {
                    continue;
                }

                icon.Rect(0.08f + (column * 0.3f), 0.08f + (row * 0.3f), 0.24f, 0.24f);
            }
        }

        var star = new List<Vector2> { new(0.8f, 0.2f) };
        for (int i = 0; i <= 10; i++)
        {
            float angle = (i * MathF.PI / 5) - (MathF.PI / 2);
            float radius = i % 2 == 0 ? 0.17f : 0.07f;
            star.Add(new Vector2(0.8f + (radius * MathF.Cos(angle)), 0.2f + (radius * MathF.Sin(angle))));
        }

        return icon.Polygon(star);
    }
}
