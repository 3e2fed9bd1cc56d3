/*
 * Draws each symbol from circles, bars, lines and triangles placed in fractions of a unit square,
 * so one picture serves at whatever size its image has.
 */
using System.Numerics;
using Platform;

namespace TimesTablesApp.Screens;

/// <summary>Pictures of the game screen: the pause sign, the delete arrow and the markers' symbols.</summary>
public static partial class Pictures
{
    /// <summary>
    /// Radius 0.5 about the centre makes the disc touch all four sides.
    /// </summary>
    public static Picture Disc() => new Picture("disc").Circle(0.5f, 0.5f, 0.5f);

    /// <summary>Two upright bars.</summary>
    public static Picture Pause() => new Picture("pause").Rect(0.26f, 0.2f, 0.16f, 0.6f).Rect(0.58f, 0.2f, 0.16f, 0.6f);

    /// <summary>An arrow pointing left, for the delete key.</summary>
    public static Picture DeleteArrow() => new Picture("delete")
        .Line(new Vector2(0.3f, 0.5f), new Vector2(0.85f, 0.5f), 0.1f)
        .Triangle(new Vector2(0.1f, 0.5f), new Vector2(0.38f, 0.26f), new Vector2(0.38f, 0.74f));

    /// <summary>
    /// Both strokes share the point (0.43, 0.71), the tick's lowest, as y grows downwards; move it
    /// in both or the corner opens.
    /// </summary>
    public static Picture TickMark() => new Picture("tick")
        .Line(new Vector2(0.24f, 0.52f), new Vector2(0.43f, 0.71f), 0.13f)
        .Line(new Vector2(0.43f, 0.71f), new Vector2(0.78f, 0.32f), 0.13f);

    /// <summary>
    /// Heights alternate between 0.58 and 0.42, keeping the wave centred on 0.5.
    /// </summary>
    public static Picture TildeMark() => new Picture("tilde")
        .Line(new Vector2(0.18f, 0.58f), new Vector2(0.36f, 0.42f), 0.12f)
        .Line(new Vector2(0.36f, 0.42f), new Vector2(0.64f, 0.58f), 0.12f)
        .Line(new Vector2(0.64f, 0.58f), new Vector2(0.82f, 0.42f), 0.12f);

    /// <summary>
    /// Also the face of the instructions' back button and the gate's close button, so a change
    /// shows there too.
    /// </summary>
    public static Picture CrossMark() => new Picture("cross")
        .Line(new Vector2(0.28f, 0.28f), new Vector2(0.72f, 0.72f), 0.13f)
        .Line(new Vector2(0.72f, 0.28f), new Vector2(0.28f, 0.72f), 0.13f);
}
