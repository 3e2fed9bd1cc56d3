using Platform;

/// <summary>
/// The results board's mark for one question: two rings coloured correct, partly correct or incorrect,
/// with a symbol in the middle so the meaning survives without colour. Tapping it selects it.
/// </summary>
public class Marker : Component
{
    public string answer = string.Empty;
    public List<string> yourAnswersList = new();

    /// <summary>Seconds of game time each answer took, beside <see cref="yourAnswersList"/> (NaN where not known).</summary>
    public List<double> answerSeconds = new();
    public Color correctOuter;
    public Color correctInner;
    public Color partialCorrectOuter;
    public Color partialCorrectInner;
    public Color incorrectOuter;
    public Color incorrectInner;
    public Image? outerRing;
    public Image? innerRing;

    /// <summary>The symbol in the middle and the three shapes it takes (tick, tilde, cross).</summary>
    public Image? symbol;
    public Picture? correctSymbol;
    public Picture? partialCorrectSymbol;
    public Picture? incorrectSymbol;
    public Color symbolColour = Color.White;
    public Color partialCorrectSymbolColour = Color.White;
    public Color correctSymbolColour = Color.White;

    /// <summary>The question as the game names it in its events ("7 x 4"), whatever the language.</summary>
    public string question = string.Empty;

    /// <summary>The question as the child saw it first, for the answer box.</summary>
    public string shownQuestion = string.Empty;

    public GameEvent<Marker> onClick = new();

    public int timesAsked => yourAnswersList.Count;

    public int timesRight => yourAnswersList.Count(a => string.Equals(a, answer, StringComparison.Ordinal));

    /// <summary>The state of this marker, from its answers.</summary>
    public MarkerState State =>
        timesRight == timesAsked ? MarkerState.Correct
        : timesAsked >= 2 ? MarkerState.PartlyCorrect
        : MarkerState.Incorrect;

    public bool IsSelected { get; private set; }

    protected override void OnStarted() => SetupDefaultButton();

    protected override void OnCloned(CloneMap map)
    {
        // A copy starts with its own answers and listeners, not the template's.
        yourAnswersList = new List<string>();
        answerSeconds = new List<double>();
        onClick = new GameEvent<Marker>();
    }

    /// <summary>
    /// Colours the marker by its answers. It lays nothing out itself: every marker starts in the frame the
    /// board appears, and that frame's layout places them all at once.
    /// </summary>
    public void SetupDefaultButton()
    {
        (Color outer, Color inner, Picture? shape) = State switch
        {
            MarkerState.Correct => (correctOuter, correctInner, correctSymbol),
            MarkerState.PartlyCorrect => (partialCorrectOuter, partialCorrectInner, partialCorrectSymbol),
            _ => (incorrectOuter, incorrectInner, incorrectSymbol),
        };
        IsSelected = false;
        if (outerRing is not null)
        {
            outerRing.Color = outer;
        }

        if (innerRing is not null)
        {
            innerRing.Color = inner;
        }

        if (symbol is not null)
        {
            symbol.Picture = shape;
            symbol.Color = State switch
            {
                MarkerState.Correct => correctSymbolColour,
                MarkerState.PartlyCorrect => partialCorrectSymbolColour,
                _ => symbolColour,
            };
        }

        ForceResize();
    }

    public void SetupSelectedButton()
    {
        IsSelected = true;
        if (innerRing is not null)
        {
            innerRing.Color = Color.White;
        }

        // The symbol takes the ring's colour so it stays visible on the white.
        if (symbol is not null && outerRing is not null)
        {
            symbol.Color = outerRing.Color;
        }
    }

    public void ClickResult() => onClick.Raise(this);

    public void ForceResize()
    {
        AspectRatioFitter fitter = Node.GetComponent<AspectRatioFitter>() ?? Node.AddComponent(new AspectRatioFitter());
        fitter.Mode = AspectFit.FitInParent;
        fitter.AspectRatio = 1;
        Node.Rect.LocalScale = System.Numerics.Vector3.One;
    }
}

public enum MarkerState
{
    Correct,
    PartlyCorrect,
    Incorrect,
}
