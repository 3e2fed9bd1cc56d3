namespace Platform.Scenes;

public enum LoadMode
{
    /// <summary>Replaces every loaded scene; persistent objects stay.</summary>
    Single = 0,

    /// <summary>Adds the scene beside those already loaded.</summary>
    Additive = 1,
}

/// <summary>A registered scene: a name, a build index and the function that builds its objects.</summary>
public sealed class SceneDefinition
{
    internal SceneDefinition(string name, int buildIndex, Action<Scene> build)
    {
        Name = name;
        BuildIndex = buildIndex;
        Build = build;
    }

    public string Name { get; }

    public int BuildIndex { get; }

    internal Action<Scene> Build { get; }
}

/// <summary>A loaded scene and its root objects.</summary>
public sealed class Scene
{
    internal Scene(Runtime runtime, string name, int buildIndex)
    {
        Runtime = runtime;
        Name = name;
        BuildIndex = buildIndex;
    }

    public Runtime Runtime { get; }

    public string Name { get; }

    public int BuildIndex { get; }

    public bool IsLoaded { get; internal set; } = true;

    /// <summary>False while the scene is being built: its objects wait to be created until it is complete.</summary>
    internal bool IsLive { get; set; }

    internal List<Node> Roots { get; } = new();

    public IReadOnlyList<Node> RootNodes => Roots;

    /// <summary>Creates a root object of this scene.</summary>
    public Node CreateRoot(string name) => Runtime.CreateRootIn(this, name);

    public override string ToString() => $"{Name} (#{BuildIndex})";
}

/// <summary>The scenes of the game, by name and by build index (their order of registration).</summary>
public sealed class SceneRegistry
{
    private readonly List<SceneDefinition> _scenes = new();

    public int Count => _scenes.Count;

    public SceneDefinition Register(string name, Action<Scene> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        if (_scenes.Any(s => s.Name == name))
        {
            throw new InvalidOperationException($"A scene named \"{name}\" is already registered.");
        }

        var definition = new SceneDefinition(name, _scenes.Count, build);
        _scenes.Add(definition);
        return definition;
    }

    public SceneDefinition? Find(string name) => _scenes.FirstOrDefault(s => s.Name == name);

    public SceneDefinition? Find(int buildIndex) =>
        buildIndex >= 0 && buildIndex < _scenes.Count ? _scenes[buildIndex] : null;
}

/// <summary>An unload in progress; done at the end of the frame it was asked in.</summary>
public sealed class SceneUnload
{
    internal SceneUnload(Scene scene) => Scene = scene;

    public Scene Scene { get; }

    public bool IsDone { get; internal set; }

    public GameEvent Completed { get; } = new();
}
