using System.Globalization;
using System.Text;
using Platform;
using VorlaProgress;

/// <summary>One cell of the mastery map on screen: its fact, its face and the symbol on it.</summary>
public sealed record MasteryCell(int Table, int Multiplier, Image Face, Image Symbol);

/// <summary>
/// The mastery map screen's controller: reads the history once as the screen opens, gives every cell its
/// state's look, writes the counts under the legend and reports the facts asked. Escape goes back, as the
/// screen's own button does.
/// </summary>
public class MasteryMapView : Component
{
    public MasteryStyle? style;
    public List<MasteryCell> cells = new();

    /// <summary>The counts of facts in each state, beside the legend entries, in legend order.</summary>
    public List<Label> counts = new();

    /// <summary>Leaves the screen (its button and Escape).</summary>
    public Action? back;

    /// <summary>The map as last read from the history.</summary>
    public MasteryMap? Map { get; private set; }

    protected override void OnStarted() => Refresh();

    protected override void OnUpdate()
    {
        if (Runtime.Ui.KeyWentDown(Key.Escape))
        {
            back?.Invoke();
        }
    }

    /// <summary>Reads the history and shows it.</summary>
    public void Refresh()
    {
        Map = Mastery.Read(History.Of(Runtime).Store);
        if (style is null)
        {
            return;
        }

        foreach (MasteryCell cell in cells)
        {
            Show(cell, style[Map[cell.Table, cell.Multiplier]]);
        }

        for (int i = 0; i < counts.Count && i < MasteryStyle.LegendOrder.Length; i++)
        {
            int count = Map.Count(MasteryStyle.LegendOrder[i]);
            counts[i].Text = Texts.Count(count, TextName.FactOne, TextName.FactFew, TextName.FactMany);
        }

        if (GameEvents.IsWatched(Runtime))
        {
            GameEvents.Report(Runtime, Describe(Map));
        }
    }

    /// <summary>The event line: "mastery 2 x 3 known, 7 x 8 getting there" (every fact asked, in table order), or "mastery nothing asked yet".</summary>
    public static string Describe(MasteryMap map)
    {
        ArgumentNullException.ThrowIfNull(map);
        var line = new StringBuilder("mastery ");
        bool any = false;
        for (int table = Mastery.FirstTable; table <= Mastery.LastTable; table++)
        {
            for (int m = Mastery.FirstMultiplier; m <= Mastery.LastMultiplier; m++)
            {
                MasteryState state = map[table, m];
                if (state == MasteryState.NotAsked)
                {
                    continue;
                }

                line.Append(any ? ", " : string.Empty).Append(CultureInfo.InvariantCulture, $"{table} x {m} {Mastery.Word(state)}");
                any = true;
            }
        }

        return any ? line.ToString() : "mastery nothing asked yet";
    }

    /// <summary>Gives a cell (or a legend sample) a state's look.</summary>
    public static void Show(MasteryCell cell, MasteryLook look)
    {
        ArgumentNullException.ThrowIfNull(cell);
        ArgumentNullException.ThrowIfNull(look);
        cell.Face.Color = look.Cell;
        cell.Face.OutlineColor = look.Edge;
        cell.Symbol.Picture = look.Symbol;
        cell.Symbol.Color = look.Ink;
        cell.Symbol.Enabled = look.Symbol is not null;
    }
}
