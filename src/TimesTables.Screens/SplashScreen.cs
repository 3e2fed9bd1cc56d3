using Platform;

namespace TimesTablesApp.Screens;

/// <summary>The opening screen: the title on the background, nothing to press; the menu follows after two seconds.</summary>
public static class SplashScreen
{
    public static void Build(Scene scene, PendingClip music)
    {
        Shell.AddPersistentObjects(scene, music);
        Node canvas = Ui.Canvas(scene, "SplashCanvas", background: Palette.Background);

        // Soft decorative dots around the title.
        (float X, float Y, float R, Color C)[] dots =
        {
            (0.12f, 0.78f, 70, Palette.Yellow), (0.86f, 0.22f, 90, Palette.Sky), (0.2f, 0.18f, 50, Palette.Orange),
            (0.8f, 0.8f, 56, Palette.Orange), (0.5f, 0.12f, 36, Palette.Sky),
        };
        for (int i = 0; i < dots.Length; i++)
        {
            var (x, y, r, c) = dots[i];
            Node dot = canvas.CreateChild($"Dot{i}").At(x, y, 0, 0, r * 2, r * 2);
            dot.AddComponent(new Image { Picture = Pictures.Disc(), Color = c.WithAlpha(0.55f) });
        }

        // Anchored by fractions so that the card narrows with a portrait window instead of leaving it.
        Node card = Ui.Panel(canvas, "TitleCard", Color.White, radius: -0.2f, shadow: true).At(0.5f, 0.5f, 0, 0, 0, 440).SpanX(0.08f, 0.92f);
        Label title = Ui.Text(card, "Title", Texts.Get(TextName.AppTitle), 150, Palette.Primary, bold: true);
        title.Node.Fill(0, 0.4f, 1, 1);
        Label subtitle = Ui.Text(card, "Subtitle", Texts.Get(TextName.SplashSubtitle), Palette.BodySize, Palette.Text);
        subtitle.Node.Fill(0, 0.08f, 1, 0.42f);

        scene.CreateRoot("Ident").AddComponent(new IdentManager { menuId = 1 });
    }
}
