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
}
