using Platform;

/// <summary>Steps to the next or previous scene in build order; bound to controls.</summary>
public class SceneMan : Component
{
    public GameManager? gMan;

    public void LoadNext() => Runtime.LoadScene(Runtime.ActiveSceneBuildIndex + 1);

    public void LoadLast() => Runtime.LoadScene(Runtime.ActiveSceneBuildIndex - 1);

    public void EndGame() => LoadNext();
}
