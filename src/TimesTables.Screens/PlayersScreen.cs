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

        // Rows wider than tall in a landscape window, taller in a portrait one, so the buttons stay big in both.
        card.AddComponent(new TurnLayout
        {
            Arrange = portrait =>
            {
                int count = buttons.Length;
                int columns = Math.Clamp((int)Math.Ceiling(Math.Sqrt(count * (portrait ? 0.6 : 1.8))), 1, count);
                int rows = (count + columns - 1) / columns;
                fit.DesignSize = new Vector2(Math.Max(columns * PitchX, 900), (rows * PitchY) + titleBand);
                grid.At(0.5f, 0, 0, 0, columns * PitchX, rows * PitchY, py: 0);
                for (int i = 0; i < count; i++)
                {
                    // The last row is centred when it is short.
                    int row = i / columns, column = i % columns;
                    int inRow = Math.Min(columns, count - (row * columns));
                    float x = ((column - ((inRow - 1) / 2f)) * PitchX) + (columns * PitchX / 2);
                    float y = -(row + 0.5f) * PitchY;
                    buttons[i].Node.At(0, 1, x, y, ButtonWidth, ButtonHeight);
                }
            },
        });
    }

    private static Button ChildButton(Node parent, Profile profile, Players players)
    {
        Node node = parent.CreateChild("Child" + profile.Id.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Image face = Ui.Face(node, Palette.Secondary, outline: true, shadow: true, radius: 40);
        (Picture picture, Color colour) = Pictures.Profile(profile.Picture);
        node.CreateChild("Picture").At(0.5f, 1, 0, -30, 190, 190, py: 1)
            .AddComponent(new Image { Picture = picture, Color = colour, HitTarget = false });
        Label name = Ui.Text(node, "Name", profile.Name, Palette.BodySize, Palette.Text, bold: true);
        name.Node.At(0.5f, 0, 0, 12, ButtonWidth - 24, 100, py: 0);
        // On one line, smaller when long: a name broken inside a word is harder to read than a small one.
        name.Wrap = false;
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
