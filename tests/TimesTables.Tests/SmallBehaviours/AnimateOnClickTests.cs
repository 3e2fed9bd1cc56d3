/*
 * Presses a button in a headless runtime and steps it frame by frame to check how AnimateOnClick
 * scales a separate node down and back. Make builds the scene for every test and hands over the
 * harness, which the test then disposes with a using. The counts of live tweens and click
 * listeners show whether anything is still running or attached.
 */
using System.Numerics;
using Platform;

namespace GameTests.SmallBehaviours;

public class AnimateOnClickTests
{
    private static (Harness H, Node Target, Button Button, AnimateOnClick Squash) Make()
    {
        var h = new Harness();
        Button button = h.Runtime.CreateNode("button").AddComponent(new Button());
        Node target = h.Runtime.CreateNode("icon");
        // Set before the component is added, so 1.2 is the size it finds; being other than 1, it
        // tells a return to the authored size from a reset to 1.
        target.Rect.LocalScale = new Vector3(1.2f);
        AnimateOnClick squash = target.AddComponent(new AnimateOnClick { butt = button });
        h.Runtime.Step();
        return (h, target, button, squash);
    }

    [Fact]
    public void A_press_shrinks_to_an_absolute_point_eight_and_springs_back_to_the_authored_size()
    {
        var (h, target, button, squash) = Make();
        using Harness _ = h;
        Assert.Equal(new Vector3(1.2f), squash.originalSize);

        button.Press();
        h.Runtime.StepFrames(6);
        // An absolute target gives 0.8; a relative one would give 1.2 x 0.8 = 0.96.
        Assert.Equal(new Vector3(0.8f), target.Rect.LocalScale);

        h.Runtime.StepFrames(6);
        Assert.Equal(new Vector3(1.2f), target.Rect.LocalScale);
        Assert.Equal(0, h.Runtime.Tweens.Count);
    }

    [Fact]
    public void Presses_during_a_squash_each_run_to_the_end()
    {
        var (h, target, button, _) = Make();
        using Harness _h = h;
        button.Press();
        h.Runtime.StepFrames(2);
        button.Press();
        h.Runtime.Step();
        // The second press starts a tween of its own beside the first instead of replacing it.
        Assert.Equal(2, h.Runtime.Tweens.Count);

        h.Runtime.StepFrames(20);
        Assert.Equal(new Vector3(1.2f), target.Rect.LocalScale);
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void Removing_the_component_stops_listening_to_the_button()
    {
        var (h, target, button, squash) = Make();
        using Harness _h = h;
        Assert.Equal(1, button.Clicked.Count);
        squash.Destroy();
        h.Runtime.Step();

        Assert.Equal(0, button.Clicked.Count);
        button.Press();
        h.Runtime.StepFrames(3);
        Assert.Equal(new Vector3(1.2f), target.Rect.LocalScale);
    }

    [Fact]
    public void A_component_removed_during_a_squash_starts_no_spring_back()
    {
        var (h, target, button, squash) = Make();
        using Harness _h = h;
        button.Press();
        h.Runtime.StepFrames(2);
        squash.Destroy();
        // Twenty frames outlast the six down and six back, so a spring-back would have finished by
        // now.
        h.Runtime.StepFrames(20);

        // The squash already under way runs out on the live object; nothing more is asked of it.
        Assert.Equal(new Vector3(0.8f), target.Rect.LocalScale);
        Assert.Equal(0, h.Runtime.Tweens.Count);
        Assert.Empty(h.Errors);
    }
}
