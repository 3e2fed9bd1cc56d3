using System.Numerics;
using Platform;

namespace TimesTablesApp.Screens;

/// <summary>
/// The parents' corner behind the adult gate: a heading, what the game keeps, a close cross and a column of
/// actions ("Actions"): "About" and "Send feedback".
/// </summary>
public static class ParentsCorner
{
    public static readonly Vector2 CardSize = new(1100, 720);

    public const string Heading = "Parents' corner";

    public const string KeptText =
        "Everything stays on this computer: the game keeps only its settings (tables, questions, timer, sound and keypad side), no names and no scores.";

    public const string AboutText =
        "<b>Times Tables</b>\nPractise the tables from 2 to 12: pick the tables, answer at your own pace or against a timer, and see every answer on the results board.";

    private static readonly Vector2 ActionSize = new(560, 120);

    public static ParentsCornerPopup Template(Node templates)
    {
        (Node root, Node card, StateAnimator animator) = Popups.Frame(templates, "ParentsCorner", CardSize);

        (Button close, _) = Ui.PictureButton(card, "CloseButton", Pictures.CrossMark(), () => { }, Palette.Secondary);
        close.Node.At(1, 1, -28, -28, 96, 96, px: 1, py: 1);
        Image closeFace = close.Node.GetComponent<Image>()!;
        closeFace.OutlineWidth = 4;
        closeFace.OutlineColor = Palette.Primary;
        closeFace.ShadowColor = Palette.Shadow;

        Ui.Text(card, "Heading", Heading, Palette.HeadingSize, Palette.Primary, bold: true).Node.At(0.5f, 1, 0, -110, 760, 100);
        Ui.Text(card, "Kept", KeptText, Palette.BodySize).Node.At(0.5f, 1, 0, -265, 940, 190);

        // Two actions; each further one is a single AddAction line (and a taller column).
        Node actions = card.CreateChild("Actions").At(0.5f, 0, 0, 194, ActionSize.X, (2 * ActionSize.Y) + 24);
        actions.AddComponent(new VerticalLayoutGroup
        {
            Spacing = 24,
            ChildAlignment = TextAnchor.MiddleCenter,
            ChildForceExpandWidth = false,
            ChildForceExpandHeight = false,
        });
        Button about = AddAction(actions, "AboutButton", "About");
        Button feedback = AddAction(actions, "FeedbackButton", "Send feedback");

        return root.AddComponent(new ParentsCornerPopup
        {
            PopUpAnimator = animator,
            CloseButton = close,
            AboutButton = about,
            AboutText = AboutText,
            FeedbackButton = feedback,
            OpenFeedback = Popups.OpenFeedback,
        });
    }

    /// <summary>One more button in the corner's column of actions, below those already there.</summary>
    public static Button AddAction(Node actions, string name, string caption)
    {
        Button button = Ui.Button(actions, name, caption, () => { });
        button.Node.At(0.5f, 0.5f, 0, 0, ActionSize.X, ActionSize.Y);
        button.Node.AddComponent(new AnimateOnClick { butt = button });
        return button;
    }
}
