/*
 * Stacks several buttons under one fixed pointer position, lets the pointer rest, applies a single
 * change and checks which control is hovered afterwards. The change text of each case is also the
 * key of the switch that carries it out, and the expected name is looked up in the dictionary of
 * controls, with null for no hover. Cases that create a control add it to that dictionary, so the
 * final checks cover it too. The local Place and MakeButton helpers take any parent, which the
 * case with a second canvas needs.
 */
using System.Numerics;
using Platform;

namespace Platform.Tests.UI;

/// <summary>
/// A pointer that does not move keeps its last hit only while nothing it depends on changed: every change
/// that puts another control (or none) under it shows on the next frame.
/// </summary>
public class RestingPointerTests
{
    /// <summary>
    /// The pointer and the stacked buttons share this point, so siblings created later cover
    /// earlier ones.
    /// </summary>
    private const float X = 300, Y = 300;

    [Theory]
    [InlineData("a hidden control is shown", "hidden")]
    [InlineData("a control is moved under it", "away")]
    [InlineData("the lower control is brought to the front", "below")]
    [InlineData("the top graphic stops taking the pointer", "below")]
    [InlineData("the top graphic is switched off", "below")]
    [InlineData("the top object fades out", "below")]
    [InlineData("the top object is destroyed", "below")]
    [InlineData("the top control is made unusable", null)]
    [InlineData("the top control is switched off", null)]
    [InlineData("a control is added to a bare graphic on top", "bare")]
    [InlineData("a canvas is put on top", "popup")]
    public void A_resting_pointer_hovers_what_a_change_puts_under_it(string change, string? expected)
    {
        using var h = new WidgetHarness();
        var controls = new Dictionary<string, Selectable>
        {
            ["below"] = MakeButton(h.Canvas, "below", X, Y),
            ["top"] = MakeButton(h.Canvas, "top", X, Y),
            ["away"] = MakeButton(h.Canvas, "away", 800, Y),
            ["hidden"] = MakeButton(h.Canvas, "hidden", X, Y),
        };
        // "hidden" is the last sibling and would cover "top", so it must be off until its own case
        // shows it.
        controls["hidden"].Node.SetActive(false);
        Node? bare = null;
        // The extra graphic is made only for the case whose text contains "bare", since it would
        // cover the buttons in the others.
        if (change.Contains("bare", StringComparison.Ordinal))
        {
            bare = Place(h.Canvas, "bare", X, Y);
            bare.AddComponent(new Image(Color.White));
        }

        // The pointer arrives, then rests for a few frames on an unchanged screen.
        h.Frame(f => f.Pointer = new Vector2(X, Y));
        // These frames repeat the same pointer position, so a kept hit is in place before the
        // change is made.
        h.Runtime.StepFrames(3);
        // A bare image takes the hit but has no control, so nothing is hovered, not even the
        // buttons beneath it.
        Assert.Same(bare is null ? controls["top"] : null, h.Runtime.Ui.Hovered);

        Selectable top = controls["top"];
        switch (change)
        {
            case "a hidden control is shown":
                controls["hidden"].Node.SetActive(true);
                break;
            case "a control is moved under it":
                // "away" was created after "top", so once moved it lies in front without any
                // change of sibling order.
                controls["away"].Node.Rect.Position = top.Node.Rect.Position;
                break;
            case "the lower control is brought to the front":
                controls["below"].Node.SetAsLastSibling();
                break;
            case "the top graphic stops taking the pointer":
                // The image is what the pointer hits; without it the button on the same node is no
                // longer found and "below" is reached.
                top.Node.GetComponent<Image>()!.HitTarget = false;
                break;
            case "the top graphic is switched off":
                top.Node.GetComponent<Image>()!.Enabled = false;
                break;
            case "the top object fades out":
                top.Node.Opacity = 0;
                break;
            case "the top object is destroyed":
                top.Node.Destroy();
                break;
            case "the top control is made unusable":
                // Only the control changes here. Its image still takes the hit and covers "below",
                // hence the expected null; the same holds for Enabled in the next case.
                top.Interactable = false;
                break;
            case "the top control is switched off":
                top.Enabled = false;
                break;
            case "a control is added to a bare graphic on top":
                controls["bare"] = bare!.AddComponent(new Button());
                break;
            case "a canvas is put on top":
                Node popup = h.Runtime.CreateNode("Popup");
                // The higher SortOrder places this canvas over the harness's one.
                popup.AddComponent(new Canvas { SortOrder = 1 });
                controls["popup"] = MakeButton(popup, "popup", X, Y);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(change), change, "no such change");
        }

        // Two frames rather than one leave room for a change that is carried out at the end of a
        // frame, such as a destruction.
        h.Runtime.StepFrames(2);
        Assert.Same(expected is null ? null : controls[expected], h.Runtime.Ui.Hovered);
        // Each control's own flag must agree with the system's answer, so a control that lost the
        // hover cannot go on claiming it.
        Assert.All(controls.Values, c => Assert.Equal(c == h.Runtime.Ui.Hovered, c.IsHovered));
    }

    private static Node Place(Node parent, string name, float x, float y)
    {
        Node node = parent.CreateChild(name);
        node.Rect.AnchorMin = node.Rect.AnchorMax = Vector2.Zero;
        // Callers give y from the top of a 1080-high screen, while Position counts up from the
        // anchor at the bottom-left corner: y 300 becomes 780.
        node.Rect.Position = new Vector2(x, 1080 - y);
        node.Rect.Size = new Vector2(200, 100);
        return node;
    }

    private static Button MakeButton(Node parent, string name, float x, float y)
    {
        Node node = Place(parent, name, x, y);
        node.AddComponent(new Image(Color.White));
        return node.AddComponent(new Button());
    }
}
