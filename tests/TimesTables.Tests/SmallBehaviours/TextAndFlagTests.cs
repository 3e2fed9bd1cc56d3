/*
 * Checks two small components by stepping a bare runtime: InheretTextProperties, which takes its
 * font size from another label after a short wait, and IsAssigned, whose flag is reset at start.
 * Each test builds its own nodes and compares values before and after a known number of frames.
 */
using Platform;

namespace GameTests.SmallBehaviours;

public class TextAndFlagTests
{
    /// <summary>
    /// With a time scale of 0 game time stands still, so a wait counted in scaled time would never
    /// end and the second case would fail.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void The_font_size_is_copied_once_after_a_real_time_wait(float timeScale)
    {
        using var h = new Harness();
        Label reference = h.Runtime.CreateNode("title").AddComponent(new Label("Times tables") { FontSize = 72 });
        Node node = h.Runtime.CreateNode("subtitle");
        Label own = node.AddComponent(new Label("x") { FontSize = 20 });
        node.AddComponent(new InheretTextProperties { m_ReferenceTextObj = reference });
        h.Runtime.Time.TimeScale = timeScale;

        // The first frame only begins the wait, so the label keeps its own 20.
        h.Runtime.Step();
        Assert.Equal(20f, own.FontSize);

        h.Runtime.Step(); // 1/60 s is past the 0.01 s wait
        Assert.Equal(72f, own.FontSize);

        // The copy happens once: a later change to the reference is not followed.
        reference.FontSize = 30;
        h.Runtime.StepFrames(5);
        Assert.Equal(72f, own.FontSize);
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void Without_a_reference_it_says_so_and_leaves_its_own_label_as_it_is()
    {
        using var h = new Harness();
        Node node = h.Runtime.CreateNode("subtitle");
        Label own = node.AddComponent(new Label("x") { FontSize = 20 });
        node.AddComponent(new InheretTextProperties());
        h.Runtime.StepFrames(3);
        Assert.Equal(20f, own.FontSize);
        Assert.Contains(h.Errors, e => e.Contains("no reference label", StringComparison.Ordinal));
    }

    [Fact]
    public void The_flag_is_cleared_on_start()
    {
        using var h = new Harness();
        IsAssigned flag = h.Runtime.CreateNode("flag").AddComponent(new IsAssigned { isThisAssigned = true });
        Assert.True(flag.isThisAssigned);
        h.Runtime.Step();
        Assert.False(flag.isThisAssigned);
    }
}
