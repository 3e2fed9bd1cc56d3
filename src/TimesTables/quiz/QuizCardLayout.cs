using System.Numerics;
using Platform;

/// <summary>
/// Gives a popup card a design size per orientation: wide in landscape, narrower and taller in portrait,
/// so that the card fills a tall window's width instead of shrinking to a strip with small text. The
/// card's content is anchored to its edges and follows the size.
/// </summary>
public class QuizCardLayout : QuizOrientationLayout
{
    public ScaleToFit? card;
    public Vector2 landscapeSize = new(1240, 820);
    public Vector2 portraitSize = new(800, 1100);

    protected override void Arrange(bool portrait)
    {
        if (card is not null)
        {
            card.DesignSize = portrait ? portraitSize : landscapeSize;
        }
    }
}
