using Platform;
using VorlaPopupManager;

namespace GameTests.PopUpTests;

/// <summary>What a multi-slide popup shows: its buttons, its slides and its marks.</summary>
internal static class SlideBoard
{
    public static readonly Color White = new(1f, 1f, 1f, 1f);
    public static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>The names of the buttons shown, in the order Back, Exit, Forward, Confirm ("Exit Forward").</summary>
    public static string ShownButtons(MultiSlidePopup popUp) => string.Join(' ', new (string Name, Button? Button)[]
    {
        ("Back", popUp.BackButton), ("Exit", popUp.ExitButton), ("Forward", popUp.ForwardButton), ("Confirm", popUp.ConfirmButton),
    }.Where(b => b.Button is { } button && button.Node.ActiveInHierarchy).Select(b => b.Name));

    /// <summary>The one slide whose object is on; fails when none or several are.</summary>
    public static int OnlyActive(MultiSlidePopup popUp)
    {
        int[] on = popUp.Slides.Select((s, i) => (s, i)).Where(p => p.s.Node.ActiveInHierarchy).Select(p => p.i).ToArray();
        Assert.True(on.Length == 1, $"slides shown: {string.Join(", ", on)}");
        return on[0];
    }

    /// <summary>The colours of the marks, in their order (marks on their way out left aside).</summary>
    public static Color[] MarkColours(MultiSlidePopup popUp)
    {
        Breadcrumb crumbs = popUp.Node.GetComponentInChildren<Breadcrumb>(includeInactive: true)!;
        return crumbs.BreadCrumbHolder!.Children.Where(c => !c.IsDestroyQueued).Select(c => c.GetComponent<Image>()!.Color).ToArray();
    }

    /// <summary>The marks as they should be: the active slide's white, every other grey.</summary>
    public static Color[] Marks(int count, int active) => Enumerable.Range(0, count).Select(i => i == active ? White : Grey).ToArray();
}
