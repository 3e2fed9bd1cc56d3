using System.Globalization;
using System.Numerics;
using GameProfiles;
using Platform;
using VorlaProgress;

namespace TimesTablesApp.Screens;

/// <summary>
/// The class report's picture: under the title, the dating line and one legend, a small map for each child side
/// by side, wrapped into a grid of up to six across (thirty children make six by five, well within what can be
/// drawn off screen). Each map has the child's picture and name over the cells of the map on screen, in the same
/// looks; a child whose answers could not be read has a card saying so in its place. One pixel a unit.
/// </summary>
public sealed class ClassMapPicture : IClassPicture
{
    private const float Margin = 60;
    private const float Top = 330;
    private const float MinWidth = 1680;
    private const int MaxColumns = 6;

    // One child's card: the picture and name over the grid, with the table numbers above and the multipliers left.
    private const float CardWidth = 480;
    private const float CardHeight = 510;
    private const float Gap = 30;
    private const float Pitch = 36;
    private const float GridX = 60;
    private const float GridY = 130;
    private const float NumberSize = 22;
    private const float NameSize = 40;

    private const float LegendItem = 390;

    public (int Width, int Height) SizeFor(int children)
    {
        (int columns, int rows) = Grid(children);
        float width = Math.Max(MinWidth, (2 * Margin) + (columns * CardWidth) + ((columns - 1) * Gap));
        float height = Top + (rows * CardHeight) + ((rows - 1) * Gap) + Margin;
        return ((int)width, (int)height);
    }

    public void Build(Scene scene, string title, string subtitle, IReadOnlyList<ClassChild> children)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(children);
        (int width, int height) = SizeFor(children.Count);
        Node canvas = Ui.Canvas(scene, "ClassMapPicture");
        var size = new Vector2(width, height);
        Canvas scaler = canvas.GetComponent<Canvas>()!;
        scaler.LandscapeReference = size;
        scaler.PortraitReference = size;
        Node page = canvas.CreateChild("Page");
        page.Rect.Stretch();
        page.AddComponent(new Image(Palette.Background) { HitTarget = false });
        MasteryStyle style = MasteryScreen.Style();

        Label heading = Ui.Text(canvas, "Title", title, Palette.HeadingSize, Palette.Primary, bold: true, align: TextAlign.Left);
        Place(heading.Node, Margin, 40, width - (2 * Margin), 100);
        heading.Wrap = false;
        Label dated = Ui.Text(canvas, "Subtitle", subtitle, Palette.SmallSize, Palette.Text, align: TextAlign.Left);
        Place(dated.Node, Margin, 140, width - (2 * Margin), 56);
        dated.Wrap = false;

        Node legend = canvas.CreateChild("Legend");
        Place(legend, Margin, 220, LegendItem * MasteryStyle.LegendOrder.Length, 64);
        for (int i = 0; i < MasteryStyle.LegendOrder.Length; i++)
        {
            MasteryLook look = style[MasteryStyle.LegendOrder[i]];
            Node sample = legend.CreateChild($"Key{i}");
            Place(sample, i * LegendItem, 4, 56, 56);
            MasteryMapView.Show(Cell(sample, 0, 0), look);
            Label word = Ui.Text(legend, $"Word{i}", look.Legend, Palette.SmallSize, Palette.Text, bold: true, align: TextAlign.Left);
            Place(word.Node, (i * LegendItem) + 72, 0, LegendItem - 90, 64);
            word.Wrap = false;
            word.ShrinkToFit = true;
        }

        (int columns, _) = Grid(children.Count);
        float left = (width - ((columns * CardWidth) + ((columns - 1) * Gap))) / 2;
        for (int i = 0; i < children.Count; i++)
        {
            float x = left + ((i % columns) * (CardWidth + Gap));
            float y = Top + ((i / columns) * (CardHeight + Gap));
            ChildCard(canvas, $"Child{i + 1}", children[i], style, x, y);
        }
    }

    // As near a square as the count allows, up to four in one row before wrapping.
    private static (int Columns, int Rows) Grid(int children)
    {
        int count = Math.Max(1, children);
        int columns = count <= 4 ? count : Math.Min(MaxColumns, (int)Math.Ceiling(Math.Sqrt(count)));
        return (columns, (count + columns - 1) / columns);
    }

    private static void ChildCard(Node canvas, string name, ClassChild child, MasteryStyle style, float x, float y)
    {
        Node card = Ui.Panel(canvas, name, Color.White, radius: 28, shadow: true);
        Place(card, x, y, CardWidth, CardHeight);
        (Picture picture, Color colour) = Pictures.Profile(child.Picture);
        Node face = card.CreateChild("Picture");
        Place(face, 20, 18, 64, 64);
        face.AddComponent(new Image { Picture = picture, Color = colour, HitTarget = false });
        Label label = Ui.Text(card, "Name", child.Name, NameSize, Palette.Text, bold: true, align: TextAlign.Left);
        Place(label.Node, 100, 18, CardWidth - 120, 64);
        label.Wrap = false;
        label.ShrinkToFit = true;
        label.Node.AddComponent(new ChildsName());

        if (child.Map is not { } map)
        {
            Node missing = Ui.Panel(card, "NotRead", Palette.Panel, radius: 20);
            Place(missing, 20, 100, CardWidth - 40, CardHeight - 120);
            Label says = Ui.Text(missing, "Says", Texts.Get(TextName.HistoryNotRead), Palette.SmallSize, Palette.Text, bold: true);
            says.Wrap = true;
            return;
        }

        for (int table = Mastery.FirstTable; table <= Mastery.LastTable; table++)
        {
            float cx = GridX + ((table - Mastery.FirstTable) * Pitch);
            Label head = Ui.Text(card, $"Heading{table}", Texts.Number(table), NumberSize, Palette.Primary, bold: true);
            Place(head.Node, cx - 4, GridY - 34, Pitch + 8, 30);
            head.Wrap = false;
            for (int m = Mastery.FirstMultiplier; m <= Mastery.LastMultiplier; m++)
            {
                Node cell = card.CreateChild(string.Create(CultureInfo.InvariantCulture, $"Cell{table}x{m}"));
                Place(cell, cx + 3, GridY + ((m - Mastery.FirstMultiplier) * Pitch) + 3, Pitch - 6, Pitch - 6);
                MasteryMapView.Show(Cell(cell, table, m), style[map[table, m]]);
            }
        }

        for (int m = Mastery.FirstMultiplier; m <= Mastery.LastMultiplier; m++)
        {
            Label row = Ui.Text(card, $"Row{m}", Texts.Number(m), NumberSize, Palette.Primary, bold: true, align: TextAlign.Right);
            Place(row.Node, 10, GridY + ((m - Mastery.FirstMultiplier) * Pitch), GridX - 18, Pitch);
            row.Wrap = false;
        }
    }

    // A cell as the map on screen has it: a rounded face with its state's edge, and the symbol inside.
    private static MasteryCell Cell(Node node, int table, int multiplier)
    {
        Image face = node.AddComponent(new Image(Color.White) { CornerRadius = -0.2f, OutlineWidth = 3, OutlineColor = Palette.Panel, HitTarget = false });
        Image mark = node.CreateChild("Symbol").Fill(0.18f, 0.18f, 0.82f, 0.82f).AddComponent(new Image { HitTarget = false });
        return new MasteryCell(table, multiplier, face, mark);
    }

    // Placed from the page's top-left corner, in pixels.
    private static void Place(Node node, float x, float y, float width, float height) => node.At(0, 1, x, -y, width, height, px: 0, py: 1);
}
