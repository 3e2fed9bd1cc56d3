/*
 * Builds the template of the children popup as a tree of nodes, without acting on any profile
 * itself. Template lays out the card from top to bottom, then puts a ChildrenPopup on the frame's
 * root and hands it the controls it has made. Two pieces of behaviour go along as delegates:
 * ChildButton, which turns a profile into a button in the grid, and the lambda that marks a
 * picture as chosen. The buttons get empty actions here, so the popup must receive a reference to
 * each one.
 */
using System.Globalization;
using System.Numerics;
using GameProfiles;
using Platform;

namespace TimesTablesApp.Screens;

/// <summary>
/// The look of the parents' list of children: the children's buttons (picture and name) in a grid that shrinks to
/// its box when there are many, the name field, the twelve pictures, Add, Save and Delete, the line that says what
/// happened, and the question before a child is deleted.
/// </summary>
public static class ChildrenList
{
    /// <summary>
    /// Some parts hang from the top edge and others stand on the bottom one, so the height sets the
    /// space between them: the lower pictures end 896 below the top and the actions begin at 1140 -
    /// 205 = 935, leaving 39.
    /// </summary>
    public static readonly Vector2 CardSize = new(1100, 1140);

    /// <summary>
    /// Two columns and their gap fill the children's box exactly, 2 × 490 + 20 = 1000, and so do
    /// two rows, 2 × 108 + 20 = 236. Cell, spacing, box and the page size of 4 have to change
    /// together.
    /// </summary>
    private static readonly Vector2 ChildCell = new(490, 108);

    public static ChildrenPopup Template(Node templates)
    {
        (Node root, Node card, StateAnimator animator) = Popups.Frame(templates, "Children", CardSize);

        Button close = Popups.CloseCross(card);
        Ui.Text(card, "Heading", Texts.Get(TextName.ChildrenHeading), Palette.HeadingSize, Palette.Primary, bold: true).Node.At(0.5f, 1, 0, -100, 860, 100);

        // Four children a page at full size, with room for a long name each, and under them the arrows to the other pages.
        Node box = card.CreateChild("ChildrenBox").At(0.5f, 1, 0, -170, 1000, 236, py: 1);
        Node grid = box.CreateChild("Grid");
        grid.AddComponent(new GridLayoutGroup
        {
            CellSize = ChildCell,
            Spacing = new Vector2(20, 20),
            Constraint = GridConstraint.FixedColumnCount,
            ConstraintCount = 2,
            ChildAlignment = TextAnchor.UpperCenter,
        });
        grid.AddComponent(new ScaleToFit { SizeFromContent = true });
        (Button previous, _) = Ui.PictureButton(card, "PreviousPage", Pictures.ArrowLeft(), () => { });
        previous.Node.At(0.5f, 1, -70, -468, 88, 88);
        (Button next, _) = Ui.PictureButton(card, "NextPage", Pictures.ArrowRight(), () => { });
        next.Node.At(0.5f, 1, 70, -468, 88, 88);
        var pages = box.AddComponent(new ChildPages { PageSize = 4, Previous = previous, Next = next });

        // The caption is held to the left edge and the field to the right: the caption ends at 260
        // and the field starts at 1100 - 60 - 760 = 280.
        Ui.Text(card, "NameCaption", Texts.Get(TextName.ChildName), Palette.BodySize, bold: true, align: TextAlign.Left).Node.At(0, 1, 60, -580, 200, 100, px: 0);
        TextField name = Field(card, "NameField", Texts.Get(TextName.ChildNamePlaceholder));
        name.Node.At(1, 1, -60, -580, 760, 100, px: 1);

        // Filled in picture order, so a button's index here is the same number that
        // Profile.Picture holds and Pictures.Profile takes.
        var pictures = new List<Button>();
        for (int i = 0; i < ProfileList.Pictures; i++)
        {
            // Six to a row, centred on the card: picture 7 has row 1 and column 1, so x = (1 -
            // 2.5) × 150 = -225 and y = -710 - 130 = -840. A third row, at -970, would run into
            // the actions.
            int row = i / 6, column = i % 6;
            (Picture picture, Color colour) = Pictures.Profile(i);
            Node node = card.CreateChild("Picture" + i.ToString(CultureInfo.InvariantCulture)).At(0.5f, 1, (column - 2.5f) * 150, -710 - (row * 130), 112, 112);
            Image face = Ui.Face(node, Palette.Secondary, outline: true, radius: 24);
            node.CreateChild("Shape").At(0.5f, 0.5f, 0, 0, 76, 76).AddComponent(new Image { Picture = picture, Color = colour, HitTarget = false });
            pictures.Add(node.AddComponent(new Button { TargetGraphic = face }));
        }

        Node actions = card.CreateChild("Actions").At(0.5f, 0, 0, 150, 1000, 110);
        Button add = Ui.Button(actions, "AddButton", Texts.Get(TextName.AddChild), () => { });
        add.Node.At(0.5f, 0.5f, -340, 0, 300, 110);
        Button save = Ui.Button(actions, "SaveButton", Texts.Get(TextName.SaveChild), () => { }, primary: false);
        save.Node.At(0.5f, 0.5f, 0, 0, 300, 110);
        Button delete = Ui.Button(actions, "DeleteButton", Texts.Get(TextName.DeleteChild), () => { }, primary: false);
        delete.Node.At(0.5f, 0.5f, 340, 0, 300, 110);

        Label message = Ui.Text(card, "Message", string.Empty, Palette.SmallSize);
        message.Wrap = true;
        message.Node.At(0.5f, 0, 0, 50, 1000, 80);

        // Over the actions while it asks, so that nothing else can be pressed by mistake.
        Node confirm = Ui.Panel(card, "Confirm", Palette.Panel, radius: 32).At(0.5f, 0, 0, 24, 1040, 300, py: 0);
        Label ask = Ui.Text(confirm, "Ask", string.Empty, Palette.BodySize);
        ask.Wrap = true;
        ask.Node.At(0.5f, 1, 0, -70, 980, 120);
        // Keeping has the primary look and comes before deleting in the tree, so Tab reaches it
        // first.
        Button keep = Ui.Button(confirm, "KeepButton", Texts.Get(TextName.KeepIt), () => { });
        keep.Node.At(0.5f, 0, -230, 80, 400, 110);
        Button yes = Ui.Button(confirm, "ConfirmDeleteButton", Texts.Get(TextName.DeleteChild), () => { }, primary: false);
        yes.Node.At(0.5f, 0, 230, 80, 400, 110);
        confirm.SetActive(false);

        return root.AddComponent(new ChildrenPopup
        {
            PopUpAnimator = animator,
            CloseButton = close,
            ChildrenRow = grid,
            MakeChildButton = ChildButton,
            Pages = pages,
            NameField = name,
            PictureButtons = pictures,
            MarkPicture = static (button, chosen) =>
            {
                // The lookup relies on the button sharing a node with its face, as in the loop
                // above.
                Image face = button.Node.GetComponent<Image>()!;
                face.OutlineWidth = chosen ? 12 : 4;
                face.Color = chosen ? Palette.Panel : Palette.Secondary;
            },
            AddButton = add,
            SaveButton = save,
            DeleteButton = delete,
            ConfirmRow = confirm,
            ConfirmText = ask,
            KeepButton = keep,
            ConfirmDeleteButton = yes,
            Message = message,
        });
    }

    /// <summary>
    /// Named by the profile's Id, so children who share a name still get distinct nodes.
    /// </summary>
    private static Button ChildButton(Node grid, Profile profile)
    {
        Node node = grid.CreateChild("Child" + profile.Id.ToString(CultureInfo.InvariantCulture));
        Image face = Ui.Face(node, Palette.Secondary, outline: true, radius: 24);
        (Picture picture, Color colour) = Pictures.Profile(profile.Picture);
        node.CreateChild("Picture").At(0, 0.5f, 40, 0, 56, 56).AddComponent(new Image { Picture = picture, Color = colour, HitTarget = false });
        Label name = Ui.Text(node, "Name", profile.Name, Palette.SmallSize, bold: true, align: TextAlign.Left);
        name.Node.Rect.SetOffsets(new Vector2(76, 6), new Vector2(-8, -6));
        // A long name takes a second line, broken only between words.
        name.Wrap = true;
        name.KeepWords = true;
        // As words stay whole, a single word wider than the line can fit only by shrinking.
        name.ShrinkToFit = true;
        name.Node.AddComponent(new ChildsName());
        return node.AddComponent(new Button { TargetGraphic = face });
    }

    private static TextField Field(Node card, string name, string placeholder)
    {
        Node node = Ui.Panel(card, name, Palette.Background, radius: 28);
        Image face = node.GetComponent<Image>()!;
        face.OutlineWidth = 4;
        face.OutlineColor = Palette.Primary;
        Label text = Ui.Text(node, "Text", string.Empty, Palette.BodySize, align: TextAlign.Left);
        text.Wrap = false;
        text.Node.Rect.SetOffsets(new Vector2(28, 14), new Vector2(-28, -14));
        return node.AddComponent(new TextField { TextLabel = text, TargetGraphic = face, Placeholder = placeholder });
    }
}
