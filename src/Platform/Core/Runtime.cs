using Platform.Storage;

namespace Platform.Core;

/// <summary>What the runtime is built from; everything has a headless default.</summary>
public sealed class RuntimeOptions
{
    public IFrameClock Clock { get; init; } = new FixedStepClock();

    public ILogSink LogSink { get; init; } = new ConsoleLogSink();

    public IRandomSource Random { get; init; } = new SystemRandom();

    public IPreferenceStore Preferences { get; init; } = new MemoryPreferenceStore();

    public AppInfo AppInfo { get; init; } = new("0.0.0", System.Runtime.InteropServices.RuntimeInformation.OSDescription);

    public IAudioDevice Audio { get; init; } = new SilentAudioDevice();

    public ISpeechDevice Speech { get; init; } = new SilentSpeechDevice();

    /// <summary>Carries out HTTP transfers; tests give a loopback or scripted one.</summary>
    public IHttpClient Http { get; init; } = SystemHttpClient.Shared;
}

/// <summary>Extra work the runtime runs at fixed points of each frame (the audio device's feeding, tools).</summary>
public interface IFrameStage
{
    /// <summary>Runs after the main-thread queue is drained, before components start.</summary>
    void BeforeUpdate();

    /// <summary>Runs after routines resume, before layout and drawing.</summary>
    void AfterUpdate();
}

/// <summary>
/// The component runtime. One frame, in order: game time advances; input is sampled; queued main-thread
/// work runs; components that must start, start; updates run; routines resume; layout and drawing run;
/// destructions and scene loads asked for during the frame are carried out.
/// </summary>
public sealed class Runtime : IDisposable
{
    private readonly List<Scene> _loaded = new();
    private readonly List<Node> _persistentRoots = new();
    private readonly List<Node> _destroyNodes = new();
    private readonly List<Component> _destroyComponents = new();
    private readonly List<(SceneDefinition Scene, LoadMode Mode)> _loadRequests = new();
    private readonly List<SceneUnload> _unloadRequests = new();
    private readonly List<IFrameStage> _stages = new();
    private Scene? _active;
    private Scene? _building;
    private Scene? _scratchScene;
    private bool _disposed;

    private bool _stepping;

    [ThreadStatic]
    private static Runtime? t_current;

    public Runtime(RuntimeOptions? options = null)
    {
        t_current = this;
        options ??= new RuntimeOptions();
        Clock = options.Clock;
        Log = new Log(options.LogSink);
        Random = options.Random;
        Preferences = options.Preferences;
        AppInfo = options.AppInfo;
        Audio = options.Audio;
        Speech = options.Speech;
        Http = new Http(options.Http, MainThread);
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
        Ui = new UiSystem(this);
    }

    private TweenRunner? _tweens;

    /// <summary>
    /// The runtime that stepped last on this thread (or was made current, or was created last): the one
    /// whose objects the class-level accessors of single components resolve to.
    /// </summary>
    public static Runtime? Current => t_current is { _disposed: false } current ? current : null;

    /// <summary>Values kept per runtime, see <see cref="RuntimeLocal{T}"/>.</summary>
    internal Dictionary<object, object> Locals { get; } = new();

    /// <summary>Makes this runtime the current one on this thread until another steps or is made current.</summary>
    public void MakeCurrent()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        t_current = this;
    }

    /// <summary>The runtime's tweens, hooked into the frame loop on first use.</summary>
    public TweenRunner Tweens => _tweens ??= new TweenRunner(this);

    /// <summary>Input, layout, focus and drawing of the screens.</summary>
    public UiSystem Ui { get; }

    public Screen Screen => Ui.Screen;

    public IFrameClock Clock { get; }

    public FrameTime Time { get; } = new();

    public Log Log { get; }

    public IRandomSource Random { get; }

    public IPreferenceStore Preferences { get; }

    public AppInfo AppInfo { get; }

    public IAudioDevice Audio { get; }

    public ISpeechDevice Speech { get; }

    /// <summary>Requests whose continuations run on the main thread, in the frame's queue-draining step.</summary>
    public Http Http { get; }

    public SceneRegistry Scenes { get; } = new();

    public MainThreadQueue MainThread { get; } = new();

    internal Lifecycle Lifecycle { get; }

    internal RoutineScheduler Routines { get; }

    /// <summary>Raised after a scene load has been carried out, with the new scene.</summary>
    public GameEvent<Scene> SceneLoaded { get; } = new();

    public int LoadedSceneCount => _loaded.Count;

    public Scene? ActiveScene => _active;

    /// <summary>The active scene's build index, or -1 when no registered scene is loaded.</summary>
    public int ActiveSceneBuildIndex => _active?.BuildIndex ?? -1;

    public IReadOnlyList<Scene> LoadedScenes => _loaded;

    public IReadOnlyList<Node> PersistentRoots => _persistentRoots;

    /// <summary>Bumped whenever the tree changes in a way that can change what is drawn or hit.</summary>
    public int TreeVersion { get; private set; }

    /// <summary>Bumped whenever a component starts or stops being active and enabled, or is destroyed.</summary>
    internal int ComponentStateVersion { get; set; }

    public void AddStage(IFrameStage stage) => _stages.Add(stage);

    /// <summary>Runs one frame.</summary>
    public void Step()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        t_current = this;
        _stepping = true;
        try
        {
            StepFrame();
        }
        finally
        {
            _stepping = false;
        }
    }

    private void StepFrame()
    {
        Time.Advance(Clock.NextDelta());

        // Stages are called directly, not through delegates, so a steady frame allocates nothing.
        try
        {
            Ui.BeforeUpdate();
        }
        catch (Exception ex)
        {
            Log.Error($"The input stage failed: {ex}");
        }

        for (int i = 0; i < _stages.Count; i++)
        {
            try
            {
                _stages[i].BeforeUpdate();
            }
            catch (Exception ex)
            {
                Log.Error($"{_stages[i].GetType().Name} failed before the updates: {ex}");
            }
        }

        MainThread.Drain(Log);
        Lifecycle.StartPhase();
        Lifecycle.UpdatePhase();
        Routines.ResumePhase();
        for (int i = 0; i < _stages.Count; i++)
        {
            try
            {
                _stages[i].AfterUpdate();
            }
            catch (Exception ex)
            {
                Log.Error($"{_stages[i].GetType().Name} failed after the updates: {ex}");
            }
        }

        try
        {
            Ui.AfterUpdate();
        }
        catch (Exception ex)
        {
            Log.Error($"The layout and drawing stage failed: {ex}");
        }

        EndOfFrame();
    }

    /// <summary>
    /// Carries out, now, the scene loads and destructions asked for since the last frame, as the end of a frame
    /// would; for a program that wants its first frame to show its first scene. Only between frames.
    /// </summary>
    public void ApplyPendingChanges()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_stepping)
        {
            throw new InvalidOperationException($"{nameof(ApplyPendingChanges)} runs between frames; during a frame the changes are carried out at its end.");
        }

        t_current = this;
        EndOfFrame();
    }

    /// <summary>Runs frames until the given amount of game time has passed (at least one frame).</summary>
    public void StepSeconds(double seconds)
    {
        double until = Time.Time + seconds - 1e-9;
        do
        {
            Step();
        }
        while (Time.Time < until && Time.TimeScale > 0);
    }

    public void StepFrames(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Step();
        }
    }

    // ---- objects ----

    /// <summary>
    /// Creates an object. Without a parent it becomes a root of the scene being built, else of the
    /// active scene (a scratch scene when none is loaded).
    /// </summary>
    public Node CreateNode(string name, Node? parent = null)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var node = new Node(this, name);
        if (parent is not null)
        {
            if (parent.IsDestroyed)
            {
                throw new InvalidOperationException($"\"{parent.Name}\" has been destroyed; create \"{name}\" under a live parent.");
            }

            node.SetParent(parent);
        }
        else
        {
            AddRoot(node, _building ?? _active ?? ScratchScene());
            Lifecycle.RefreshActivation(node);
        }

        return node;
    }

    internal Node CreateRootIn(Scene scene, string name)
    {
        var node = new Node(this, name);
        AddRoot(node, scene);
        Lifecycle.RefreshActivation(node);
        return node;
    }

    private Scene ScratchScene()
    {
        if (_scratchScene is null || !_scratchScene.IsLoaded)
        {
            _scratchScene = new Scene(this, "(untitled)", -1) { IsLive = true };
            _loaded.Add(_scratchScene);
            _active ??= _scratchScene;
        }

        return _scratchScene;
    }

    internal void AddRoot(Node node, Scene? scene)
    {
        scene ??= _building ?? _active ?? ScratchScene();
        node.OwnerScene = scene;
        node.PersistentRoot = false;
        scene.Roots.Add(node);
    }

    internal void AddPersistentRoot(Node node)
    {
        node.OwnerScene = null;
        node.PersistentRoot = true;
        _persistentRoots.Add(node);
    }

    internal void RemoveRoot(Node node)
    {
        if (node.PersistentRoot)
        {
            _persistentRoots.Remove(node);
        }
        else
        {
            node.OwnerScene?.Roots.Remove(node);
        }

        node.OwnerScene = null;
        node.PersistentRoot = false;
    }

    internal List<Node>? RootListOf(Node root) =>
        root.PersistentRoot ? _persistentRoots : root.OwnerScene?.Roots;

    /// <summary>Keeps an object (its root, with everything under it) alive across scene loads.</summary>
    public void MarkPersistent(Node node)
    {
        Node root = node.Root;
        if (root.IsDestroyed || root.PersistentRoot)
        {
            return;
        }

        RemoveRoot(root);
        AddPersistentRoot(root);
        Lifecycle.RefreshActivation(root);
    }

    /// <summary>Destroys the object and its descendants at the end of the frame.</summary>
    public void Destroy(Node? node)
    {
        if (node is null || node.IsDestroyed || node.IsDestroyQueued)
        {
            return;
        }

        node.IsDestroyQueued = true;
        _destroyNodes.Add(node);
    }

    /// <summary>Removes the component from its object at the end of the frame.</summary>
    public void Destroy(Component? component)
    {
        if (component is null || !component.IsAlive || component.IsDestroyQueued)
        {
            return;
        }

        component.IsDestroyQueued = true;
        _destroyComponents.Add(component);
    }

    internal void NotifyTreeChanged(Node node)
    {
        node.TreeVersion++;
        TreeVersion++;
        Ui.MarkRedraw();
    }

    /// <summary>Bumped whenever a layout rectangle changes; the layout pass runs only when it moved.</summary>
    public int LayoutVersion { get; private set; }

    internal void NotifyLayoutChanged(Node node)
    {
        LayoutVersion++;
        Ui.MarkRedraw();
    }

    /// <summary>Every root, persistent ones first, then each loaded scene's in load order.</summary>
    public IEnumerable<Node> AllRoots()
    {
        foreach (Node root in _persistentRoots)
        {
            yield return root;
        }

        foreach (Scene scene in _loaded)
        {
            foreach (Node root in scene.Roots)
            {
                yield return root;
            }
        }
    }

    /// <summary>The first live component of the type among the loaded scenes, inactive objects included.</summary>
    public T? FindFirst<T>()
        where T : class
    {
        foreach (Node root in AllRoots())
        {
            T? found = root.GetComponentInChildren<T>(includeInactive: true);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Every live component of the type among the loaded scenes.</summary>
    public List<T> FindAll<T>(bool includeInactive = true)
        where T : class
    {
        var results = new List<T>();
        foreach (Node root in AllRoots())
        {
            root.GetComponentsInChildren(results, includeInactive);
        }

        return results;
    }

    /// <summary>How many live objects carry a component of the type (objects waiting for destruction still count).</summary>
    public int CountLive<T>()
        where T : class
    {
        int count = 0;
        foreach (Node root in AllRoots())
        {
            count += CountIn<T>(root);
        }

        return count;
    }

    private static int CountIn<T>(Node node)
        where T : class
    {
        int count = node.GetComponent<T>() is not null ? 1 : 0;
        foreach (Node child in node.Children)
        {
            count += CountIn<T>(child);
        }

        return count;
    }

    /// <summary>A deep copy of an object with its components, references inside the copy pointing into the copy.</summary>
    public Node Clone(Node original, Node? parent = null) => CloneMap.CloneTree(this, original, parent);

    // ---- scenes ----

    /// <summary>Asks for a scene load at the end of the frame. An unknown name is logged as an error and changes nothing.</summary>
    public bool LoadScene(string name, LoadMode mode = LoadMode.Single)
    {
        SceneDefinition? definition = Scenes.Find(name);
        if (definition is null)
        {
            Log.Error($"Cannot load scene \"{name}\": no scene of that name is registered. The current scenes stay.");
            return false;
        }

        _loadRequests.Add((definition, mode));
        return true;
    }

    /// <summary>Asks for a scene load by build index; an index that is not registered is logged and changes nothing.</summary>
    public bool LoadScene(int buildIndex, LoadMode mode = LoadMode.Single)
    {
        SceneDefinition? definition = Scenes.Find(buildIndex);
        if (definition is null)
        {
            Log.Error($"Cannot load scene with build index {buildIndex}: only {Scenes.Count} scenes are registered (0 to {Scenes.Count - 1}). The current scenes stay.");
            return false;
        }

        _loadRequests.Add((definition, mode));
        return true;
    }

    /// <summary>Starts unloading a loaded scene; it is gone by the end of the frame.</summary>
    public SceneUnload? UnloadSceneAsync(string name)
    {
        Scene? scene = _loaded.FirstOrDefault(s => s.Name == name && _unloadRequests.All(u => u.Scene != s));
        if (scene is null)
        {
            Log.Error($"Cannot unload scene \"{name}\": it is not loaded.");
            return null;
        }

        var operation = new SceneUnload(scene);
        _unloadRequests.Add(operation);
        return operation;
    }

    private void EndOfFrame()
    {
        // Destruction hooks may ask for more destruction; a cap keeps a runaway chain from hanging the loop.
        for (int round = 0; round < 16 && (_destroyNodes.Count > 0 || _destroyComponents.Count > 0); round++)
        {
            Component[] components = _destroyComponents.ToArray();
            _destroyComponents.Clear();
            foreach (Component c in components)
            {
                c.IsDestroyQueued = false;
                Lifecycle.DestroyComponentNow(c);
            }

            Node[] nodes = _destroyNodes.ToArray();
            _destroyNodes.Clear();
            foreach (Node n in nodes)
            {
                n.IsDestroyQueued = false;
                Lifecycle.DestroyNodeNow(n);
            }
        }

        if (_unloadRequests.Count > 0)
        {
            SceneUnload[] unloads = _unloadRequests.ToArray();
            _unloadRequests.Clear();
            foreach (SceneUnload unload in unloads)
            {
                UnloadNow(unload.Scene);
                unload.IsDone = true;
                unload.Completed.Raise();
            }
        }

        if (_loadRequests.Count > 0)
        {
            var loads = _loadRequests.ToArray();
            _loadRequests.Clear();
            foreach (var (definition, mode) in loads)
            {
                LoadNow(definition, mode);
            }
        }
    }

    private void UnloadNow(Scene scene)
    {
        foreach (Node root in scene.Roots.ToArray())
        {
            Lifecycle.DestroyNodeNow(root);
        }

        scene.IsLoaded = false;
        scene.IsLive = false;
        _loaded.Remove(scene);
        if (_active == scene)
        {
            _active = _loaded.LastOrDefault(s => s.BuildIndex >= 0) ?? _loaded.LastOrDefault();
        }
    }

    private void LoadNow(SceneDefinition definition, LoadMode mode)
    {
        if (mode == LoadMode.Single)
        {
            foreach (Scene old in _loaded.ToArray())
            {
                UnloadNow(old);
            }

            // Whatever paused the old scene, the new one starts at normal speed.
            Time.TimeScale = 1f;
        }

        var scene = new Scene(this, definition.Name, definition.BuildIndex);
        _loaded.Add(scene);
        if (mode == LoadMode.Single || _active is null || _active == _scratchScene)
        {
            _active = scene;
        }

        Scene? outer = _building;
        _building = scene;
        try
        {
            definition.Build(scene);
        }
        catch (Exception ex)
        {
            Log.Error($"Building scene \"{definition.Name}\" failed: {ex}");
        }
        finally
        {
            _building = outer;
        }

        scene.IsLive = true;
        foreach (Node root in scene.Roots.ToArray())
        {
            Lifecycle.RefreshActivation(root);
        }

        TreeVersion++;
        Ui.MarkRedraw();
        SceneLoaded.Raise(scene);
    }

    /// <summary>Destroys every object at once, telling each component; the runtime cannot be used afterwards.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        foreach (Node root in AllRoots().ToArray())
        {
            Lifecycle.DestroyNodeNow(root);
        }

        _loaded.Clear();
        _persistentRoots.Clear();
        Locals.Clear();
        _disposed = true;
        if (t_current == this)
        {
            t_current = null;
        }
    }
}
