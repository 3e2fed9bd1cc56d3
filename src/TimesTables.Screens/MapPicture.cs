using System.Numerics;
using Platform;
using VorlaProgress;

namespace TimesTablesApp.Screens;

/// <summary>
/// The report's picture of the mastery map: the map's own grid and legend, built by the screen's code and shown by
/// its view, under the report's title and the line that dates it. Nothing to press: the way back to the menu is left
/// out of the picture.
/// </summary>
public static class MapPicture
{
    public static void Build(Scene scene, string title, string subtitle)
    {
        ArgumentNullException.ThrowIfNull(scene);
        // On screen the page is the window's clear colour; a picture has no window behind it, so it paints its own.
        Node canvas = Ui.Canvas(scene, "MapPicture");
        Node page = canvas.CreateChild("Page");
        page.Rect.Stretch();
        page.AddComponent(new Image(Palette.Background) { HitTarget = false });
        MasteryStyle style = MasteryScreen.Style();
        var view = scene.CreateRoot("MasteryMap").AddComponent(new MasteryMapView { style = style });

        Label heading = Ui.Text(canvas, "Title", title, Palette.HeadingSize, Palette.Primary, bold: true, align: TextAlign.Left);
        heading.Node.Rect.AnchorMin = new Vector2(0, 1);
        heading.Node.Rect.SetOffsets(new Vector2(60, -140), new Vector2(-60, -40));
        heading.Wrap = false;
        Label dated = Ui.Text(canvas, "Subtitle", subtitle, Palette.SmallSize, Palette.Text, align: TextAlign.Left);
        dated.Node.Rect.AnchorMin = new Vector2(0, 1);
        dated.Node.Rect.SetOffsets(new Vector2(60, -200), new Vector2(-60, -140));
        dated.Wrap = false;

        Node body = MasteryScreen.BuildBody(canvas, view, style);
        body.Rect.SetOffsets(new Vector2(60, 40), new Vector2(-60, -230));
        body.Find("SideArea/Side/MenuButton")?.SetActive(false);
    }
}
