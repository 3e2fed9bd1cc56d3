using Platform;

/// <summary>
/// A row of dots under the adult gate's buttons, one per required tap, filled from the left as taps are
/// recorded: the grown-up sees each tap land, and a failed try empties the row again.
/// </summary>
public class GateProgress : Component
{
    public List<Image> dots = new();

    public Color FilledColour = Color.White;

    public Color EmptyColour = Color.White;

    /// <summary>Listens to the gate's tap count.</summary>
    public void Show(int taps)
    {
        for (int i = 0; i < dots.Count; i++)
        {
            dots[i].Color = i < taps ? FilledColour : EmptyColour;
        }
    }
}
