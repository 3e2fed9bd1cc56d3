using Platform;

namespace TimesTablesApp.Screens;

/// <summary>The game's colours and type sizes in one place (a colour-blind-safe set; text contrast at least 4.5:1).</summary>
public static partial class Palette
{
    public static readonly Color Background = Color.FromHex("#EAF4FB");
    public static readonly Color Panel = Color.FromHex("#D6EAF8");
    public static readonly Color Primary = Color.FromHex("#0072B2");
    public static readonly Color OnPrimary = Color.White;
    public static readonly Color Secondary = Color.White;
    public static readonly Color Orange = Color.FromHex("#E69F00");
    public static readonly Color Yellow = Color.FromHex("#F0E442");
    public static readonly Color Sky = Color.FromHex("#56B4E9");
    public static readonly Color Correct = Color.FromHex("#009E73");
    public static readonly Color Partly = Color.FromHex("#E69F00");
    public static readonly Color Incorrect = Color.FromHex("#D55E00");
    public static readonly Color Text = Color.FromHex("#1B2631");
    public static readonly Color Shadow = new(0.05f, 0.15f, 0.3f, 0.16f);
    public static readonly Color Dim = new(0.06f, 0.1f, 0.16f, 0.45f);

    public const float QuestionSize = 160;
    public const float CounterSize = 56;
    public const float HeadingSize = 72;
    public const float BodySize = 44;

    /// <summary>
    /// Small print. 36 rather than a smaller size: the smallest window (480 x 360) shows a quarter of a reference unit
    /// per pixel, and 36 is the least that stays 9 px there; nothing on a screen is authored smaller.
    /// </summary>
    public const float SmallSize = 36;

    /// <summary>Smallest side of anything a child presses, in reference units.</summary>
    public const float MinTarget = 88;
}
