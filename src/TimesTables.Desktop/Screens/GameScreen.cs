/*
 * Populates a scene in one call: the persistent objects, then a canvas with a heading and a button
 * whose press runs Change_Scene on a component aimed at the menu.
 */
using Platform;
using VorlaGameManager;

namespace TimesTablesApp.Screens;

/// <summary>The game screen: for now a heading and a way back to the menu.</summary>
public static class GameScreen
{
    public static void Build(Scene scene, AudioClip music)
    {
        Shell.AddPersistentObjects(scene, music);
        Node canvas = Ui.Canvas(scene, "GameCanvas", background: Palette.Background);
        Ui.Text(canvas, "Heading", "Ready to practise?", Palette.HeadingSize, Palette.Primary, bold: true)
            .Node.At(0.5f, 0.5f, 0, 120, 0, 140).SpanX(0.05f, 0.95f);

        // The component sits on a root node of its own, outside the canvas, and has its target
        // before the button can call it.
        var leave = scene.CreateRoot("SceneSwapper").AddComponent(new ChangeScene { m_SceneToSwapTo = SceneManager.Scenes.Menu });
        Ui.Button(canvas, "MenuButton", "Back to menu", leave.Change_Scene, primary: false)
            .Node.At(0.5f, 0.5f, 0, -80, 520, 140);
    }
}
