namespace Platform.Core;

/// <summary>
/// Carries out the component lifecycle. Rules enforced here:
/// - a component is created when it first sits on an object that is active in the hierarchy;
/// - when a subtree becomes active, every component in it is created before any of them is enabled,
///   so a loaded scene's components all exist before the first one is enabled or started;
/// - a component is queued to start when first enabled and starts at the next start phase, so one
///   added during a frame starts on the next frame, before its first update;
/// - every hook runs inside a guard: an exception is logged and the frame goes on.
/// </summary>
internal sealed class Lifecycle
{
    private readonly Runtime _runtime;
    private readonly List<Component> _startQueue = new();
    private readonly List<Component?> _updateList = new();
    private readonly List<Node> _scratch = new();
    private bool _updateHoles;

    public Lifecycle(Runtime runtime) => _runtime = runtime;

    internal int UpdatingCount => _updateList.Count;

    public void ComponentAdded(Component component)
    {
        Node node = component.Node;
        if (!node.ActiveInHierarchy)
        {
            return;
        }

        Create(component);
        if (component.IsAlive && node.ActiveInHierarchy)
        {
            RefreshEnabled(component);
        }
    }

    /// <summary>Recomputes the active state of a node and its subtree after a flag, parent or scene change.</summary>
    public void RefreshActivation(Node node)
    {
        bool parentActive = node.Parent is not null
            ? node.Parent.ActiveInHierarchy
            : IsRootLive(node);
        bool shouldBe = parentActive && node.ActiveSelf && !node.Staged && !node.IsDestroyed;
        if (shouldBe == node.ActiveInHierarchy && !HasMismatchBelow(node, shouldBe))
        {
            return;
        }

        // Flip the flags first and gather the nodes that changed, so hooks see a consistent tree.
        var changed = new List<Node>();
        SetFlags(node, shouldBe, changed);
        if (shouldBe)
        {
            foreach (Node n in changed)
            {
                CreateAll(n);
            }

            foreach (Node n in changed)
            {
                EnableAll(n);
            }
        }
        else
        {
            foreach (Node n in changed)
            {
                DisableAll(n);
            }
        }
    }

    private static bool HasMismatchBelow(Node node, bool parentState)
    {
        // Children of a node whose own state did not change cannot differ, except after a reparent
        // under a parent of the same state; checking the direct children covers that cheaply.
        foreach (Node child in node.Children)
        {
            bool expected = parentState && child.ActiveSelf && !child.Staged && !child.IsDestroyed;
            if (expected != child.ActiveInHierarchy)
            {
                return true;
            }
        }

        return false;
    }

    private bool IsRootLive(Node root) =>
        !root.IsDestroyed && (root.PersistentRoot || (root.OwnerScene is { IsLive: true }));

    private static void SetFlags(Node node, bool parentActive, List<Node> changed)
    {
        bool state = parentActive && node.ActiveSelf && !node.Staged && !node.IsDestroyed;
        if (state != node.ActiveInHierarchy)
        {
            node.ActiveInHierarchy = state;
            changed.Add(node);
        }

        foreach (Node child in node.Children)
        {
            SetFlags(child, state, changed);
        }
    }

    private void CreateAll(Node node)
    {
        // Index loop: a hook may add components to this node.
        for (int i = 0; i < node.Components.Count; i++)
        {
            Component c = node.Components[i];
            if (!node.ActiveInHierarchy)
            {
                return;
            }

            if (!c.IsCreated && !c.IsDestroyed)
            {
                Create(c);
            }
        }
    }

    private void EnableAll(Node node)
    {
        for (int i = 0; i < node.Components.Count; i++)
        {
            if (!node.ActiveInHierarchy)
            {
                return;
            }

            RefreshEnabled(node.Components[i]);
        }
    }

    private void DisableAll(Node node)
    {
        _runtime.Routines.StopAllOn(node);
        for (int i = 0; i < node.Components.Count; i++)
        {
            RefreshEnabled(node.Components[i]);
        }
    }

    private void Create(Component component)
    {
        component.IsCreated = true;
        Guard(component, static c => c.OnCreated(), nameof(Component.OnCreated));
    }

    /// <summary>Brings a component's enabled state in line with its flag and its object's state.</summary>
    public void RefreshEnabled(Component component)
    {
        if (!component.IsCreated || component.IsDestroyed)
        {
            return;
        }

        bool shouldRun = component.Enabled && component.Node.ActiveInHierarchy;
        if (shouldRun == component.IsActiveAndEnabled)
        {
            return;
        }

        component.IsActiveAndEnabled = shouldRun;
        _runtime.ComponentStateVersion++;
        if (shouldRun)
        {
            if (component.IsStarted)
            {
                AddToUpdates(component);
            }
            else if (!component.InStartQueue)
            {
                component.InStartQueue = true;
                _startQueue.Add(component);
            }

            Guard(component, static c => c.OnEnabled(), nameof(Component.OnEnabled));
        }
        else
        {
            RemoveFromUpdates(component);
            Guard(component, static c => c.OnDisabled(), nameof(Component.OnDisabled));
        }
    }

    public void StartPhase()
    {
        int count = _startQueue.Count;
        if (count == 0)
        {
            return;
        }

        for (int i = 0; i < count; i++)
        {
            Component c = _startQueue[i];
            c.InStartQueue = false;
            if (c.IsStarted || c.IsDestroyed || !c.IsActiveAndEnabled)
            {
                continue;
            }

            c.IsStarted = true;
            Guard(c, static x => x.OnStarted(), nameof(Component.OnStarted));
            if (c.IsActiveAndEnabled && !c.IsDestroyed)
            {
                AddToUpdates(c);
            }
        }

        _startQueue.RemoveRange(0, count);
    }

    public void UpdatePhase()
    {
        int count = _updateList.Count;
        for (int i = 0; i < count; i++)
        {
            Component? c = _updateList[i];
            if (c is null)
            {
                continue;
            }

            try
            {
                c.OnUpdate();
            }
            catch (Exception ex)
            {
                Report(c, nameof(Component.OnUpdate), ex);
            }
        }

        Compact();
    }

    private void AddToUpdates(Component component)
    {
        // Most components (graphics, controls) never update; keeping them off the list keeps a frame's cost
        // to the components that have work to do.
        if (component.UpdateSlot >= 0 || !component.HasUpdate)
        {
            return;
        }

        component.UpdateSlot = _updateList.Count;
        _updateList.Add(component);
    }

    private void RemoveFromUpdates(Component component)
    {
        if (component.UpdateSlot < 0)
        {
            return;
        }

        _updateList[component.UpdateSlot] = null;
        component.UpdateSlot = -1;
        _updateHoles = true;
    }

    private void Compact()
    {
        if (!_updateHoles)
        {
            return;
        }

        int write = 0;
        for (int read = 0; read < _updateList.Count; read++)
        {
            Component? c = _updateList[read];
            if (c is null)
            {
                continue;
            }

            c.UpdateSlot = write;
            _updateList[write++] = c;
        }

        _updateList.RemoveRange(write, _updateList.Count - write);
        _updateHoles = false;
    }

    /// <summary>Tears down a node's subtree: disables, then tells each created component it is destroyed.</summary>
    public void DestroyNodeNow(Node node)
    {
        if (node.IsDestroyed)
        {
            return;
        }

        _scratch.Clear();
        Collect(node, _scratch);
        Node[] nodes = _scratch.ToArray();
        foreach (Node n in nodes)
        {
            n.IsDestroyed = true;
        }

        // Deactivate the whole subtree first (OnDisabled, routines stopped) ...
        var changed = new List<Node>();
        foreach (Node n in nodes)
        {
            if (n.ActiveInHierarchy)
            {
                n.ActiveInHierarchy = false;
                changed.Add(n);
            }
        }

        foreach (Node n in changed)
        {
            DisableAll(n);
        }

        // ... then destroy children before their parents.
        for (int i = nodes.Length - 1; i >= 0; i--)
        {
            Node n = nodes[i];
            _runtime.Routines.StopAllOn(n);
            for (int c = n.Components.Count - 1; c >= 0; c--)
            {
                FinishComponent(n.Components[c]);
            }
        }

        node.DetachFromParent();
        _runtime.NotifyTreeChanged(node);
    }

    public void DestroyComponentNow(Component component)
    {
        if (component.IsDestroyed || !component.IsAlive)
        {
            return;
        }

        Node node = component.Node;
        if (component.IsActiveAndEnabled)
        {
            component.IsActiveAndEnabled = false;
            _runtime.ComponentStateVersion++;
            RemoveFromUpdates(component);
            Guard(component, static c => c.OnDisabled(), nameof(Component.OnDisabled));
        }

        FinishComponent(component);
        node.RemoveComponentEntry(component);
    }

    private void FinishComponent(Component component)
    {
        if (component.IsDestroyed)
        {
            return;
        }

        _runtime.Routines.StopAll(component);
        RemoveFromUpdates(component);
        component.IsActiveAndEnabled = false;
        _runtime.ComponentStateVersion++;
        if (component.IsCreated)
        {
            Guard(component, static c => c.OnDestroyed(), nameof(Component.OnDestroyed));
        }

        component.IsDestroyed = true;
    }

    private static void Collect(Node node, List<Node> into)
    {
        into.Add(node);
        foreach (Node child in node.Children)
        {
            Collect(child, into);
        }
    }

    private void Guard(Component component, Action<Component> hook, string name)
    {
        try
        {
            hook(component);
        }
        catch (Exception ex)
        {
            Report(component, name, ex);
        }
    }

    private void Report(Component component, string hook, Exception ex) =>
        _runtime.Log.Error($"{component.GetType().Name}.{hook} on \"{SafeName(component)}\" failed: {ex}", component);

    private static string SafeName(Component component) => component.IsAlive ? component.Node.Name : "(removed)";
}
