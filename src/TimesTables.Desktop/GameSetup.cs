using Platform;
using TimesTablesApp.Assets;
using TimesTablesApp.Screens;
using VorlaStandardClasses;

namespace TimesTablesApp;

/// <summary>Registers the game's scenes (Splash 0, Menu 1, Game 2) and loads the first.</summary>
public static class GameSetup
{
    public static void Install(Runtime runtime, DesktopServices services)
    {
        runtime.Ui.Attach(services.Input, services.Renderer, services.Text);
        VorlaDebug.UseLog(runtime.Log);

        // Before any scene exists, so the stored sound setting holds from the splash's first frame, music included.
        SoundSetting.Apply(runtime);
        DesktopOptions options = services.Options;
        if (!options.SafeInset.IsNone)
        {
            SafeInset inset = options.SafeInset;
            runtime.Screen.SetSimulatedInset(inset.Top, inset.Right, inset.Bottom, inset.Left);
        }

        if (options.LayoutDumpPath is { Length: > 0 } dumpPath)
        {
            LayoutDump.Attach(runtime, dumpPath);
        }

        AudioClip music = Tune.Create();
        Register(runtime, music);
        string first = options.StartScreen switch
        {
            null or "" => "Splash",
            string name => name,
        };

        // The developer screen joins the registry only when asked for, so the game's build order stays 0 to 2.
        if (first == "widgets")
        {
            runtime.Scenes.Register("Widgets", WidgetsScreen.Build);
            first = "Widgets";
        }

        if (!runtime.LoadScene(first))
        {
            runtime.LoadScene("Splash");
        }
    }

    /// <summary>The scene registry alone, shared with headless tests.</summary>
    public static void Register(Runtime runtime, AudioClip music)
    {
        runtime.Scenes.Register("Splash", scene => SplashScreen.Build(scene, music));
        runtime.Scenes.Register("Menu", scene => MenuScreen.Build(scene, music));
        runtime.Scenes.Register("Game", scene => GameScreen.Build(scene, music));
    }
}
