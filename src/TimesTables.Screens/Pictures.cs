using System.Numerics;
using Platform;

namespace TimesTablesApp.Screens;

/// <summary>The game's pictures, drawn from simple shapes in a unit box (y down): no image files needed.</summary>
public static partial class Pictures
{
    /// <summary>A cog: a toothed ring with a hole, in the image's colour.</summary>
    public static Picture Cog(int teeth = 8)
    {
        var cog = new Picture("cog").Ring(0.5f, 0.5f, 0.16f, 0.36f);
        for (int i = 0; i < teeth; i++)
        {
            float a = i * MathF.Tau / teeth;
            float half = MathF.PI / teeth * 0.55f;
            Vector2 P(float angle, float radius) => new(0.5f + (radius * MathF.Cos(angle)), 0.5f + (radius * MathF.Sin(angle)));
            cog.Polygon(new[] { P(a - half, 0.33f), P(a - (half * 0.7f), 0.49f), P(a + (half * 0.7f), 0.49f), P(a + half, 0.33f) });
        }

        return cog;
    }

    /// <summary>A loudspeaker, with sound waves when on and a cross when off.</summary>
    public static Picture Speaker(bool on)
    {
        var speaker = new Picture(on ? "sound-on" : "sound-off")
            .Rect(0.14f, 0.38f, 0.16f, 0.24f)
            .Polygon(new[] { new Vector2(0.3f, 0.38f), new Vector2(0.5f, 0.2f), new Vector2(0.5f, 0.8f), new Vector2(0.3f, 0.62f) });
        if (on)
        {
            speaker.Ring(0.5f, 0.5f, 0.13f, 0.19f, start: 45, end: 135).Ring(0.5f, 0.5f, 0.27f, 0.33f, start: 45, end: 135);
        }
        else
        {
            speaker.Line(new Vector2(0.62f, 0.38f), new Vector2(0.84f, 0.62f), 0.07f).Line(new Vector2(0.84f, 0.38f), new Vector2(0.62f, 0.62f), 0.07f);
        }

        return speaker;
    }

    /// <summary>The game's icon: a bold times sign, in the image's colour, with a dot of each accent colour.</summary>
    public static Picture AppIcon() => new Picture("app-icon")
        .Line(new Vector2(0.2f, 0.2f), new Vector2(0.8f, 0.8f), 0.17f)
        .Line(new Vector2(0.8f, 0.2f), new Vector2(0.2f, 0.8f), 0.17f)
        .Circle(0.5f, 0.08f, 0.08f, Palette.Orange)
        .Circle(0.5f, 0.92f, 0.08f, Palette.Sky);

    /// <summary>A settings cog for the customisation button.</summary>
    public static Picture Settings() => Cog(6);
}
