using Platform;

namespace VorlaProgress;

/// <summary>How one state of a fact looks: its legend word, the cell's face and edge, and the symbol drawn on it in the ink colour.</summary>
public sealed record MasteryLook(string Legend, Color Cell, Color Edge, Color Ink, Picture? Symbol);

/// <summary>
/// The look of the mastery map, given by the screens and shared by the map on screen and the picture in the report,
/// so the two never differ: a look per state (told apart by symbol as well as colour) and the page's colours.
/// </summary>
public sealed class MasteryStyle
{
    /// <summary>The states in the order the legend shows them: from not asked to known.</summary>
    public static readonly MasteryState[] LegendOrder = [MasteryState.NotAsked, MasteryState.Learning, MasteryState.GettingThere, MasteryState.Known];

    public required MasteryLook NotAsked { get; init; }

    public required MasteryLook Learning { get; init; }

    public required MasteryLook GettingThere { get; init; }

    public required MasteryLook Known { get; init; }

    public required Color Page { get; init; }

    public required Color Card { get; init; }

    public required Color Text { get; init; }

    public required Color Heading { get; init; }

    public MasteryLook this[MasteryState state] => state switch
    {
        MasteryState.Learning => Learning,
        MasteryState.GettingThere => GettingThere,
        MasteryState.Known => Known,
        _ => NotAsked,
    };
}
