using Platform;
using Platform.UI;

namespace GameProfiles;

/// <summary>
/// A long list of children a page at a time, with a button to each neighbouring page: a class of thirty keeps buttons
/// as big as a family's three instead of shrinking them all past reading. The arrows show only when there is more
/// than one page, and the one with no page beyond it is not pressable.
/// </summary>
public sealed class ChildPages : Component
{
    public int PageSize = 8;

    public Button? Previous;

    public Button? Next;

    private readonly List<Node> _items = [];
    private bool _wired;

    public int Page { get; private set; }

    public int PageCount => Math.Max(1, (_items.Count + PageSize - 1) / PageSize);

    /// <summary>The items on the page shown, in order.</summary>
    public IEnumerable<Node> Shown => _items.Skip(Page * PageSize).Take(PageSize);

    /// <summary>Raised after another page is shown, for the owner to lay it out.</summary>
    public GameEvent Turned { get; } = new();

    /// <summary>Pages through these items from now on, showing the page that holds <paramref name="inView"/> (else the same page as before, or the last one left).</summary>
    public void Show(IEnumerable<Node> items, Node? inView = null)
    {
        Wire();
        _items.Clear();
        _items.AddRange(items);
        int at = inView is null ? -1 : _items.IndexOf(inView);
        Page = at < 0 ? Math.Min(Page, PageCount - 1) : at / PageSize;
        Apply();
    }

    public void Turn(int by)
    {
        int page = Math.Clamp(Page + by, 0, PageCount - 1);
        if (page != Page)
        {
            Page = page;
            Apply();
            Turned.Raise();
        }
    }

    protected override void OnCreated() => Wire();

    private void Wire()
    {
        if (_wired)
        {
            return;
        }

        _wired = true;
        Previous?.Clicked.Add(() => Turn(-1));
        Next?.Clicked.Add(() => Turn(1));
    }

    private void Apply()
    {
        for (int i = 0; i < _items.Count; i++)
        {
            _items[i].SetActive(i / PageSize == Page);
        }

        bool paged = PageCount > 1;
        foreach ((Button? arrow, bool more) in new[] { (Previous, Page > 0), (Next, Page < PageCount - 1) })
        {
            arrow?.Node.SetActive(paged);
            arrow?.Interactable = more;
        }
    }
}
