using Platform;

namespace TimesTablesApp.Screens;

/// <summary>Colours and sizes of the game screen and the results board.</summary>
public static partial class Palette
{
    /// <summary>The Enter key: a deeper bluish green, so its white caption stays readable (5.6 : 1).</summary>
    public static readonly Color EnterKey = Color.FromHex("#007A5A");

    /// <summary>
    /// The markers: the outer ring and the inner disc in shades of the colour-blind-safe state colour, set
    /// apart by lightness too (green and vermillion are equally light, so as they are they look the same in
    /// greyscale and to many colour-blind children): "right" ringed in its green round a pale mint disc,
    /// "partly right" ringed in a deeper orange round the orange, "not yet" ringed in a deep shade of the
    /// vermillion round a deeper vermillion, at least 3:1 darker than the mint. The symbol (tick, tilde,
    /// cross) tells them apart by shape as well: deep green on the mint, near-black on the orange, white on
    /// the vermillion.
    /// </summary>
    // Those taken from the base palette are read through properties: static fields of the other part of
    // this partial class may not be set yet when these are.
    public static Color CorrectOuter => Correct;
    public static readonly Color CorrectInner = Color.FromHex("#9BE0C7");
    public static readonly Color CorrectSymbol = Color.FromHex("#005C43");
    public static readonly Color PartlyOuter = Color.FromHex("#805400");
    public static Color PartlyInner => Partly;
    public static readonly Color IncorrectOuter = Color.FromHex("#5C2700");
    public static readonly Color IncorrectInner = Color.FromHex("#A84200");
    public static Color PartlySymbol => Text;

    /// <summary>The edge of a mastery cell that is right but slow: a deeper shade of the sky blue.</summary>
    public static readonly Color SlowOuter = Color.FromHex("#2F7FB0");

    /// <summary>Behind the instructions and pause cards: a pale veil, the quiz beneath is hidden anyway.</summary>
    public static Color Veil => Sky.WithAlpha(0.4f);

    /// <summary>The countdown's edge around its pale track and its sky fill, so both stand out from the page and each other.</summary>
    public static Color CountdownEdge => Primary;

    /// <summary>The countdown's fill: a deeper shade of the sky, 3.5:1 against its pale track by lightness.</summary>
    public static readonly Color CountdownFill = Color.FromHex("#2F7FB0");

    /// <summary>The answer field's digits.</summary>
    public const float AnswerSize = 120;

    /// <summary>Digits on the keypad keys.</summary>
    public const float KeySize = 80;

    /// <summary>The results board's headings and the big totals.</summary>
    public const float BoardHeadingSize = 40;
    public const float TotalSize = 96;
}
