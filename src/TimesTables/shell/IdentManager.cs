using System.Collections;
using Platform;

/// <summary>Shows the opening screen for two seconds of game time, then loads the menu by build index.</summary>
public class IdentManager : Component
{
    public int menuId = 1;

    protected override void OnStarted() => StartRoutine(nameof(LoadNextScene));

    private IEnumerator LoadNextScene()
    {
        yield return Wait.Seconds(2);
        Runtime.LoadScene(menuId);
    }
}
