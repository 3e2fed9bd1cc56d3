namespace Platform.Core;

/// <summary>
/// An object of the scene tree: a name, a parent, ordered children, an active flag, components and a
/// layout rectangle. Create nodes through <see cref="Runtime.CreateNode"/> or <see cref="CreateChild"/>.
/// </summary>
public sealed class Node
{
    private readonly List<Node> _children = new();
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private string _name;

    internal Node(Runtime runtime, string name)
    {
        Runtime = runtime;
        _name = name;
        Rect = new LayoutRect(this);
    }

    public Runtime Runtime { get; }

    public string Name
    {
        get => _name;
        set => _name = value ?? string.Empty;
    }

    public Node? Parent { get; private set; }

    /// <summary>The scene that holds this node's root; null for persistent nodes.</summary>
    public Scene? Scene => Root.OwnerScene;

    public bool IsPersistent => Root.PersistentRoot;

    public Node Root
    {
        get
        {
            Node node = this;
            while (node.Parent is not null)
            {
                node = node.Parent;
            }

            return node;
        }
    }

    public IReadOnlyList<Node> Children => _children;

    public int ChildCount => _children.Count;

    public IReadOnlyList<Component> Components => _components;

    public LayoutRect Rect { get; }

    public bool ActiveSelf => _activeSelf;

    private float _opacity = 1f;

    /// <summary>Multiplies the alpha of everything drawn by this node and its descendants.</summary>
    public float Opacity
    {
        get => _opacity;
        set
        {
            value = Math.Clamp(value, 0f, 1f);
            if (_opacity.Equals(value))
            {
                return;
            }

            _opacity = value;
            Runtime.Ui.MarkRedraw();
        }
    }

    public bool ActiveInHierarchy { get; internal set; }

    /// <summary>False once the runtime has carried out the node's destruction.</summary>
    public bool IsAlive => !IsDestroyed;

    internal bool IsDestroyed { get; set; }

    /// <summary>True once destruction is asked for; the object goes at the end of the frame.</summary>
    public bool IsDestroyQueued { get; internal set; }

    internal Scene? OwnerScene { get; set; }

    internal bool PersistentRoot { get; set; }

    /// <summary>A node being assembled (a copy, a template) counts as inactive until it is released.</summary>
    internal bool Staged { get; set; }

    /// <summary>Bumped on any change that can move what is drawn: visibility, order, children.</summary>
    internal int TreeVersion { get; set; }

    public int SiblingIndex
    {
        get => Parent is not null ? Parent._children.IndexOf(this) : RootList()?.IndexOf(this) ?? 0;
        set
        {
            List<Node>? list = Parent?._children ?? RootList();
            if (list is null)
            {
                return;
            }

            int from = list.IndexOf(this);
            int to = Math.Clamp(value, 0, list.Count - 1);
            if (from < 0 || from == to)
            {
                return;
            }

            list.RemoveAt(from);
            list.Insert(to, this);
            Runtime.NotifyTreeChanged(Parent ?? this);
        }
    }

    public void SetAsFirstSibling() => SiblingIndex = 0;

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;

    public Node GetChild(int index) => _children[index];

    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed)
        {
            return;
        }

        _activeSelf = active;
        Runtime.Lifecycle.RefreshActivation(this);
        Runtime.NotifyTreeChanged(this);
    }

    internal void SetActiveFlagOnly(bool active) => _activeSelf = active;

    /// <summary>Creates a child at the end of the child list (on top of its siblings).</summary>
    public Node CreateChild(string name) => Runtime.CreateNode(name, this);

    /// <summary>Moves this node under another parent (null makes it a root of its current scene).</summary>
    public void SetParent(Node? parent, int index = -1)
    {
        if (IsDestroyed)
        {
            return;
        }

        for (Node? up = parent; up is not null; up = up.Parent)
        {
            if (up == this)
            {
                throw new InvalidOperationException($"Cannot put \"{Name}\" under its own descendant \"{parent!.Name}\".");
            }
        }

        if (parent is not null && parent.Runtime != Runtime)
        {
            throw new InvalidOperationException("A node cannot move to another runtime's tree.");
        }

        Node? oldParent = Parent;
        Scene? scene = Scene;
        bool persistent = IsPersistent;
        DetachFromParent();
        if (parent is null)
        {
            if (persistent)
            {
                Runtime.AddPersistentRoot(this);
            }
            else
            {
                Runtime.AddRoot(this, scene);
            }
        }
        else
        {
            Parent = parent;
            if (index < 0 || index > parent._children.Count)
            {
                parent._children.Add(this);
            }
            else
            {
                parent._children.Insert(index, this);
            }
        }

        Runtime.Lifecycle.RefreshActivation(this);
        Runtime.NotifyTreeChanged(oldParent ?? this);
        Runtime.NotifyTreeChanged(this);
    }

    internal void DetachFromParent()
    {
        if (Parent is not null)
        {
            Parent._children.Remove(this);
            Parent = null;
        }
        else
        {
            Runtime.RemoveRoot(this);
        }
    }

    internal List<Node>? RootList() => Runtime.RootListOf(this);

    public T AddComponent<T>()
        where T : Component, new() => AddComponent(new T());

    /// <summary>Adds a component built by the caller, so authoring code can set its fields first.</summary>
    public T AddComponent<T>(T component)
        where T : Component
    {
        ArgumentNullException.ThrowIfNull(component);
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"\"{Name}\" has been destroyed; add components to a live node.");
        }

        if (component.IsAlive)
        {
            throw new InvalidOperationException($"{component.GetType().Name} already sits on \"{component.Node.Name}\"; create a new one instead.");
        }

        component.Attach(this);
        _components.Add(component);
        Runtime.Lifecycle.ComponentAdded(component);
        return component;
    }

    internal void RemoveComponentEntry(Component component) => _components.Remove(component);

    public T? GetComponent<T>()
        where T : class
    {
        foreach (Component component in _components)
        {
            if (!component.IsDestroyed && component is T match)
            {
                return match;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        T? found = GetComponent<T>();
        component = found!;
        return found is not null;
    }

    public void GetComponents<T>(List<T> results)
        where T : class
    {
        foreach (Component component in _components)
        {
            if (!component.IsDestroyed && component is T match)
            {
                results.Add(match);
            }
        }
    }

    /// <summary>This node's component of the type, else the first found depth-first among its descendants.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !Staged)
        {
            return null;
        }

        T? own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        foreach (Node child in _children)
        {
            T? found = child.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !Staged)
        {
            return;
        }

        GetComponents(results);
        foreach (Node child in _children)
        {
            child.GetComponentsInChildren(results, includeInactive);
        }
    }

    public T? GetComponentInParent<T>()
        where T : class
    {
        for (Node? node = this; node is not null; node = node.Parent)
        {
            T? found = node.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>The first descendant with this name, depth-first; a path "a/b" walks direct children.</summary>
    public Node? Find(string nameOrPath)
    {
        if (nameOrPath.Contains('/', StringComparison.Ordinal))
        {
            Node? node = this;
            foreach (string part in nameOrPath.Split('/'))
            {
                node = node?._children.FirstOrDefault(c => c.Name == part);
            }

            return node;
        }

        foreach (Node child in _children)
        {
            if (child.Name == nameOrPath)
            {
                return child;
            }

            Node? deeper = child.Find(nameOrPath);
            if (deeper is not null)
            {
                return deeper;
            }
        }

        return null;
    }

    /// <summary>Asks the runtime to destroy this node and its descendants at the end of the frame.</summary>
    public void Destroy() => Runtime.Destroy(this);

    public override string ToString() => Name;
}
