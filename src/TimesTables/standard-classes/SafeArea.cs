using System.Numerics;
using Platform;

namespace VorlaStandardClasses;

/// <summary>
/// Keeps its object's anchors inside the screen's safe area on the chosen axes, so notches cover nothing. It
/// follows the screen's safe-area event: a screen that keeps its shape and inset costs it nothing. Its object's
/// parent should span the whole window (anchors are shares of the screen).
/// </summary>
public class SafeArea : Component
{
    public bool ConformY;
    public bool ConformX;

    private LayoutRect _panel = null!;
    private RectF _lastSafeArea = new(0, 0, 0, 0);
    private Action<RectF>? _follow;

    protected override void OnCreated() => _panel = Node.Rect;

    // From the moment it is switched on, so a panel shown mid-frame is never drawn over the covered edges.
    protected override void OnEnabled()
    {
        _follow ??= _ => Refresh();
        Runtime.Screen.SafeAreaChanged.Add(_follow);
        Refresh();
    }

    protected override void OnDisabled()
    {
        if (_follow is not null)
        {
            Runtime.Screen.SafeAreaChanged.Remove(_follow);
        }
    }

    // A copy (a popup from its template) follows the screen for itself.
    protected override void OnCloned(CloneMap map) => _follow = null;

    /// <summary>Reapplies only when the safe area itself moved; a resize that keeps it leaves the anchors alone.</summary>
    public void Refresh()
    {
        RectF r = GetSafeArea();
        if (r != _lastSafeArea)
        {
            ApplySafeArea(r);
        }
    }

    public RectF GetSafeArea() => Runtime.Screen.SafeArea;

    /// <summary>Sets the anchors on the conformed axes to the area's share of the screen; offsets stay as authored.</summary>
    public void ApplySafeArea(RectF r)
    {
        _lastSafeArea = r;
        Vector2 anchorMin = _panel.AnchorMin;
        Vector2 anchorMax = _panel.AnchorMax;
        float w = Runtime.Screen.Width;
        float h = Runtime.Screen.Height;
        if (ConformX)
        {
            anchorMin.X = r.X / w;
            anchorMax.X = (r.X + r.Width) / w;
        }

        if (ConformY)
        {
            anchorMin.Y = r.Y / h;
            anchorMax.Y = (r.Y + r.Height) / h;
        }

        _panel.AnchorMin = anchorMin;
        _panel.AnchorMax = anchorMax;
    }
}
