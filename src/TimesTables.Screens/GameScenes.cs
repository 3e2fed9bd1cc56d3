using Platform;
using TimesTablesApp.Assets;

namespace TimesTablesApp.Screens;

/// <summary>How a runtime becomes the game: the scene registry (Splash 0, Menu 1, Game 2, Mastery 3, Players 4) and the first scene.</summary>
public static class GameScenes
{
    /// <summary>The developer screen with one of every control; it joins the registry only when asked for.</summary>
    public const string Widgets = "Widgets";

    /// <summary>The scenes a run may start on, as they are registered.</summary>
    public static readonly IReadOnlyList<string> StartScenes = ["Splash", "Menu", "Game", "Mastery", PlayersScreen.SceneName, Widgets];

    /// <summary>The registered name of a start scene written in any case, or null when there is none of that name.</summary>
    public static string? StartScene(string name) =>
        StartScenes.FirstOrDefault(scene => string.Equals(scene, name.Trim(), StringComparison.OrdinalIgnoreCase));

    /// <summary>The scene registry alone; the music plays from whichever scene is up when it arrives.</summary>
    public static void Register(Runtime runtime, PendingClip music)
    {
        runtime.Scenes.Register("Splash", scene => SplashScreen.Build(scene, music));
        runtime.Scenes.Register("Menu", scene => MenuScreen.Build(scene, music));
        runtime.Scenes.Register("Game", scene => GameScreen.Build(scene, music));
        runtime.Scenes.Register(MasteryScreen.SceneName, scene => MasteryScreen.Build(scene, music));
        runtime.Scenes.Register(PlayersScreen.SceneName, scene => PlayersScreen.Build(scene, music));
    }

    /// <summary>
    /// Sets the runtime up as the program does and asks for the first scene (the opening screen unless
    /// <paramref name="firstScene"/> names another; "widgets" is the developer screen). When no music is
    /// given the tune is synthesised on a worker thread once sound is on, and starts when it is ready: making
    /// it takes longer than a frame, and the first frame should not wait for it.
    /// </summary>
    public static void Start(Runtime runtime, string? firstScene = null, AudioClip? music = null) =>
        Start(runtime, firstScene, music is null ? PendingClip.MakeWhenRequested(Tune.Name, Tune.Create) : PendingClip.Ready(music));

    /// <summary>As <see cref="Start(Runtime, string?, AudioClip?)"/>, with music that arrives when it is ready.</summary>
    public static void Start(Runtime runtime, string? firstScene, PendingClip music)
    {
        // Sound starts off, and a child may never turn it on: the tune and the cues are made the first time it is.
        IReadOnlyDictionary<SoundCue, PendingClip> cues = Chimes.For(runtime);
        SoundSetting.WhenFirstOn(runtime, () =>
        {
            music.Request(runtime);
            foreach (PendingClip cue in cues.Values)
            {
                cue.Request(runtime);
            }
        });

        // Before any scene exists, so the stored sound setting and language hold from the first frame, music included.
        SoundSetting.Apply(runtime);
        GameLanguage.Attach(runtime);
        GameSound.Attach(runtime, cues);
        SceneReporter.Attach(runtime);
        Register(runtime, music);
        string first = (string.IsNullOrEmpty(firstScene) ? null : StartScene(firstScene)) ?? "Splash";

        // Kept out of the registry otherwise, so the game's build order stays 0 to 4.
        if (first == Widgets)
        {
            runtime.Scenes.Register(Widgets, WidgetsScreen.Build);
        }

        runtime.LoadScene(first);
    }

    /// <summary>Reports "scene NAME" once the new scene's components have started and updated, so the scene is ready for input.</summary>
    private sealed class SceneReporter : IFrameStage
    {
        private readonly Runtime _runtime;
        private string? _pending;

        private SceneReporter(Runtime runtime) => _runtime = runtime;

        public static void Attach(Runtime runtime)
        {
            var reporter = new SceneReporter(runtime);
            runtime.SceneLoaded.Add(scene => reporter._pending = scene.Name);
            runtime.AddStage(reporter);
        }

        public void BeforeUpdate()
        {
        }

        public void AfterUpdate()
        {
            if (_pending is { } name)
            {
                _pending = null;
                GameEvents.Report(_runtime, "scene " + name);
            }
        }
    }
}
