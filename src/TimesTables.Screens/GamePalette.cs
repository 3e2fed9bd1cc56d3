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

    /// <summary>
    /// The mastery map's cells, a ladder from light to dark as a fact is learnt, each face at least 3:1 from the
    /// others in lightness alone: a pale orange for "still learning", a green a little deeper than "correct" for
    /// "getting there" and a deep green for "known". A dark edge round each carries it against the white card,
    /// which the pale face alone would not; the empty "not asked" cell has a quiet grey-blue one.
    /// </summary>
    public static readonly Color LearningFace = Color.FromHex("#FFEFD5");
    public static readonly Color GettingThereFace = Color.FromHex("#009870");
    public static readonly Color GettingThereEdge = Color.FromHex("#006B4F");
    public static readonly Color KnownFace = Color.FromHex("#003A2E");
    public static readonly Color NotAskedEdge = Color.FromHex("#6B8196");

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
