using Platform;

namespace TimesTablesApp.Screens;

/// <summary>The menu's own colours.</summary>
public static partial class Palette
{
    /// <summary>The play button: a deeper bluish green than <see cref="Correct"/>, so white text on it reaches 4.5:1.</summary>
    public static readonly Color Play = Color.FromHex("#00805D");

    /// <summary>The all button; near-black text reads well on it.</summary>
    /// <remarks>A property: field initialisers of other files of this class may not have run yet.</remarks>
    public static Color Highlight => Yellow;

    /// <summary>
    /// The chosen seconds button: a deep shade of the yellow accent, so that its face stands 3:1 from the white of
    /// the others by lightness too (the yellow is 1.3:1), with near-black text still at 4.5:1 on it.
    /// </summary>
    public static readonly Color ChosenSeconds = Color.FromHex("#BF8500");

    /// <summary>
    /// The last table switched on cannot be switched off: its blue is deepened to a navy (a tint on the face),
    /// 3:1 darker than the other chosen switches, never faded, with its padlock badge.
    /// </summary>
    public static readonly Color Locked = new(0.3f, 0.3f, 0.3f, 1f);

    /// <summary>The tick and padlock badges on the table switches, in reference units.</summary>
    public const float SwitchBadgeSize = 60;

    /// <summary>
    /// The edge of the chosen seconds button: the yellow face alone is too close to white, so a thick edge of
    /// deep near-black marks the choice, apart from the blue edge of the others (3.6 : 1) and from the card.
    /// </summary>
    public static readonly Color ChosenEdge = Color.FromHex("#0E141A");

    public const float ChosenEdgeWidth = 8;

    /// <summary>Soft panel behind small controls of the settings bar.</summary>
    public static Color ControlFace => Panel;
}
