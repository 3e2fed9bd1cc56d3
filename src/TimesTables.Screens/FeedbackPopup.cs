using System.Numerics;
using Platform;
using VorlaFeedback;
using VorlaPopupManager;

namespace TimesTablesApp.Screens;

public static partial class Popups
{
    /// <summary>The card of the feedback form, in reference units.</summary>
    public static readonly Vector2 FeedbackCardSize = new(1500, 1040);

    /// <summary>Opens the feedback form over whatever shows (the parents' corner calls it); null before a scene has brought the popups.</summary>
    public static FeedbackPopup? OpenFeedback() =>
        PopupTemplates.Current?.Feedback is { } template && PopUpManager.Instance is { } manager ? manager.Open(template) : null;

    private static FeedbackPopup FeedbackTemplate(Node templates)
    {
        (Node root, Node card, StateAnimator animator) = Frame(templates, "FeedbackPopup", FeedbackCardSize);
        const float width = 1320;

        Label heading = Ui.Text(card, "Heading", Texts.Get(TextName.FeedbackHeading), Palette.HeadingSize, Palette.Primary, bold: true);
        heading.Node.At(0.5f, 1, 0, -50, width, 100, py: 1);

        Caption(card, "EmailCaption", Texts.Get(TextName.EmailCaption)).At(0.5f, 1, 0, -164, width, 56, py: 1);
        TextField email = Field(card, "EmailField", Texts.Get(TextName.EmailPlaceholder), multiline: false);
        email.CharacterLimit = 254;
        email.Node.At(0.5f, 1, 0, -225, width, 104, py: 1);

        Caption(card, "MessageCaption", Texts.Get(TextName.MessageCaption)).At(0.5f, 1, 0, -349, width, 56, py: 1);
        TextField message = Field(card, "MessageField", Texts.Get(TextName.MessagePlaceholder), multiline: true);
        message.CharacterLimit = 4000;
        message.Node.At(0.5f, 1, 0, -410, width, 330, py: 1);

        // Body size, with room for two lines: the card is at its smallest in a narrow window, and this line says what happened.
        Label status = Ui.Text(card, "Status", string.Empty, Palette.BodySize, bold: true);
        status.Wrap = true;
        status.Node.At(0.5f, 1, 0, -750, width, 114, py: 1);

        // Close comes first in the tree, so that Tab follows the reading order: close on the left, send on the right.
        Button close = Ui.Button(card, "CloseButton", Texts.Get(TextName.Close), () => { }, primary: false);
        close.Node.At(0.5f, 0, -200, 50, 360, 120, py: 0);
        close.Node.AddComponent(new AnimateOnClick { butt = close });

        Button send = Ui.Button(card, "SendButton", Texts.Get(TextName.Send), () => { });
        send.Node.At(0.5f, 0, 200, 50, 360, 120, py: 0);
        send.Node.AddComponent(new AnimateOnClick { butt = send });

        return root.AddComponent(new FeedbackPopup
        {
            PopUpAnimator = animator,
            EmailField = email,
            MessageField = message,
            SendButton = send,
            CloseButton = close,
            StatusText = status,
        });
    }

    private static Node Caption(Node card, string name, string text) =>
        Ui.Text(card, name, text, Palette.BodySize, align: TextAlign.Left).Node;

    /// <summary>A text entry on a pale ground with the primary outline, its text inset from the edge.</summary>
    private static TextField Field(Node card, string name, string placeholder, bool multiline)
    {
        Node node = Ui.Panel(card, name, Palette.Background, radius: 28);
        Image face = node.GetComponent<Image>()!;
        face.OutlineWidth = 4;
        face.OutlineColor = Palette.Primary;
        Label text = Ui.Text(node, "Text", string.Empty, Palette.BodySize, align: TextAlign.Left);
        text.Wrap = false;
        text.Node.Rect.SetOffsets(new Vector2(28, 14), new Vector2(-28, -14));
        return node.AddComponent(new TextField
        {
            Multiline = multiline,
            TextLabel = text,
            TargetGraphic = face,
            Placeholder = placeholder,
        });
    }
}
