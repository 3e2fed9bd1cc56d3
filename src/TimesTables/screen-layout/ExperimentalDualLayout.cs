using Platform;

namespace GridLayoutGroupOrientationSwitcher;

/// <summary>
/// A <see cref="GridFlex"/> that can also give each child a share of the container: of its height in
/// portrait, of its width in landscape, by a list of weights per orientation, and spreads the children's
/// pivots from the first edge to the last. The weights are normalised in place on every pass.
/// </summary>
public class ExperimentalDualLayout : GridFlex
{
    public List<float> LandScapeFlexPercents = new();

    public List<float> PortraitFlexPercents = new();

    /// <summary>Its own record of the screen's height over width, beside the grid's.</summary>
    public new float HeightPerWidth;

    public bool UsePercentages;

    public override void SetChildren()
    {
        base.SetChildren();
        if (!UsePercentages)
        {
            return;
        }

        Screen screen = Runtime.Screen;
        HeightPerWidth = (float)screen.Height / screen.Width;
        bool portrait = screen.IsPortrait;
        List<float> weights = portrait ? PortraitFlexPercents : LandScapeFlexPercents;
        Normalise(weights);

        // Every child takes part, active or not; a list shorter than the children stops at the first one
        // without a weight.
        Node node = Node;
        int n = node.ChildCount;
        RectF own = node.Rect.Rect;
        for (int i = 0; i < n; i++)
        {
            LayoutRect child = node.GetChild(i).Rect;

            // From the first edge (0) to the last (1); a lone child sits in the middle.
            float along = n == 1 ? 0.5f : i / (float)(n - 1);
            if (portrait)
            {
                child.Size = new(child.Size.X, own.Height * weights[i]);
                child.Pivot = new(0.5f, 1 - along);
            }
            else
            {
                child.Size = new(own.Width * weights[i], child.Size.Y);
                child.Pivot = new(along, 0.5f);
            }
        }
    }

    /// <summary>Makes the weights sum to 1; weights that sum to 0 become equal shares.</summary>
    private static void Normalise(List<float> weights)
    {
        double sum = 0;
        for (int i = 0; i < weights.Count; i++)
        {
            sum += weights[i];
        }

        float total = (float)sum;
        for (int i = 0; i < weights.Count; i++)
        {
            weights[i] = total == 0 ? 1f / weights.Count : weights[i] / total;
        }
    }

    protected override void OnCloned(CloneMap map)
    {
        base.OnCloned(map);
        LandScapeFlexPercents = new List<float>(LandScapeFlexPercents);
        PortraitFlexPercents = new List<float>(PortraitFlexPercents);
    }
}
