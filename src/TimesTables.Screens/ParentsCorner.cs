using System.Numerics;
using Platform;

namespace TimesTablesApp.Screens;

/// <summary>
/// The parents' corner behind the adult gate: a heading, what the game keeps, a close cross and a column of
/// actions ("Actions"): "About", "Send feedback", "Save a report", "Save a class report", "Forget history", "Children" and the language, and where reports go.
/// </summary>
public static class ParentsCorner
{
    public static readonly Vector2 CardSize = new(1100, 1140);

    // Seven actions: a little lower each than four were, on a card a little taller, the texts above and below
    // drawn closer to them (a taller card is drawn smaller, and its small print with it).
    private static readonly Vector2 ActionSize = new(560, 88);

    private const float ActionSpacing = 16;

    private const int Actions = 7;

    public static ParentsCornerPopup Template(Node templates)
    {
        (Node root, Node card, StateAnimator animator) = Popups.Frame(templates, "ParentsCorner", CardSize);

        Button close = Popups.CloseCross(card);

        Ui.Text(card, "Heading", Texts.Get(TextName.CornerHeading), Palette.HeadingSize, Palette.Primary, bold: true).Node.At(0.5f, 1, 0, -100, 760, 100);
        Ui.Text(card, "Kept", Texts.Get(TextName.CornerKept), Palette.BodySize).Node.At(0.5f, 1, 0, -243, 940, 176);

        // Each further action is a single AddAction line (and one more in Actions); the column stands on the line
        // that says where reports go.
        float column = (Actions * ActionSize.Y) + ((Actions - 1) * ActionSpacing);
        Node actions = card.CreateChild("Actions").At(0.5f, 0, 0, 94 + (column / 2), ActionSize.X, column);
        actions.AddComponent(new VerticalLayoutGroup
        {
            Spacing = ActionSpacing,
            ChildAlignment = TextAnchor.MiddleCenter,
            ChildForceExpandWidth = false,
            ChildForceExpandHeight = false,
        });
        Button about = AddAction(actions, "AboutButton", Texts.Get(TextName.About));
        Button feedback = AddAction(actions, "FeedbackButton", Texts.Get(TextName.SendFeedback));
        Button report = AddAction(actions, "ReportButton", Texts.Get(TextName.SaveReport));
        Button classReport = AddAction(actions, "ClassReportButton", Texts.Get(TextName.SaveClassReport));
        Button forget = AddAction(actions, "ForgetButton", Texts.Get(TextName.ForgetHistory));
        Button language = AddAction(actions, "LanguageButton", Texts.Format(TextName.LanguageButton, Texts.Get(TextName.SystemLanguage)));
        Button children = AddAction(actions, "ChildrenButton", Texts.Get(TextName.ChildrenAction));
        Label folder = Ui.Text(card, "ReportFolder", string.Empty, Palette.SmallSize);
        folder.Node.At(0.5f, 0, 0, 52, 980, 80);
        folder.Wrap = true;

        return root.AddComponent(new ParentsCornerPopup
        {
            PopUpAnimator = animator,
            CloseButton = close,
            AboutButton = about,
            AboutText = Texts.Get(TextName.AboutText),
            AboutHeading = Texts.Get(TextName.AppTitle),
            FeedbackButton = feedback,
            OpenFeedback = Popups.OpenFeedback,
            ReportButton = report,
            ForgetButton = forget,
            FolderText = folder,
            ReportPicture = MapPicture.Build,
            ClassReportButton = classReport,
            ClassPicture = new ClassMapPicture(),
            OpenForget = Popups.OpenForgetHistory,
            LanguageButton = language,
            OpenLanguage = Popups.OpenLanguage,
            ChildrenButton = children,
            OpenChildren = Popups.OpenChildren,
        });
    }

    /// <summary>The confirmation before the history is forgotten: "Keep" (first, so it takes the focus) and "Forget".</summary>
    public static ForgetHistoryPopup ForgetTemplate(Node templates)
    {
        (Node root, Node card, StateAnimator animator) = Popups.Frame(templates, "ForgetHistory", new Vector2(1100, 640));
        Ui.Text(card, "Heading", Texts.Get(TextName.ForgetHeading), Palette.HeadingSize, Palette.Primary, bold: true).Node.At(0.5f, 1, 0, -100, 900, 100);
        Label body = Ui.Text(card, "Body", Texts.Get(TextName.ForgetBody), Palette.BodySize);
        body.Wrap = true;
        body.Node.At(0.5f, 1, 0, -290, 940, 220);
        Button keep = Ui.Button(card, "KeepButton", Texts.Get(TextName.KeepIt), () => { });
        keep.Node.At(0.5f, 0, -230, 100, 400, 120).AddComponent(new AnimateOnClick { butt = keep });
        Button forget = Ui.Button(card, "ForgetButton", Texts.Get(TextName.Forget), () => { }, primary: false);
        forget.Node.At(0.5f, 0, 230, 100, 400, 120).AddComponent(new AnimateOnClick { butt = forget });
        return root.AddComponent(new ForgetHistoryPopup { PopUpAnimator = animator, KeepButton = keep, ForgetButton = forget });
    }

    /// <summary>One more button in the corner's column of actions, below those already there.</summary>
    public static Button AddAction(Node actions, string name, string caption)
    {
        Button button = Ui.Button(actions, name, caption, () => { });
        // The zero offsets are only a start, as the column's layout group places its children in
        // order.
        button.Node.At(0.5f, 0.5f, 0, 0, ActionSize.X, ActionSize.Y);
        button.Node.AddComponent(new AnimateOnClick { butt = button });
        return button;
    }
}
