using Platform;

namespace VorlaGameManager;

/// <summary>The one persistent component that owns the scene loader; a copy brought by a later scene removes its object.</summary>
public class Game_Manager : Component
{
    // Per runtime, so that two games in one process never load each other's scenes.
    private static readonly RuntimeLocal<Game_Manager> m_Instance = new();
    private SceneManager? m_SceneManager;

    public static Game_Manager? Instance => m_Instance.Current;

    public SceneManager SceneManager => m_SceneManager ??= new SceneManager(Runtime);

    protected override void OnCreated()
    {
        Game_Manager? current = m_Instance.Get(Runtime);
        if (current is not null && current.IsAlive && current != this)
        {
            Runtime.Destroy(Node);
            return;
        }

        m_Instance.Set(Runtime, this);
        m_SceneManager ??= new SceneManager(Runtime);
        Runtime.MarkPersistent(Node);
    }
}
