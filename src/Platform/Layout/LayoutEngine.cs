namespace Platform.Layout;

/// <summary>
/// Places every layout rectangle under each canvas. Changed rectangles and layout components queue
/// their node; a run redoes only the subtrees above those nodes (from the highest ancestor whose place
/// depends on them through layout groups). A change of tree (a child added, removed, switched on or off,
/// reordered), of screen or of the set of canvases redoes every canvas. When nothing changed a run does
/// nothing and allocates nothing.
/// </summary>
/// <remarks>
/// A subtree is redone in four passes: widths measured (children first), widths arranged (parents
/// first, each node resolved before its group places its children), then heights the same way. The last
/// pass resolves every rectangle for good. A controller that changes a rectangle already placed in the
/// last pass (or outside the subtree) queues it again; rounds of the queue are capped per run so a
/// feedback loop cannot hang the frame, and what is left waits for the next frame.
/// </remarks>
public sealed class LayoutEngine
{
    private readonly Runtime _runtime;
    private readonly List<Canvas> _canvases = new();
    private readonly List<Node> _roots = new(16);
    private List<Node> _queue = new(64);
    private List<Node> _work = new(64);
    private int _treeVersion = -1;
    private int _screenVersion = -1;
    private Screen? _screen;
    private Node? _current;
    private int _pass;
    private int _round;
    private int _maxRounds = 8;
    private bool _warnedAboutCap;

    internal LayoutEngine(Runtime runtime) => _runtime = runtime;

    /// <summary>How many times the layout actually ran; lets tests see that nothing changed means no work.</summary>
    public int Runs { get; private set; }

    /// <summary>How many subtrees have been laid out, by runs and by <see cref="ForceUpdate"/> alike.</summary>
    public int Passes => _pass;

    /// <summary>How many rounds of the queue one run may take before leaving the rest for the next frame.</summary>
    public int MaxRoundsPerRun
    {
        get => _maxRounds;
        set => _maxRounds = Math.Max(1, value);
    }

    /// <summary>Rounds taken by the last run that did anything.</summary>
    public int LastRunRounds { get; private set; }

    /// <summary>Nodes waiting to be laid out.</summary>
    public int PendingCount => _queue.Count;

    /// <summary>Lays out what changed; returns whether anything was laid out.</summary>
    public bool Run(Screen screen, IReadOnlyList<Canvas> canvases)
    {
        ArgumentNullException.ThrowIfNull(screen);
        ArgumentNullException.ThrowIfNull(canvases);
        bool everything = _treeVersion != _runtime.TreeVersion || _screenVersion != screen.Version || CanvasesDiffer(canvases);
        if (!everything && _queue.Count == 0)
        {
            return false;
        }

        _screen = screen;
        int rounds = 0;
        if (everything)
        {
            _treeVersion = _runtime.TreeVersion;
            _screenVersion = screen.Version;
            _canvases.Clear();
            for (int i = 0; i < canvases.Count; i++)
            {
                _canvases.Add(canvases[i]);
            }

            TakeQueue();
            _work.Clear();
            for (int i = 0; i < _canvases.Count; i++)
            {
                Node node = _canvases[i].Node;
                if (!IsInsideOtherCanvas(node))
                {
                    LayoutSubtree(node);
                }
            }

            rounds = 1;
        }

        while (_queue.Count > 0 && rounds < _maxRounds)
        {
            RunRound();
            rounds++;
        }

        if (_queue.Count > 0 && !_warnedAboutCap)
        {
            _warnedAboutCap = true;
            _runtime.Log.Warning(
                $"Layout did not settle within {_maxRounds} rounds; the rest waits for the next frame. "
                + $"A layout component keeps moving rectangles that were already placed (first: \"{_queue[0].Name}\").",
                _queue[0]);
        }

        LastRunRounds = rounds;
        Runs++;
        return true;
    }

    /// <summary>Lays out a node's canvas now, for code that needs its rectangles before the frame's layout.</summary>
    public void ForceUpdate(Node node)
    {
        ArgumentNullException.ThrowIfNull(node);
        Canvas? canvas = node.GetComponentInParent<Canvas>();
        if (canvas is null || _current is not null)
        {
            return;
        }

        // What was queued under this canvas is done by this layout; anything else stays for the frame's run.
        int write = 0;
        for (int read = 0; read < _queue.Count; read++)
        {
            Node queued = _queue[read];
            if (IsWithin(queued, canvas.Node))
            {
                queued.Rect.LayoutQueued = false;
                continue;
            }

            _queue[write++] = queued;
        }

        _queue.RemoveRange(write, _queue.Count - write);
        _screen = _runtime.Ui.Screen;
        LayoutSubtree(canvas.Node);
    }

    /// <summary>
    /// Asks for the node to be laid out again at the next run: for components whose size requests
    /// changed (a label's text, say). Rectangles and the layout components call it themselves.
    /// </summary>
    public void MarkDirty(Node node)
    {
        ArgumentNullException.ThrowIfNull(node);
        LayoutRect rect = node.Rect;
        if (rect.LayoutQueued)
        {
            return;
        }

        // Inside the subtree being laid out, a node not yet placed by the last pass will be placed anyway.
        if (_current is not null && rect.FinalStamp != _pass && IsWithin(node, _current))
        {
            return;
        }

        rect.LayoutQueued = true;
        _queue.Add(node);
    }

    private void TakeQueue()
    {
        (_queue, _work) = (_work, _queue);
        for (int i = 0; i < _work.Count; i++)
        {
            _work[i].Rect.LayoutQueued = false;
        }
    }

    private void RunRound()
    {
        TakeQueue();
        _round++;
        for (int i = 0; i < _work.Count; i++)
        {
            Node? root = SubtreeToRedo(_work[i]);
            if (root is not null && root.Rect.RootStamp != _round)
            {
                root.Rect.RootStamp = _round;
                _roots.Add(root);
            }
        }

        _work.Clear();
        for (int i = 0; i < _roots.Count; i++)
        {
            if (!HasAncestorRoot(_roots[i]))
            {
                LayoutSubtree(_roots[i]);
            }
        }

        _roots.Clear();
    }

    /// <summary>The top of what must be redone when this node changed, or null when it is not laid out at all.</summary>
    private static Node? SubtreeToRedo(Node node)
    {
        if (!node.IsAlive || !node.ActiveInHierarchy)
        {
            return null;
        }

        // A group's children feed its measurements, so a change below a group redoes the group (and so on up).
        Node root = node;
        while (root.Parent is not null && !HasComponent<Canvas>(root) && HasActiveGroup(root.Parent))
        {
            root = root.Parent;
        }

        return root.GetComponentInParent<Canvas>() is null ? null : root;
    }

    private bool HasAncestorRoot(Node node)
    {
        for (Node? up = node.Parent; up is not null; up = up.Parent)
        {
            if (up.Rect.RootStamp == _round)
            {
                return true;
            }
        }

        return false;
    }

    private void LayoutSubtree(Node root)
    {
        Node? outer = _current;
        _current = root;
        _pass++;
        try
        {
            Measure(root, 0);
            Arrange(root, 1);
            Measure(root, 2);
            Arrange(root, 3);
        }
        finally
        {
            _current = outer;
        }
    }

    private void Measure(Node node, int pass)
    {
        if (!node.ActiveInHierarchy)
        {
            return;
        }

        for (int i = 0; i < node.ChildCount; i++)
        {
            Measure(node.GetChild(i), pass);
        }

        RunGroups(node, pass);
    }

    private void Arrange(Node node, int pass)
    {
        bool active = node.ActiveInHierarchy;
        bool vertical = pass == 3;
        IReadOnlyList<Component> components = node.Components;
        Canvas? canvas = null;
        for (int i = 0; i < components.Count; i++)
        {
            Component component = components[i];
            if (component is Canvas c)
            {
                canvas ??= c;
            }
            else if (active && component is ISelfLayout self && component.IsActiveAndEnabled)
            {
                try
                {
                    self.ArrangeSelf(vertical);
                }
                catch (Exception ex)
                {
                    Report(component, ex);
                }
            }
        }

        if (canvas is not null)
        {
            ResolveCanvas(canvas);
        }
        else if (node.Parent is { } parent)
        {
            node.Rect.Resolve(parent.Rect.Rect, parent.Rect.ToCanvas);
        }

        if (vertical)
        {
            node.Rect.FinalStamp = _pass;
        }

        if (active)
        {
            RunGroups(node, pass);
        }

        for (int i = 0; i < node.ChildCount; i++)
        {
            Arrange(node.GetChild(i), pass);
        }
    }

    private void RunGroups(Node node, int pass)
    {
        IReadOnlyList<Component> components = node.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is LayoutGroup { IsActiveAndEnabled: true } group)
            {
                try
                {
                    group.RunPass(pass);
                }
                catch (Exception ex)
                {
                    Report(group, ex);
                }
            }
        }
    }

    private void ResolveCanvas(Canvas canvas)
    {
        Screen screen = _screen ?? _runtime.Ui.Screen;
        float scale = canvas.ScaleFor(screen);
        canvas.ScaleFactor = scale;
        canvas.Size = new System.Numerics.Vector2(screen.Width / scale, screen.Height / scale);
        canvas.Node.Rect.ResolveAsRoot(canvas.Size);
    }

    private void Report(Component component, Exception ex) =>
        _runtime.Log.Error($"Layout of {component} failed: {ex.Message}", component);

    private bool CanvasesDiffer(IReadOnlyList<Canvas> canvases)
    {
        if (canvases.Count != _canvases.Count)
        {
            return true;
        }

        for (int i = 0; i < canvases.Count; i++)
        {
            if (!ReferenceEquals(canvases[i], _canvases[i]))
            {
                return true;
            }
        }

        return false;
    }

    private static bool IsInsideOtherCanvas(Node node)
    {
        for (Node? up = node.Parent; up is not null; up = up.Parent)
        {
            if (HasComponent<Canvas>(up))
            {
                return true;
            }
        }

        return false;
    }

    private static bool IsWithin(Node node, Node ancestor)
    {
        for (Node? up = node; up is not null; up = up.Parent)
        {
            if (up == ancestor)
            {
                return true;
            }
        }

        return false;
    }

    private static bool HasActiveGroup(Node node)
    {
        IReadOnlyList<Component> components = node.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is LayoutGroup { IsActiveAndEnabled: true })
            {
                return true;
            }
        }

        return false;
    }

    private static bool HasComponent<T>(Node node)
        where T : class
    {
        IReadOnlyList<Component> components = node.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is T)
            {
                return true;
            }
        }

        return false;
    }
}
