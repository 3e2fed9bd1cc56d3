/*
 * Fills a scene with the persistent objects and a canvas whose button asks the game manager's
 * scene manager for the game scene.
 */
using Platform;
using VorlaGameManager;

namespace TimesTablesApp.Screens;

/// <summary>The menu: for now the title and a play button that loads the game.</summary>
public static class MenuScreen
{
    public static void Build(Scene scene, AudioClip music)
    {
        Shell.AddPersistentObjects(scene, music);
        Node canvas = Ui.Canvas(scene, "MenuCanvas", background: Palette.Background);
        Label title = Ui.Text(canvas, "Title", "Times Tables", Palette.HeadingSize + 24, Palette.Primary, bold: true);
        title.Node.At(0.5f, 1, 0, -60, 0, 160, py: 1).SpanX(0.05f, 0.95f);

        // Instance is read at each press, not while the menu is built; if it is null then, the
        // press does nothing.
        Ui.Button(canvas, "PlayButton", "Play", () => Game_Manager.Instance?.SceneManager.load_scene(SceneManager.Scenes.Game), textSize: 64)
            .Node.At(0.5f, 0.5f, 0, -40, 520, 200);
    }
}
