using System.Numerics;
using Platform;

/// <summary>
/// Shares its object between two children by the screen's orientation: side by side in landscape (in their
/// sibling order, so moving one first moves it to the left), one above the other in portrait with the
/// main part on top. Used for the question beside the keypad and the board beside its side column. The
/// order is read whenever it arranges: on showing, on a turn, and on <see cref="QuizOrientationLayout.Rearrange"/>.
/// </summary>
public class QuizSplitLayout : QuizOrientationLayout
{
    public Node? main;
    public Node? side;

    /// <summary>The main part's share of the width in landscape and of the height in portrait.</summary>
    public float landscapeMainShare = 0.5f;
    public float portraitMainShare = 0.5f;

    /// <summary>Room between the two parts, in reference units.</summary>
    public float gap = 40;

    protected override void Arrange(bool portrait)
    {
        if (main is null || side is null)
        {
            return;
        }

        bool mainFirst = main.SiblingIndex < side.SiblingIndex;
        float half = gap / 2;
        if (portrait)
        {
            float split = 1 - portraitMainShare;
            Place(main, new Vector2(0, split), Vector2.One, new Vector2(0, half), Vector2.Zero);
            Place(side, Vector2.Zero, new Vector2(1, split), Vector2.Zero, new Vector2(0, -half));
            return;
        }

        float mainWidth = landscapeMainShare;
        if (mainFirst)
        {
            Place(main, Vector2.Zero, new Vector2(mainWidth, 1), Vector2.Zero, new Vector2(-half, 0));
            Place(side, new Vector2(mainWidth, 0), Vector2.One, new Vector2(half, 0), Vector2.Zero);
        }
        else
        {
            float sideWidth = 1 - mainWidth;
            Place(side, Vector2.Zero, new Vector2(sideWidth, 1), Vector2.Zero, new Vector2(-half, 0));
            Place(main, new Vector2(sideWidth, 0), Vector2.One, new Vector2(half, 0), Vector2.Zero);
        }
    }

    private static void Place(Node node, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax)
    {
        node.Rect.AnchorMin = anchorMin;
        node.Rect.AnchorMax = anchorMax;
        node.Rect.Pivot = new Vector2(0.5f, 0.5f);
        node.Rect.SetOffsets(offsetMin, offsetMax);
    }
}
