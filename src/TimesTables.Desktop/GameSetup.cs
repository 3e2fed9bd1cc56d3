using Platform;
using TimesTables.Desktop.Assets;
using TimesTables.Desktop.Screens;
using VorlaStandardClasses;

namespace TimesTables.Desktop;

/// <summary>Registers the game's scenes (Splash 0, Menu 1, Game 2) and loads the first.</summary>
public static class GameSetup
{
    public static void Install(Runtime runtime, DesktopServices services)
    {
        runtime.Ui.Attach(services.Input, services.Renderer, services.Text);
        VorlaDebug.UseLog(runtime.Log);
        AudioClip music = Tune.Create();
        Register(runtime, music);
        runtime.LoadScene("Splash");
    }

    /// <summary>The scene registry alone, shared with headless tests.</summary>
    public static void Register(Runtime runtime, AudioClip music)
    {
        runtime.Scenes.Register("Splash", scene => SplashScreen.Build(scene, music));
        runtime.Scenes.Register("Menu", scene => MenuScreen.Build(scene, music));
        runtime.Scenes.Register("Game", scene => GameScreen.Build(scene, music));
    }
}
