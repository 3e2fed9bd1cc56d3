using Platform;

namespace VorlaGameManager;

/// <summary>Base of scene-specific managers: records the scene when it starts and moves on to the next one when it ends.</summary>
public class LevelManager : Component
{
    public SceneManager.Scenes m_CurrentScene;
    public SceneManager.Scenes m_NextScene;

    protected override void OnStarted() => StartUp();

    public virtual void StartUp()
    {
        if (Game_Manager.Instance is { IsAlive: true } manager)
        {
            m_CurrentScene = manager.SceneManager.ActiveScene;
        }
    }

    public virtual void End()
    {
        if (Game_Manager.Instance is not { IsAlive: true } manager)
        {
            Runtime.Log.Error("LevelManager.End needs the persistent Game_Manager; none is loaded.", this);
            return;
        }

        manager.SceneManager.ActiveScene = m_NextScene;
    }
}
