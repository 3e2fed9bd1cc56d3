using RuntimeKit;
using Platform;
using VorlaGameManager;
using VorlaStandardClasses;

namespace GameTests.Shell;

/// <summary>A headless runtime with the three scenes of the game, each carrying what its real counterpart carries.</summary>
internal sealed class ShellHarness : IDisposable
{
    public ShellHarness(Action<Scene>? menuExtras = null)
    {
        Audio = new SilentAudioDevice();
        Runtime = TestRuntime.Start(LogSink, seed: 7, audio: Audio);
        Runtime.Scenes.Register("Splash", scene =>
        {
            AddShared(scene);
            scene.CreateRoot("Ident").AddComponent(new IdentManager { menuId = 1 });
        });
        Runtime.Scenes.Register("Menu", scene =>
        {
            AddShared(scene);
            menuExtras?.Invoke(scene);
        });
        Runtime.Scenes.Register("Game", scene =>
        {
            AddShared(scene);
            scene.CreateRoot("Leave").AddComponent(new ChangeScene { m_SceneToSwapTo = SceneManager.Scenes.Menu, m_TimeToWait = 0.5f });
        });
    }

    public AudioClip Tune { get; } = new("tune", new float[100], 1000);

    public SilentAudioDevice Audio { get; }

    public RecordingLogSink LogSink { get; } = new();

    public Runtime Runtime { get; }

    public IEnumerable<string> Errors => LogSink.Messages(LogLevel.Error);

    // Every scene carries its own loader and music object, so any scene can be started first.
    private void AddShared(Scene scene)
    {
        scene.CreateRoot("GameManager").AddComponent(new Game_Manager());
        Node music = scene.CreateRoot("Music");
        music.AddComponent(new MusicManager());
        music.AddComponent(new MusicSource { Clip = Tune });
        scene.CreateRoot("Watcher").AddComponent(new TestWatcher());
    }

    public void Dispose() => Runtime.Dispose();
}

/// <summary>A persistent single-instance component like the popup manager and orientation watcher.</summary>
internal sealed class TestWatcher : Singleton<TestWatcher>
{
    protected override void OnCreated()
    {
        base.OnCreated();
        KeepAcrossScenes();
    }
}
