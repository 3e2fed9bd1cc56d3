using System.Globalization;
using System.Numerics;
using Platform;
using VorlaPopupManager;

namespace TimesTablesApp.Screens;

/// <summary>
/// The "How to play" popup's template: a header, four slides of a picture and a sentence or two, the
/// buttons to step through them and a row of marks showing which slide is up. The pictures are drawn
/// from the game's own shapes and small copies of its controls, none of which can be pressed.
/// </summary>
public static class HowToPlay
{
    public const string Name = "HowToPlayPopup";

    /// <summary>Design sizes of the card, scaled to the window: wide in landscape, tall in portrait.</summary>
    public static readonly Vector2 CardSize = new(1400, 900);
    public static readonly Vector2 PortraitCardSize = new(1040, 1050);

    /// <summary>Design size of a slide's picture, scaled into the room the card's shape leaves it.</summary>
    private static readonly Vector2 PictureSize = new(1000, 400);

    private const float ButtonWidth = 280;
    private const float ButtonHeight = 120;
    private const float Margin = 60;
    private const float ButtonMargin = 50;
    private const float MarkSize = 36;
    private const float MarkGap = 24;

    public static HowToPlayPopup Template(Node templates)
    {
        (Node root, Node card, StateAnimator animator) = Popups.Frame(templates, Name, CardSize);
        card.AddComponent(new QuizCardLayout { card = card.GetComponent<ScaleToFit>(), landscapeSize = CardSize, portraitSize = PortraitCardSize });

        // Everything below is anchored to the card's edges, so it follows the card into either shape.
        Label header = Ui.Text(card, "Header", string.Empty, Palette.HeadingSize, Palette.Primary, bold: true);
        header.Wrap = false;
        header.Node.Rect.AnchorMin = new Vector2(0, 1);
        header.Node.Rect.SetOffsets(new Vector2(Margin, -150), new Vector2(-Margin, -50));

        Node slides = card.CreateChild("Slides").Fill();
        slides.Rect.SetOffsets(new Vector2(Margin, 200), new Vector2(-Margin, -170));
        List<BaseSlide> all =
        [
            Slide(slides, "PickTables", Texts.Get(TextName.PickTablesHeader), Texts.Get(TextName.PickTablesBody), PickTablesPicture),
            Slide(slides, "Answer", Texts.Get(TextName.AnswerHeader), Texts.Get(TextName.AnswerBody), AnswerPicture),
            Slide(slides, "Countdown", Texts.Get(TextName.CountdownHeader), Texts.Get(TextName.CountdownBody), CountdownPicture),
            Slide(slides, "Results", Texts.Get(TextName.ResultsHeader), Texts.Get(TextName.ResultsBody), ResultsPicture),
        ];

        // Next comes first among the buttons: the focus goes to the first control a popup holds, and
        // stepping on is what a keyboard player wants first.
        Button forward = NavButton(card, "ForwardButton", Texts.Get(TextName.Next), Pictures.ArrowRight(), right: true, Palette.Primary);
        Button confirm = NavButton(card, "ConfirmButton", Texts.Get(TextName.GotIt), Pictures.Tick(), right: true, Palette.Play);
        Button back = NavButton(card, "BackButton", Texts.Get(TextName.Back), Pictures.ArrowLeft(), right: false, null);
        Button exit = NavButton(card, "ExitButton", Texts.Get(TextName.Close), Pictures.Close(), right: false, null);

        var popUp = root.AddComponent(new HowToPlayPopup
        {
            PopUpAnimator = animator,
            BackButton = back,
            ForwardButton = forward,
            ExitButton = exit,
            ConfirmButton = confirm,
            HeaderTitle = header,
            Slides = all,
        });

        // The marks turn white for the slide showing and grey for the others: on the blue pill both show,
        // and the white ring keeps a grey mark from sinking into the blue.
        float pillWidth = (all.Count * MarkSize) + ((all.Count - 1) * MarkGap) + (2 * MarkGap);
        Node pill = Ui.Panel(card, "Breadcrumbs", Palette.Primary, radius: -0.5f).At(0.5f, 0, 0, 50 + (ButtonHeight / 2), pillWidth, MarkSize + 28);
        Node marks = pill.CreateChild("Marks").Fill();
        marks.AddComponent(new HorizontalLayoutGroup
        {
            Spacing = MarkGap,
            ChildAlignment = TextAnchor.MiddleCenter,
            ChildForceExpandWidth = false,
            ChildForceExpandHeight = false,
        });
        Node markTemplate = pill.CreateChild("MarkTemplate").At(0.5f, 0.5f, 0, 0, MarkSize, MarkSize);
        var mark = markTemplate.AddComponent(new Image(Color.White) { CornerRadius = -0.5f, OutlineWidth = 4, OutlineColor = Color.White });
        markTemplate.SetActive(false);
        root.AddComponent(new Breadcrumb { MultiSlidePopup = popUp, BreadCrumbHolder = marks, BreadCrumbPrefab = mark });
        return popUp;
    }

    private static HowToPlaySlide Slide(Node slides, string name, string header, string text, Action<Node> picture)
    {
        Node node = slides.CreateChild(name);
        node.Rect.Stretch();
        // The picture above, the words below: about two lines' room in the wide card, more in the tall one.
        Node area = node.CreateChild("Picture").Fill(0, 0.3f, 1, 1);
        Node content = area.CreateChild("Content");
        content.AddComponent(new ScaleToFit { DesignSize = PictureSize });
        picture(content);
        Ui.Text(node, "Text", text, Palette.BodySize, Palette.Text).Node.Fill(0, 0, 1, 0.3f);

        // Only the slide showing is switched on; the popup opens the first when it starts.
        node.SetActive(slides.ChildCount == 1);
        return node.AddComponent(new HowToPlaySlide { HeaderText = header });
    }

    private static Button NavButton(Node card, string name, string caption, Picture picture, bool right, Color? face)
    {
        Button button = Ui.Button(card, name, caption, () => { }, primary: face is not null, picture: picture);
        if (face is { } colour)
        {
            button.Node.GetComponent<Image>()!.Color = colour;
        }

        button.Node.At(right ? 1 : 0, 0, right ? -ButtonMargin : ButtonMargin, 50, ButtonWidth, ButtonHeight, px: right ? 1 : 0, py: 0);
        button.Node.AddComponent(new AnimateOnClick { butt = button });
        return button;
    }

    // ---- the pictures: small copies of the game's controls, in the picture's design space ----

    /// <summary>Three table switches, two of them on, and the play button they lead to.</summary>
    private static void PickTablesPicture(Node area)
    {
        // One row, left to right: the switches, an arrow, the play button, centred as a whole.
        const float cell = 170, gap = 24, arrowSize = 80, space = 30, playWidth = 290, height = 120;
        float left = -((3 * cell) + (2 * gap) + (2 * space) + arrowSize + playWidth) / 2;
        (int Table, bool On)[] switches = [(2, true), (3, false), (5, true)];
        for (int i = 0; i < switches.Length; i++)
        {
            (int table, bool on) = switches[i];
            string caption = Texts.Format(TextName.TableCaption, Texts.Number(table));
            Node face = Mock(area, "Switchx" + table.ToString(CultureInfo.InvariantCulture), on ? Palette.Primary : Palette.Secondary, outline: !on)
                .At(0.5f, 0.5f, left + (i * (cell + gap)), 0, cell, height, px: 0);
            Ui.Text(face, "Caption", caption, 56, on ? Palette.OnPrimary : Palette.Primary, bold: true);
            if (on)
            {
                Node tick = face.CreateChild("Tick").At(1, 1, -10, -10, 28, 28, px: 1, py: 1);
                tick.AddComponent(new Image { Picture = Pictures.TickMark(), Color = Palette.OnPrimary, HitTarget = false });
            }
        }

        float x = left + (3 * cell) + (2 * gap) + space;
        Node arrow = area.CreateChild("Arrow").At(0.5f, 0.5f, x, 0, arrowSize, arrowSize, px: 0);
        arrow.AddComponent(new Image { Picture = Pictures.PointRight(), Color = Palette.Orange, HitTarget = false });

        x += arrowSize + space;
        Node play = Mock(area, "Play", Palette.Play, outline: false).At(0.5f, 0.5f, x, 0, playWidth, height, px: 0);
        Node playArrow = play.CreateChild("Arrow").At(0, 0.5f, 36, 0, 56, 56, px: 0);
        playArrow.AddComponent(new Image { Picture = Pictures.PlayArrow(), Color = Palette.OnPrimary, HitTarget = false });
        Label playCaption = Ui.Text(play, "Caption", Texts.Get(TextName.Play), 56, Palette.OnPrimary, bold: true);
        playCaption.Node.Rect.SetOffsets(new Vector2(84, 0), Vector2.Zero);
    }

    /// <summary>The keypad beside a computer keyboard.</summary>
    private static void AnswerPicture(Node area)
    {
        // Keys wide enough for "Enter" in type that stays readable when the slide is at its smallest.
        Node keypad = area.CreateChild("Keypad").At(0.5f, 0.5f, -300, 0, 320, 300);
        string[] keys = ["1", "2", "3", "4", "5", "6", "7", "8", "9", "<", "0", "Enter"];
        for (int i = 0; i < keys.Length; i++)
        {
            float x = ((i % 3) - 1) * 110;
            float y = 114 - ((i / 3) * 76);
            string key = keys[i];
            Color face = key switch { "Enter" => Palette.EnterKey, "<" => Palette.Panel, _ => Color.White };
            Node cell = Mock(keypad, "Key" + i, face, outline: face == Color.White, radius: 18).At(0.5f, 0.5f, x, y, 100, 60);
            if (key == "<")
            {
                Node icon = cell.CreateChild("Icon").Fill(0.25f, 0.2f, 0.75f, 0.8f);
                icon.AddComponent(new Image { Picture = Pictures.DeleteArrow(), Color = Palette.Primary, HitTarget = false });
            }
            else
            {
                string caption = key == "Enter" ? Texts.Get(TextName.Enter) : Texts.Number(int.Parse(key, CultureInfo.InvariantCulture));
                Ui.Text(cell, "Caption", caption, key == "Enter" ? 32 : 40, key == "Enter" ? Palette.OnPrimary : Palette.Primary, bold: true);
            }
        }

        Ui.Text(area, "Or", Texts.Get(TextName.Or), Palette.BodySize, Palette.Text, bold: true).Node.At(0.5f, 0.5f, -40, 0, 120, 80);

        Node keyboard = Mock(area, "Keyboard", Color.White, outline: true, radius: 28).At(0.5f, 0.5f, 260, 0, 440, 200);
        Node keysNode = keyboard.CreateChild("Keys").Fill(inset: 24);
        keysNode.AddComponent(new Image { Picture = Pictures.KeyboardKeys(), Color = Palette.Primary, PreserveAspect = false, HitTarget = false });
    }

    /// <summary>The countdown bar, part run down, and the seconds button that turns it off.</summary>
    private static void CountdownPicture(Node area)
    {
        // The clock and the bar as one row, centred; under them the choice that turns the countdown off.
        Node clock = area.CreateChild("Clock").At(0.5f, 0.5f, -395, 110, 110, 110);
        clock.AddComponent(new Image { Picture = Pictures.Clock(), Color = Palette.Primary, HitTarget = false });

        Node track = Mock(area, "Countdown", Palette.Panel, outline: false, radius: -0.5f).At(0.5f, 0.5f, 70, 110, 760, 48);
        Node fill = track.CreateChild("Fill").Fill(0, 0, 0.6f, 1);
        fill.AddComponent(new Image(Palette.CountdownFill) { CornerRadius = -0.5f, HitTarget = false });

        Ui.Text(area, "Or", Texts.Get(TextName.Or), Palette.BodySize, Palette.Text, bold: true).Node.At(0.5f, 0.5f, 0, 10, 120, 70);

        Node noTimer = Mock(area, "NoTimer", Palette.ChosenSeconds, outline: true).At(0.5f, 0.5f, 0, -90, 270, 100);
        Ui.Text(noTimer, "Caption", Texts.Get(TextName.NoTimer), Palette.BodySize, Palette.Text, bold: true);
    }

    /// <summary>The results board's three kinds of marker, with the words its key uses.</summary>
    private static void ResultsPicture(Node area)
    {
        (string Text, Picture Mark, Color Outer, Color Inner, Color Ink)[] kinds =
        [
            (Texts.Get(TextName.MarkRight), Pictures.TickMark(), Palette.CorrectOuter, Palette.CorrectInner, Palette.CorrectSymbol),
            (Texts.Get(TextName.MarkPartly), Pictures.TildeMark(), Palette.PartlyOuter, Palette.PartlyInner, Palette.PartlySymbol),
            (Texts.Get(TextName.MarkNotYet), Pictures.CrossMark(), Palette.IncorrectOuter, Palette.IncorrectInner, Color.White),
        ];
        for (int i = 0; i < kinds.Length; i++)
        {
            Node item = area.CreateChild("Kind" + i).At(0.5f, 0.5f, (i - 1) * 330, 0, 300, 300);
            Node disc = item.CreateChild("Marker").At(0.5f, 1, 0, -20, 160, 160, py: 1);
            ResultsBoard.MarkerFace(disc, kinds[i].Outer, kinds[i].Inner, kinds[i].Mark).Symbol.Color = kinds[i].Ink;
            Ui.Text(item, "Text", kinds[i].Text, Palette.BodySize, Palette.Text, bold: true).Node.At(0.5f, 0, 0, 20, 300, 70, py: 0);
        }
    }

    /// <summary>A control's face that nothing can press.</summary>
    private static Node Mock(Node parent, string name, Color face, bool outline, float radius = -0.25f)
    {
        Node node = parent.CreateChild(name);
        Image image = Ui.Face(node, face, outline, shadow: true, radius: radius);
        image.HitTarget = false;
        return node;
    }
}
