using Platform;
using VorlaGameManager;

namespace TimesTablesApp.Screens;

/// <summary>What every scene carries so that any of them can be the first: the loader and the music object.</summary>
public static class Shell
{
    public static void AddPersistentObjects(Scene scene, PendingClip music)
    {
        scene.CreateRoot("Game_Manager").AddComponent(new Game_Manager());
        Node musicObject = scene.CreateRoot("Music");
        musicObject.AddComponent(new MusicManager());
        musicObject.AddComponent(new MusicSource { Pending = music });
        Popups.AddManager(scene);
    }
}
