/*
 * Checks the components that reshape the game screen when the window turns between landscape and
 * portrait. Cases set a screen size on a headless runtime, build a small node tree, step frames
 * where the layout needs them and read back design sizes or anchors. xUnit creates a new instance
 * for every case, so the runtime field is never shared between cases and Dispose ends it.
 */
using System.Numerics;
using Platform;

namespace GameTests.Quiz;

/// <summary>The game screen's parts that follow the window's shape: the popup cards and the split areas.</summary>
public class QuizOrientationLayoutTests : IDisposable
{
    private static readonly Vector2 Wide = new(1240, 820);
    private static readonly Vector2 Tall = new(720, 980);

    private readonly Runtime _runtime = new(new RuntimeOptions { Clock = new FixedStepClock(1.0 / 60.0) });

    public void Dispose() => _runtime.Dispose();

    /// <summary>
    /// The fit starts with the landscape size, so a later portrait size can only have come from
    /// QuizCardLayout. The panel is returned because hiding it hides the card beneath it.
    /// </summary>
    private (Node Panel, ScaleToFit Fit) Card()
    {
        Node panel = _runtime.CreateNode("Panel");
        Node card = panel.CreateChild("Card");
        var fit = card.AddComponent(new ScaleToFit { DesignSize = Wide });
        card.AddComponent(new QuizCardLayout { card = fit, landscapeSize = Wide, portraitSize = Tall });
        return (panel, fit);
    }

    [Fact]
    public void A_card_takes_the_shape_of_each_orientation_the_window_turns_to()
    {
        _runtime.Screen.SetSize(720, 1280);
        (_, ScaleToFit fit) = Card();
        // Nothing has stepped yet: adding the layout component on a portrait screen must already
        // have set the shape.
        Assert.Equal(Tall, fit.DesignSize);

        foreach ((int w, int h, Vector2 expected) in new[] { (1280, 720, Wide), (600, 800, Tall), (3840, 2160, Wide) })
        {
            // Starting from portrait, the sizes alternate, so every pass of the loop needs a real
            // change of shape within one step.
            _runtime.Screen.SetSize(w, h);
            _runtime.Step();
            Assert.Equal(expected, fit.DesignSize);
        }
    }

    [Fact]
    public void A_card_hidden_while_the_window_turned_has_the_new_shape_as_soon_as_it_shows()
    {
        (Node panel, ScaleToFit fit) = Card();
        _runtime.Step();
        panel.SetActive(false);
        _runtime.Screen.SetSize(720, 1280);
        _runtime.StepFrames(2);

        // No frame may pass first: the card would be drawn once in the old shape.
        panel.SetActive(true);
        Assert.Equal(Tall, fit.DesignSize);
    }

    // The game moves the keypad while its holder is hidden; a move while shown is arranged on being told.
    [Theory]
    [InlineData(1280, 720, false, false)]
    [InlineData(1280, 720, false, true)]
    [InlineData(720, 1280, true, false)]
    [InlineData(720, 1280, true, true)]
    public void Moving_the_side_part_first_swaps_the_split_in_landscape_and_keeps_main_on_top_in_portrait(int width, int height, bool portrait, bool whileHidden)
    {
        _runtime.Screen.SetSize(width, height);
        Node holder = _runtime.CreateNode("Holder");
        Node main = holder.CreateChild("Main");
        Node side = holder.CreateChild("Side");
        var split = holder.AddComponent(new QuizSplitLayout { main = main, side = side, landscapeMainShare = 0.6f, portraitMainShare = 0.4f });
        _runtime.Step();

        if (whileHidden)
        {
            holder.SetActive(false);
            side.SiblingIndex = 0;
            holder.SetActive(true);
        }
        else
        {
            // Changing the sibling order of a visible holder needs the explicit Rearrange call; in
            // the other branch reactivating the holder does that work.
            side.SiblingIndex = 0;
            split.Rearrange();
        }

        _runtime.Step();

        if (portrait)
        {
            // Anchors count from the bottom: main's 0.4 share on top starts at 1 - 0.4 = 0.6,
            // where the side part ends.
            Near(new Vector2(0, 0.6f), main.Rect.AnchorMin);
            Near(new Vector2(1, 0.6f), side.Rect.AnchorMax);
        }
        else
        {
            // The side part now comes first from the left with 1 - 0.6 = 0.4 of the width, and
            // main begins there.
            Near(Vector2.Zero, side.Rect.AnchorMin);
            Near(new Vector2(0.4f, 1), side.Rect.AnchorMax);
            Near(new Vector2(0.4f, 0), main.Rect.AnchorMin);
        }
    }

    private static void Near(Vector2 expected, Vector2 actual)
    {
        Assert.Equal(expected.X, actual.X, 4);
        Assert.Equal(expected.Y, actual.Y, 4);
    }
}
