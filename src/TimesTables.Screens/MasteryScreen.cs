using System.Globalization;
using System.Numerics;
using Platform;
using VorlaGameManager;
using VorlaProgress;
using VorlaStandardClasses;

namespace TimesTablesApp.Screens;

/// <summary>
/// The mastery map: tables 2 to 12 across, multipliers 2 to 11 down, each fact's cell showing what the history
/// says of it (not asked yet, still learning, getting there, known) by lightness, colour and symbol; beside it (below
/// in portrait) the legend with the count in each state, and the way back to the menu.
/// </summary>
public static class MasteryScreen
{
    public const string SceneName = "Mastery";

    // The grid's design: square cells, a heading row above and a column of row numbers to the left.
    private const float Pitch = 88;
    /// <summary>
    /// Wide enough for the columns and the row numbers: 11 columns of 88 make 968, centred 40 to
    /// the right, so they start 444 left of the card's middle. The row numbers reach 90 further, to
    /// 534 of the 570 available.
    /// </summary>
    private const float CardWidth = 1140;
    /// <summary>
    /// Ten rows of 88 make 880, centred 30 below the middle, so they end 410 above it. The headings
    /// reach 78 higher, to 488 of the 520 available; a larger Pitch needs a larger card.
    /// </summary>
    private const float CardHeight = 1040;

    // The table and multiplier numbers: body size, since the card is scaled down a little on a wide screen.
    private const float NumberSize = Palette.BodySize;

    /// <summary>The map's look, shared by the screen and the report's picture.</summary>
    public static MasteryStyle Style() => new()
    {
        NotAsked = new MasteryLook(Texts.Get(TextName.NotAskedYet), Color.White, Palette.NotAskedEdge, Palette.Text, null),
        Learning = new MasteryLook(Texts.Get(TextName.StillLearning), Palette.LearningFace, Palette.PartlyOuter, Palette.PartlyOuter, Pictures.HalfFull()),
        GettingThere = new MasteryLook(Texts.Get(TextName.GettingThere), Palette.GettingThereFace, Palette.GettingThereEdge, Color.White, Pictures.TickMark()),
        Known = new MasteryLook(Texts.Get(TextName.Known), Palette.KnownFace, Palette.KnownFace, Palette.Yellow, Pictures.Star()),
        Page = Palette.Background,
        Card = Color.White,
        Text = Palette.Text,
        Heading = Palette.Primary,
    };

    public static void Build(Scene scene, PendingClip music)
    {
        Shell.AddPersistentObjects(scene, music);
        Node canvas = Ui.Canvas(scene, "MasteryCanvas", background: Palette.Background);
        MasteryStyle style = Style();
        var view = scene.CreateRoot("MasteryMap").AddComponent(new MasteryMapView { style = style, back = BackToMenu });

        // Inside the part of the window no notch covers; the title sits in the band above the body's top edge.
        Node body = BuildBody(canvas, view, style);
        Label title = Ui.Text(body, "Title", Texts.Get(TextName.MapTitle), Palette.HeadingSize, Palette.Primary, bold: true, align: TextAlign.Left);
        title.Node.Rect.AnchorMin = new Vector2(0, 1);
        title.Node.Rect.SetOffsets(new Vector2(0, 20), new Vector2(0, 140));
    }

    /// <summary>The map under the title: the grid and, beside it (below in portrait), the legend and the way back.</summary>
    internal static Node BuildBody(Node canvas, MasteryMapView view, MasteryStyle style)
    {
        Node body = canvas.CreateChild("Body").Fill();
        body.Rect.SetOffsets(new Vector2(60, 40), new Vector2(-60, -170));
        body.AddComponent(new SafeArea { ConformX = true, ConformY = true });
        Node mapArea = body.CreateChild("MapArea");
        Node sideArea = body.CreateChild("SideArea");
        body.AddComponent(new QuizSplitLayout { main = mapArea, side = sideArea, landscapeMainShare = 0.64f, portraitMainShare = 0.54f, gap = 40 });

        BuildGrid(mapArea, view);
        BuildSide(sideArea, view, style);
        return body;
    }

    /// <summary>The map button's size in the menu's row, in reference units.</summary>
    public static readonly Vector2 MenuButtonSize = new(180, 150);

    /// <summary>The menu's way to the map: a labelled picture button in the play button's row, left of it.</summary>
    public static Button AddMenuButton(Node row)
    {
        ArgumentNullException.ThrowIfNull(row);
        Node node = row.CreateChild("MasteryButton");
        Image face = Ui.Face(node, Palette.Secondary, outline: true, shadow: true);
        Node icon = node.CreateChild("Icon").At(0.5f, 1, 0, -16, 76, 76, py: 1);
        icon.AddComponent(new Image { Picture = Pictures.MapIcon(), Color = Palette.Primary, HitTarget = false });
        Ui.Text(node, "Caption", Texts.Get(TextName.MyMap), Palette.SmallSize, Palette.Primary, bold: true).Node.At(0.5f, 0, 0, 14, 170, 44, py: 0);
        var button = node.AddComponent(new Button { TargetGraphic = face });
        button.Clicked.Add(OpenMap);
        node.AddComponent(new AnimateOnClick { butt = button });
        node.Sized(MenuButtonSize.X, MenuButtonSize.Y);
        return button;
    }

    /// <summary>Opens the map, as the menu's button does.</summary>
    public static void OpenMap() => Game_Manager.Instance?.SceneManager.ActiveScene = SceneManager.Scenes.Mastery;

    /// <summary>
    /// Does nothing while there is no Game_Manager instance: the null-conditional assignment is
    /// skipped.
    /// </summary>
    private static void BackToMenu() => Game_Manager.Instance?.SceneManager.ActiveScene = SceneManager.Scenes.Menu;

    private static void BuildGrid(Node area, MasteryMapView view)
    {
        Node card = GameScreen.Card(area, new Vector2(CardWidth, CardHeight));
        card.Name = "MapCard";
        const int columns = Mastery.LastTable - Mastery.FirstTable + 1, rows = Mastery.LastMultiplier - Mastery.FirstMultiplier + 1;
        Node cells = card.CreateChild("Cells").At(0.5f, 0.5f, 40, -30, columns * Pitch, rows * Pitch);
        for (int table = Mastery.FirstTable; table <= Mastery.LastTable; table++)
        {
            float left = (table - Mastery.FirstTable) / (float)columns, right = (table - Mastery.FirstTable + 1) / (float)columns;
            Node column = cells.CreateChild($"Table{table}");
            column.Rect.AnchorMin = new Vector2(left, 0);
            column.Rect.AnchorMax = new Vector2(right, 1);
            column.Rect.SetOffsets(Vector2.Zero, Vector2.Zero);
            Label heading = Ui.Text(cells, $"Heading{table}", Texts.Format(TextName.TableCaption, Texts.Number(table)), NumberSize, Palette.Primary, bold: true);
            heading.Node.Rect.AnchorMin = new Vector2(left, 1);
            heading.Node.Rect.AnchorMax = new Vector2(right, 1);
            heading.Node.Rect.SetOffsets(new Vector2(0, 8), new Vector2(0, 78));
            heading.Wrap = false;
            for (int m = Mastery.FirstMultiplier; m <= Mastery.LastMultiplier; m++)
            {
                Node cell = column.CreateChild($"Cell{m}");
                cell.Rect.AnchorMin = new Vector2(0, 1 - ((m - Mastery.FirstMultiplier + 1) / (float)rows));
                cell.Rect.AnchorMax = new Vector2(1, 1 - ((m - Mastery.FirstMultiplier) / (float)rows));
                cell.Rect.SetOffsets(new Vector2(5, 5), new Vector2(-5, -5));
                view.cells.Add(Cell(cell, table, m));
            }
        }

        for (int m = Mastery.FirstMultiplier; m <= Mastery.LastMultiplier; m++)
        {
            Label row = Ui.Text(cells, $"Row{m}", Texts.Number(m), NumberSize, Palette.Primary, bold: true);
            row.Node.Rect.AnchorMin = new Vector2(0, 1 - ((m - Mastery.FirstMultiplier + 1) / (float)rows));
            row.Node.Rect.AnchorMax = new Vector2(0, 1 - ((m - Mastery.FirstMultiplier) / (float)rows));
            row.Node.Rect.SetOffsets(new Vector2(-90, 0), new Vector2(-10, 0));
        }
    }

    /// <summary>A cell's face (with an edge in the state's deeper shade) and its symbol, as the state will set them.</summary>
    private static MasteryCell Cell(Node node, int table, int multiplier)
    {
        Image face = node.AddComponent(new Image(Color.White) { CornerRadius = -0.2f, OutlineWidth = 4, OutlineColor = Palette.Panel, HitTarget = false });
        Node symbol = node.CreateChild("Symbol").Fill(0.18f, 0.18f, 0.82f, 0.82f);
        Image mark = symbol.AddComponent(new Image { HitTarget = false });
        // The face and symbol are handed over with the fact they stand for, so a look can be
        // applied later without searching the nodes.
        return new MasteryCell(table, multiplier, face, mark);
    }

    private static void BuildSide(Node area, MasteryMapView view, MasteryStyle style)
    {
        Node side = area.CreateChild("Side");
        var fit = side.AddComponent(new ScaleToFit { DesignSize = new Vector2(620, 920) });

        Node legend = Ui.Panel(side, "Legend", Color.White, radius: 48, shadow: true);
        legend.Rect.Stretch();
        Node keys = legend.CreateChild("Keys").Fill();
        keys.Rect.SetOffsets(new Vector2(40, 150), new Vector2(-40, -100));
        var grid = keys.AddComponent(new GridLayoutGroup
        {
            Spacing = new Vector2(40, 14),
            Constraint = GridConstraint.FixedColumnCount,
            ChildAlignment = TextAnchor.MiddleCenter,
        });

        // A column of keys beside the map; under it in portrait, a wide card with the keys two by two. Narrow enough
        // beside the map that the side is not scaled down on a 4:3 window, where the small print is at its floor.
        side.AddComponent(new TurnLayout
        {
            Arrange = portrait =>
            {
                fit.DesignSize = portrait ? new Vector2(1000, 710) : new Vector2(620, 920);
                grid.ConstraintCount = portrait ? 2 : 1;
                grid.CellSize = portrait ? new Vector2(440, 110) : new Vector2(520, 110);
                legend.Rect.SetOffsets(new Vector2(0, 180), Vector2.Zero);
            },
        });
        for (int i = 0; i < MasteryStyle.LegendOrder.Length; i++)
        {
            MasteryLook look = style[MasteryStyle.LegendOrder[i]];
            Node item = keys.CreateChild($"Key{i}");
            Node sample = item.CreateChild("Sample").At(0, 0.5f, 0, 0, 96, 96, px: 0);
            MasteryMapView.Show(Cell(sample, 0, 0), look);
            Label word = Ui.Text(item, "Word", look.Legend, Palette.BodySize, Palette.Text, bold: true, align: TextAlign.Left);
            word.Node.Rect.SetOffsets(new Vector2(124, 36), Vector2.Zero);
            word.Wrap = false;
            Label count = Ui.Text(item, "Count", string.Empty, Palette.SmallSize, Palette.Text, align: TextAlign.Left);
            count.Node.Rect.SetOffsets(new Vector2(124, 0), new Vector2(0, -64));
            count.Wrap = false;
            view.counts.Add(count);
        }

        string quick = Texts.Format(TextName.KnownNote, Texts.Number(Mastery.TriesThatCount), Texts.ShortSeconds(Mastery.QuickSeconds));
        Label note = Ui.Text(legend, "Note", quick, Palette.SmallSize, Palette.Text);
        note.Node.At(0.5f, 0, 0, 20, 560, 120, py: 0);
        note.Wrap = true;
        Ui.Text(legend, "Heading", Texts.Get(TextName.ColoursMean), Palette.BodySize, Palette.Primary, bold: true).Node.At(0.5f, 1, 0, -20, 600, 70, py: 1);

        Button menu = Ui.Button(side, "MenuButton", Texts.Get(TextName.Menu), BackToMenu, textSize: 56, picture: Pictures.House());
        menu.Node.At(0.5f, 0, 0, 20, 440, 140, py: 0);
        menu.Node.AddComponent(new AnimateOnClick { butt = menu });
    }
}
