using Platform;

namespace VorlaGameManager;

/// <summary>The one persistent component that owns the scene loader; a copy brought by a later scene removes its object.</summary>
public class Game_Manager : Component
{
    private static Game_Manager? m_Instance;
    private SceneManager? m_SceneManager;

    public static Game_Manager? Instance => m_Instance;

    public SceneManager SceneManager => m_SceneManager ??= new SceneManager(Runtime);

    protected override void OnCreated()
    {
        if (m_Instance is not null && m_Instance.IsAlive && m_Instance != this)
        {
            Runtime.Destroy(Node);
            return;
        }

        m_Instance = this;
        m_SceneManager ??= new SceneManager(Runtime);
        Runtime.MarkPersistent(Node);
    }
}
