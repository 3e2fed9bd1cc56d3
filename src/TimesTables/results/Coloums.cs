using Platform;

/// <summary>One column of the results board: entry y - 1 is the cell of multiplier y.</summary>
public class Coloums : Component
{
    public List<Node> cells = new();
}
