namespace Platform.Tests.UI;

/// <summary>The UI's reading of whether the player can see the window: one signal in the frame it goes out of view.</summary>
public class WindowInViewTests
{
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    [InlineData(false, true)]
    public void Going_out_of_view_is_signalled_once_and_coming_back_is_not(bool focused, bool minimized)
    {
        using var h = new WidgetHarness();
        var seen = new List<bool>();
        void Frame(bool f, bool m)
        {
            h.Frame(i =>
            {
                i.WindowFocused = f;
                i.WindowMinimized = m;
            });
            seen.Add(h.Runtime.Ui.WindowWentOutOfView);
        }

        Frame(true, false);
        Frame(focused, minimized);
        Assert.False(h.Runtime.Ui.WindowInView);
        h.Frame();
        seen.Add(h.Runtime.Ui.WindowWentOutOfView);

        // Focused and minimised at once (or neither) is still out of view: no second signal.
        Frame(!focused, !minimized || focused);
        Frame(true, false);
        Assert.True(h.Runtime.Ui.WindowInView);
        Frame(true, false);
        Assert.Equal([false, true, false, false, false, false], seen);
    }
}
