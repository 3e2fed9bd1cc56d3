using System.Collections;
using Platform;
using VorlaGameManager;

/// <summary>Switches to a configured scene after a delay in game time, at start or when asked.</summary>
public class ChangeScene : Component
{
    public float m_TimeToWait;
    public SceneManager.Scenes m_SceneToSwapTo = SceneManager.Scenes.Menu;
    public bool m_ChangeOnStart;

    protected override void OnStarted()
    {
        if (m_ChangeOnStart)
        {
            StartRoutine(StartNextScene());
        }
    }

    /// <summary>Starts the delayed switch; each call starts another.</summary>
    public void Change_Scene() => StartRoutine(StartNextScene());

    private IEnumerator StartNextScene()
    {
        yield return Wait.Seconds(m_TimeToWait);
        if (Game_Manager.Instance is not { IsAlive: true } manager)
        {
            Runtime.Log.Error($"ChangeScene cannot switch to {m_SceneToSwapTo}: the persistent Game_Manager is not loaded.", this);
            yield break;
        }

        manager.SceneManager.ActiveScene = m_SceneToSwapTo;
    }
}
