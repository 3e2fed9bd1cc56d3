using System.Collections;
using Platform;

/// <summary>
/// Shows the opening screen for two seconds of game time, then loads the menu by build index, or asks who is
/// playing first when more than one child has a profile.
/// </summary>
public class IdentManager : Component
{
    public int menuId = 1;

    protected override void OnStarted() => StartRoutine(nameof(LoadNextScene));

    private IEnumerator LoadNextScene()
    {
        yield return Wait.Seconds(2);
        if (GameProfiles.Players.Of(Runtime).AskWhoPlays)
        {
            Runtime.LoadScene(nameof(VorlaGameManager.SceneManager.Scenes.Players));
        }
        else
        {
            Runtime.LoadScene(menuId);
        }
    }
}
