using System.Numerics;
using GameProfiles;
using Platform;

namespace TimesTablesApp.Screens;

/// <summary>
/// The pictures a child picks for their profile: six shapes in two colours each, so that siblings tell their
/// buttons apart by shape and colour before they can read the names.
/// </summary>
public static partial class Pictures
{
    private static readonly Color Purple = Color.FromHex("#CC79A7");

    private static readonly (Func<Picture> Shape, Color Colour)[] s_profilePictures =
    [
        (Disc, Palette.Orange), (Square, Palette.Sky), (Triangle, Palette.Correct), (Star, Palette.Primary),
        (Diamond, Palette.Incorrect), (Heart, Purple), (Disc, Palette.Primary), (Square, Palette.Incorrect),
        (Triangle, Palette.Orange), (Star, Palette.Correct), (Diamond, Palette.Sky), (Heart, Palette.Orange),
    ];

    /// <summary>A profile's picture, with the colour its image is drawn in; a number outside the set takes the first.</summary>
    public static (Picture Picture, Color Colour) Profile(int picture)
    {
        (Func<Picture> shape, Color colour) = s_profilePictures[picture is >= 0 and < ProfileList.Pictures ? picture : 0];
        return (shape(), colour);
    }

    private static Picture Square() => new Picture("square").Rect(0.12f, 0.12f, 0.76f, 0.76f);

    private static Picture Triangle() => new Picture("triangle").Triangle(new Vector2(0.5f, 0.08f), new Vector2(0.94f, 0.88f), new Vector2(0.06f, 0.88f));

    private static Picture Diamond() => new Picture("diamond")
        .Triangle(new Vector2(0.5f, 0.04f), new Vector2(0.92f, 0.5f), new Vector2(0.08f, 0.5f))
        .Triangle(new Vector2(0.08f, 0.5f), new Vector2(0.92f, 0.5f), new Vector2(0.5f, 0.96f));

    private static Picture Heart() => new Picture("heart")
        .Circle(0.3f, 0.36f, 0.24f)
        .Circle(0.7f, 0.36f, 0.24f)
        .Triangle(new Vector2(0.07f, 0.44f), new Vector2(0.93f, 0.44f), new Vector2(0.5f, 0.92f));
}
