using System.Numerics;
using Platform;

namespace TimesTablesApp.Screens;

/// <summary>Pictures of the "How to play" slides.</summary>
public static partial class Pictures
{
    /// <summary>A fat arrow pointing right: "then".</summary>
    public static Picture PointRight() => new Picture("point-right")
        .Rect(0.08f, 0.38f, 0.5f, 0.24f)
        .Triangle(new Vector2(0.52f, 0.16f), new Vector2(0.94f, 0.5f), new Vector2(0.52f, 0.84f));

    /// <summary>A clock face with its hands at ten past.</summary>
    public static Picture Clock() => new Picture("clock")
        .Ring(0.5f, 0.5f, 0.38f, 0.48f)
        .Line(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.2f), 0.08f)
        .Line(new Vector2(0.5f, 0.5f), new Vector2(0.72f, 0.4f), 0.08f)
        .Circle(0.5f, 0.5f, 0.07f);

    /// <summary>The keys of a computer keyboard: three rows of ten and a space bar, for a wide rectangle.</summary>
    public static Picture KeyboardKeys()
    {
        var keys = new Picture("keyboard");
        const float gap = 0.035f;
        const float w = (1f - (9 * gap)) / 10;
        const float h = 0.18f;
        for (int row = 0; row < 3; row++)
        {
            for (int i = 0; i < 10; i++)
            {
                keys.Rect(i * (w + gap), row * (h + 0.09f), w, h);
            }
        }

        return keys.Rect(0.25f, 3 * (h + 0.09f), 0.5f, h);
    }
}
