using System.Numerics;

namespace Platform;

/// <summary>
/// Places every layout rectangle under each canvas. It runs only when a rectangle, the tree or the
/// screen changed since the last run.
/// </summary>
public sealed class LayoutEngine
{
    private readonly Runtime _runtime;
    private readonly List<Canvas> _canvases = new();
    private int _layoutVersion = -1;
    private int _treeVersion = -1;
    private int _screenVersion = -1;

    internal LayoutEngine(Runtime runtime) => _runtime = runtime;

    /// <summary>How many times the layout actually ran; lets tests see that nothing changed means no work.</summary>
    public int Runs { get; private set; }

    /// <summary>Lays out what changed; returns whether anything was laid out.</summary>
    public bool Run(Screen screen, IReadOnlyList<Canvas> canvases)
    {
        if (_layoutVersion == _runtime.LayoutVersion && _treeVersion == _runtime.TreeVersion && _screenVersion == screen.Version)
        {
            return false;
        }

        foreach (Canvas canvas in canvases)
        {
            LayoutCanvas(canvas, screen);
        }

        Runs++;
        _layoutVersion = _runtime.LayoutVersion;
        _treeVersion = _runtime.TreeVersion;
        _screenVersion = screen.Version;
        return true;
    }

    /// <summary>Lays out a node's subtree now, for code that needs its rectangles before the frame's layout.</summary>
    public void ForceUpdate(Node node)
    {
        Canvas? canvas = node.GetComponentInParent<Canvas>();
        if (canvas is not null)
        {
            LayoutCanvas(canvas, _runtime.Ui.Screen);
        }
    }

    private void LayoutCanvas(Canvas canvas, Screen screen)
    {
        float scale = canvas.ScaleFor(screen.Width, screen.Height);
        canvas.ScaleFactor = scale;
        canvas.Size = new Vector2(screen.Width / scale, screen.Height / scale);
        LayoutRect root = canvas.Node.Rect;
        root.ResolveAsRoot(canvas.Size);
        foreach (Node child in canvas.Node.Children)
        {
            Resolve(child, root);
        }
    }

    private static void Resolve(Node node, LayoutRect parent)
    {
        node.Rect.Resolve(OffsetRect(parent), parent.ToCanvas);
        foreach (Node child in node.Children)
        {
            Resolve(child, node.Rect);
        }
    }

    // Children are placed in the parent's own space, whose origin is the parent's pivot.
    private static RectF OffsetRect(LayoutRect parent) => parent.Rect;
}
