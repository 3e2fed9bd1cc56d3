using Platform;

namespace VorlaGameManager;

/// <summary>Loads, unloads and replaces the game's scenes by name, and remembers the scene last chosen.</summary>
public class SceneManager
{
    private readonly Runtime m_Runtime;
    private Scenes m_Scene;

    public SceneManager(Runtime runtime) => m_Runtime = runtime;

    public enum Scenes
    {
        /// <summary>No scene of the game; what <see cref="ActiveScene"/> reads before the first change.</summary>
        None = 0,
        Splash = 1,
        Menu = 2,
        Game = 3,
        Mastery = 4,
        Players = 5,
    }

    public LoadMode SceneLoadingMode { get; set; } = LoadMode.Single;

    /// <summary>The scene last requested here; setting it records the value first, then loads that scene.</summary>
    public Scenes ActiveScene
    {
        get => m_Scene;
        set
        {
            m_Scene = value;
            load_scene(value);
        }
    }

    public void load_scene(string p_SceneToLoad) => m_Runtime.LoadScene(p_SceneToLoad, SceneLoadingMode);

    public void load_scene(Scenes p_SceneToLoad) => load_scene(p_SceneToLoad.ToString());

    /// <summary>Starts unloading the scene when more than one is loaded; with one loaded it does nothing.</summary>
    public void unload_scene(string p_SceneToUnload)
    {
        if (m_Runtime.LoadedSceneCount > 1)
        {
            m_Runtime.UnloadSceneAsync(p_SceneToUnload);
        }
    }

    public void unload_scene(Scenes p_SceneToUnload) => unload_scene(p_SceneToUnload.ToString());

    public void replace_scene(string p_SceneToSwapTo, string p_SceneToRemove)
    {
        load_scene(p_SceneToSwapTo);
        unload_scene(p_SceneToRemove);
    }

    public void replace_scene(Scenes p_SceneToSwapTo, Scenes p_SceneToRemove) =>
        replace_scene(p_SceneToSwapTo.ToString(), p_SceneToRemove.ToString());
}
