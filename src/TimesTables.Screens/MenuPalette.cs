using Platform;

namespace TimesTablesApp.Screens;

/// <summary>The menu's own colours.</summary>
public static partial class Palette
{
    /// <summary>The play button: a deeper bluish green than <see cref="Correct"/>, so white text on it reaches 4.5:1.</summary>
    public static readonly Color Play = Color.FromHex("#00805D");

    /// <summary>The all button and the chosen seconds button; near-black text reads well on it.</summary>
    /// <remarks>A property: field initialisers of other files of this class may not have run yet.</remarks>
    public static Color Highlight => Yellow;

    /// <summary>The last table switched on cannot be switched off: shown a little darker, never faded.</summary>
    public static readonly Color Locked = new(0.84f, 0.84f, 0.84f, 1f);

    /// <summary>
    /// The edge of the chosen seconds button: the yellow face alone is too close to white, so a thick edge of
    /// deep near-black marks the choice, apart from the blue edge of the others (3.6 : 1) and from the card.
    /// </summary>
    public static readonly Color ChosenEdge = Color.FromHex("#0E141A");

    public const float ChosenEdgeWidth = 8;

    /// <summary>Soft panel behind small controls of the settings bar.</summary>
    public static Color ControlFace => Panel;
}
