using Platform;
using VorlaGameManager;
using VorlaScreenOrientationManager;

namespace TimesTablesApp.Screens;

/// <summary>
/// What every scene carries so that any of them can be the first: the loader, the music object, the popup
/// manager and the orientation watcher.
/// </summary>
public static class Shell
{
    public static void AddPersistentObjects(Scene scene, PendingClip music)
    {
        scene.CreateRoot("Game_Manager").AddComponent(new Game_Manager());
        Node musicObject = scene.CreateRoot("Music");
        musicObject.AddComponent(new MusicManager());
        musicObject.AddComponent(new MusicSource { Pending = music });
        Popups.AddManager(scene);

        // The watcher lives across scenes; a scene loaded later must not bring a second object along.
        if (!ScreenOrientationManager.IsInitialized)
        {
            scene.CreateRoot("ScreenOrientationManager").AddComponent(new ScreenOrientationManager());
        }
    }
}
