using System.Numerics;
using Platform;

namespace TimesTablesApp.Screens;

/// <summary>The menu's pictures.</summary>
public static partial class Pictures
{
    /// <summary>A cross, shown on the customisation button while the panel is open.</summary>
    public static Picture Close() => new Picture("close")
        .Line(new Vector2(0.25f, 0.25f), new Vector2(0.75f, 0.75f), 0.12f)
        .Line(new Vector2(0.75f, 0.25f), new Vector2(0.25f, 0.75f), 0.12f);

    /// <summary>The play arrow.</summary>
    public static Picture PlayArrow() => new Picture("play")
        .Triangle(new Vector2(0.2f, 0.1f), new Vector2(0.9f, 0.5f), new Vector2(0.2f, 0.9f));

    /// <summary>A small tick for switches that are on, so "on" does not rest on colour alone.</summary>
    public static Picture Tick() => new Picture("tick")
        .Line(new Vector2(0.15f, 0.55f), new Vector2(0.4f, 0.8f), 0.16f)
        .Line(new Vector2(0.4f, 0.8f), new Vector2(0.88f, 0.22f), 0.16f);

    public static Picture Plus() => new Picture("plus")
        .Line(new Vector2(0.5f, 0.2f), new Vector2(0.5f, 0.8f), 0.14f)
        .Line(new Vector2(0.2f, 0.5f), new Vector2(0.8f, 0.5f), 0.14f);

    public static Picture Minus() => new Picture("minus")
        .Line(new Vector2(0.2f, 0.5f), new Vector2(0.8f, 0.5f), 0.14f);
}
