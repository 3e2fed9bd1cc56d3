using System.Numerics;
using GameProfiles;
using Platform;
using VorlaGameManager;
using VorlaStandardClasses;

namespace TimesTablesApp.Screens;

/// <summary>
/// "Who is playing?": one big button per child, the child's picture on it and the name under it. Choosing one
/// makes that child's settings and history the game's and opens the menu.
/// </summary>
public static class PlayersScreen
{
    public const string SceneName = "Players";

    // One button's room on the card, and the button inside it.
    private const float PitchX = 440;
    private const float PitchY = 360;
    private const float ButtonWidth = 400;
    private const float ButtonHeight = 320;

    private const int PageSize = 6;

    // Beside the grid on each side, for the arrow to the previous or next page.
    private const float ArrowRoom = 200;
    private const float ArrowSize = 140;

    public static void Build(Scene scene, PendingClip music)
    {
        Shell.AddPersistentObjects(scene, music);
        Node canvas = Ui.Canvas(scene, "PlayersCanvas", background: Palette.Background);
        Node body = canvas.CreateChild("Body").Fill();
        body.Rect.SetOffsets(new Vector2(40, 40), new Vector2(-40, -40));
        body.AddComponent(new SafeArea { ConformX = true, ConformY = true });

        scene.CreateRoot("Leave").AddComponent(new LeaveOnEscape { Leave = static () => Game_Manager.Instance?.SceneManager.ActiveScene = SceneManager.Scenes.Menu });
        Players players = Players.Of(scene.Runtime);
        IReadOnlyList<Profile> profiles = players.List.Profiles;

        const float titleBand = 160;
        Node card = body.CreateChild("Card");
        var fit = card.AddComponent(new ScaleToFit());
        Ui.Text(card, "Title", Texts.Get(TextName.WhoIsPlaying), Palette.HeadingSize, Palette.Primary, bold: true)
            .Node.At(0.5f, 1, 0, -titleBand / 2, 900, titleBand - 20);
        Node grid = card.CreateChild("Children");
        Button[] buttons = profiles.Select(p => ChildButton(grid, p, players)).ToArray();

        // A page of six at most, so a class of thirty has buttons as big as a family's, with arrows to the others.
        Button previous = PageArrow(card, "PreviousPage", Pictures.ArrowLeft());
        Button next = PageArrow(card, "NextPage", Pictures.ArrowRight());
        var pages = card.AddComponent(new ChildPages { PageSize = PageSize, Previous = previous, Next = next });
        pages.Show(buttons.Select(b => b.Node), inView: buttons.FirstOrDefault(b => b.Node.Name == ButtonName(players.Playing))?.Node);

        // Rows wider than tall in a landscape window, taller in a portrait one, so the buttons stay big in both.
        void Arrange(bool portrait)
        {
            Node[] shown = [.. pages.Shown];
            int count = Math.Min(buttons.Length, PageSize);
            bool paged = pages.PageCount > 1;
            int columns = paged ? (portrait ? 2 : 3) : Math.Clamp((int)Math.Ceiling(Math.Sqrt(count * (portrait ? 0.6 : 1.8))), 1, count);
            int rows = (count + columns - 1) / columns;
            // The arrows beside the grid in a landscape window, under it in a portrait one, where width is short.
            float beside = paged && !portrait ? 2 * ArrowRoom : 0, under = paged && portrait ? ArrowRoom : 0;
            fit.DesignSize = new Vector2(Math.Max((columns * PitchX) + beside, 900), (rows * PitchY) + titleBand + under);
            grid.At(0.5f, 0, 0, under, columns * PitchX, rows * PitchY, py: 0);
            float middle = under + (rows * PitchY / 2), apart = portrait ? PitchX : (columns * PitchX) + ArrowRoom;
            previous.Node.At(0.5f, 0, -apart / 2, portrait ? ArrowRoom / 2 : middle, ArrowSize, ArrowSize);
            next.Node.At(0.5f, 0, apart / 2, portrait ? ArrowRoom / 2 : middle, ArrowSize, ArrowSize);
            for (int i = 0; i < shown.Length; i++)
            {
                // The last row is centred when it is short.
                int row = i / columns, column = i % columns;
                int inRow = Math.Min(columns, shown.Length - (row * columns));
                float x = ((column - ((inRow - 1) / 2f)) * PitchX) + (columns * PitchX / 2);
                float y = -(row + 0.5f) * PitchY;
                shown[i].At(0, 1, x, y, ButtonWidth, ButtonHeight);
            }
        }

        card.AddComponent(new TurnLayout { Arrange = Arrange });
        pages.Turned.Add(() => Arrange(scene.Runtime.Screen.IsPortrait));
    }

    private static string ButtonName(Profile profile) => "Child" + profile.Id.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static Button PageArrow(Node card, string name, Picture picture)
    {
        (Button arrow, _) = Ui.PictureButton(card, name, picture, () => { });
        return arrow;
    }

    private static Button ChildButton(Node parent, Profile profile, Players players)
    {
        Node node = parent.CreateChild(ButtonName(profile));
        Image face = Ui.Face(node, Palette.Secondary, outline: true, shadow: true, radius: 40);
        (Picture picture, Color colour) = Pictures.Profile(profile.Picture);
        node.CreateChild("Picture").At(0.5f, 1, 0, -28, 172, 172, py: 1)
            .AddComponent(new Image { Picture = picture, Color = colour, HitTarget = false });
        Label name = Ui.Text(node, "Name", profile.Name, Palette.BodySize, Palette.Text, bold: true);
        name.Node.At(0.5f, 0, 0, 8, ButtonWidth - 24, 116, py: 0);
        // A long name takes a second line, broken only between words; a word too long for the line makes the type
        // smaller instead, as a name broken inside a word is harder to read than a small one.
        name.Wrap = true;
        name.KeepWords = true;
        name.ShrinkToFit = true;
        name.Node.AddComponent(new ChildsName());
        var button = node.AddComponent(new Button { TargetGraphic = face });
        button.Clicked.Add(() =>
        {
            players.Choose(profile.Id);
            Game_Manager.Instance?.SceneManager.ActiveScene = SceneManager.Scenes.Menu;
        });
        node.AddComponent(new AnimateOnClick { butt = button });
        return button;
    }
}
