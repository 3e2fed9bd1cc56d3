using System.Globalization;
using System.Numerics;
using Platform;
using VorlaStandardClasses;

namespace TimesTablesApp.Screens;

/// <summary>
/// The results board: tables 2 to 12 across, multipliers 2 to 11 down, a marker per answered question, and the
/// key to the markers under them. Beside it in landscape (the board takes the whole height) and under it in
/// portrait: the heading, the totals, the answer box and the way back to the menu. The cells share out the
/// room the board has, so the markers are as big as the window allows, with a fifth of a cell between them.
/// </summary>
public static class ResultsBoard
{
    // Inside the card: its margin, the column of multipliers, the row of tables and the key along the bottom.
    private const float Margin = 10;
    private const float RowLabels = 64;
    private const float HeadingRow = 50;
    private const float LegendRow = 52;

    /// <summary>The share of a cell's room on each side, on each axis, that its marker keeps clear.</summary>
    private const float CellInset = 0.095f;

    public static Node Build(Node canvas, UIManager panels)
    {
        Node root = canvas.CreateChild("Scoreboard").Fill();
        root.AddComponent(new Image(Palette.Background));
        var board = root.AddComponent(new ScoreBoard());

        // Escape leaves for the menu as the board's button does, as it leaves the instructions.
        root.AddComponent(new EscapeAction { Action = panels.LoadScene });

        // Starts see-through, so the first frame before the entrance plays shows nothing.
        root.Opacity = 0;
        var animator = root.AddComponent(new StateAnimator());
        AnimationState entrance = animator.AddState("ScoreBoardAnim");
        entrance.AddAlphaTrack().Key(0, 0).Key(ScoreBoard.EntranceSeconds, 1);
        entrance.AddScaleTrack(ease: Ease.OutCubic).Key(0, 0.94f).Key(ScoreBoard.EntranceSeconds, 1);

        Node body = root.CreateChild("Body").Fill();
        body.Rect.SetOffsets(new Vector2(24, 24), new Vector2(-24, -24));
        body.AddComponent(new SafeArea { ConformX = true, ConformY = true });
        Node boardArea = body.CreateChild("BoardArea");
        Node sideArea = body.CreateChild("SideArea");
        body.AddComponent(new QuizSplitLayout { main = boardArea, side = sideArea, landscapeMainShare = 0.7f, portraitMainShare = 0.62f, gap = 40 });

        BuildGrid(boardArea, board);
        BuildSide(sideArea, board, panels);
        board.markerPrefab = BuildMarkerTemplate(root);
        root.SetActive(false);
        return root;
    }

    private static void BuildGrid(Node area, ScoreBoard board)
    {
        Node card = Ui.Panel(area, "BoardCard", Color.White, radius: 48, shadow: true);
        card.Rect.Stretch();
        Node cells = card.CreateChild("Cells").Fill();
        cells.AddComponent(new ArrowNavigation());
        cells.Rect.SetOffsets(new Vector2(Margin + RowLabels, Margin + LegendRow + 6), new Vector2(-Margin - 6, -Margin - HeadingRow));

        // Soft bands on every other row help the eye along a line of markers.
        for (int m = 2; m <= 11; m += 2)
        {
            Node band = Ui.Panel(cells, $"Band{m}", Palette.Background, radius: 20);
            band.Rect.AnchorMin = new Vector2(0, RowBottom(m));
            band.Rect.AnchorMax = new Vector2(1, RowTop(m));
            band.Rect.SetOffsets(new Vector2(-RowLabels, 0), new Vector2(6, 0));
            band.GetComponent<Image>()!.HitTarget = false;
        }

        float rowInset = CellInset / 10;
        for (int table = 1; table <= 12; table++)
        {
            Node column = cells.CreateChild($"Table{table}");
            var coloums = column.AddComponent(new Coloums());
            board.coloms.Add(coloums);
            float left = (table - 2) / 11f, right = (table - 1) / 11f;
            column.Rect.AnchorMin = new Vector2(left, 0);
            column.Rect.AnchorMax = new Vector2(right, 1);
            column.Rect.SetOffsets(Vector2.Zero, Vector2.Zero);
            for (int m = 1; m <= 11; m++)
            {
                Node cell = column.CreateChild($"Cell{m}");
                cell.Rect.AnchorMin = new Vector2(CellInset, RowBottom(m) + rowInset);
                cell.Rect.AnchorMax = new Vector2(1 - CellInset, RowTop(m) - rowInset);
                cell.Rect.SetOffsets(Vector2.Zero, Vector2.Zero);
                coloums.cells.Add(cell);

                // Multiplier 1 has a cell for the board's indexing, never a question.
                cell.SetActive(m >= 2);
            }

            // Table 1 likewise: a column that stays hidden.
            column.SetActive(table >= 2);
            if (table >= 2)
            {
                Label heading = Ui.Text(cells, $"Heading{table}", Texts.Format(TextName.TableCaption, Texts.Number(table)), Palette.BoardHeadingSize, Palette.Primary, bold: true);
                heading.Node.Rect.AnchorMin = new Vector2(left, 1);
                heading.Node.Rect.AnchorMax = new Vector2(right, 1);
                heading.Node.Rect.SetOffsets(new Vector2(0, 4), new Vector2(0, HeadingRow));
                heading.Wrap = false;
            }
        }

        for (int m = 2; m <= 11; m++)
        {
            Label row = Ui.Text(cells, $"Row{m}", Texts.Number(m), Palette.BoardHeadingSize, Palette.Primary, bold: true);
            row.Node.Rect.AnchorMin = new Vector2(0, RowBottom(m));
            row.Node.Rect.AnchorMax = new Vector2(0, RowTop(m));
            row.Node.Rect.SetOffsets(new Vector2(-RowLabels, 0), new Vector2(-8, 0));
        }

        // The key, a third of the card's width each, along the bottom.
        Node legend = card.CreateChild("Legend").Fill(0, 0, 1, 0);
        legend.Rect.SetOffsets(new Vector2(Margin + 6, Margin), new Vector2(-Margin, Margin + LegendRow));
        (string Text, Picture Mark, Color Outer, Color Inner, Color Ink)[] items =
        [
            (Texts.Get(TextName.MarkRight), Pictures.TickMark(), Palette.CorrectOuter, Palette.CorrectInner, Palette.CorrectSymbol),
            (Texts.Get(TextName.MarkPartly), Pictures.TildeMark(), Palette.PartlyOuter, Palette.PartlyInner, Palette.PartlySymbol),
            (Texts.Get(TextName.MarkNotYet), Pictures.CrossMark(), Palette.IncorrectOuter, Palette.IncorrectInner, Color.White),
        ];
        for (int i = 0; i < items.Length; i++)
        {
            Node item = legend.CreateChild($"Key{i}").Fill(i / 3f, 0, (i + 1) / 3f, 1);
            Node disc = item.CreateChild("Marker").At(0, 0.5f, 0, 0, 48, 48, px: 0);
            MarkerFace(disc, items[i].Outer, items[i].Inner, items[i].Mark).Symbol.Color = items[i].Ink;
            Label text = Ui.Text(item, "Text", items[i].Text, Palette.SmallSize + 4, Palette.Text, align: TextAlign.Left);
            // Clear of the next key's disc: a long word shrinks to its room and must not run up against it.
            text.Node.Rect.SetOffsets(new Vector2(62, 0), new Vector2(-20, 0));
            text.Wrap = false;
        }
    }

    private static float RowTop(int multiplier) => 1 - ((multiplier - 2) / 10f);

    private static float RowBottom(int multiplier) => 1 - ((multiplier - 1) / 10f);

    private static void BuildSide(Node area, ScoreBoard board, UIManager panels)
    {
        // A column: the heading, the totals and the answer box (one above the other beside the board, side by
        // side under it in portrait), and the menu button.
        Node side = area.CreateChild("Side");
        side.Rect.Stretch();
        side.AddComponent(new StackLayoutGroup
        {
            Vertical = true,
            Spacing = 16,
            ChildAlignment = TextAnchor.UpperCenter,
        }.AsAsked());

        Label title = Ui.Text(side, "Title", Texts.Get(TextName.WellDone), Palette.HeadingSize, Palette.Primary, bold: true);
        title.Wrap = false;
        title.Node.Sized(0, 76, flexibleWidth: 1);
        board.titleText = title;

        // The quiz's median time per answer, close under the heading (the column's spacing would push Menu off a short portrait window).
        // Small print with a line's full height, so it is never shrunk under the smallest window's floor.
        Label median = Ui.Text(side, "MedianTime", string.Empty, Palette.SmallSize, Palette.Text);
        median.Wrap = false;
        median.Node.Sized(0, 44, flexibleWidth: 1);
        board.medianTimeText = median;

        Node info = side.CreateChild("Info");
        info.Sized(0, 0, flexibleWidth: 1, flexibleHeight: 1).PreferredHeight = -1;
        info.GetComponent<LayoutElement>()!.MinHeight = -1;
        var infoFlow = info.AddComponent(new StackLayoutGroup
        {
            Vertical = true,
            Spacing = 24,
        }.AsAsked());

        // The totals with, under them, the line that says when the quiz was not kept: in portrait that line takes the
        // room the answer box leaves beside the totals, so the menu button stays clear of a covered bottom edge.
        Node summary = info.CreateChild("Summary");
        LayoutElement summarySize = summary.Sized(0, 0, flexibleWidth: 1);
        (summarySize.MinHeight, summarySize.PreferredHeight, summarySize.FlexibleHeight) = (-1, -1, -1);
        var summaryFlow = summary.AddComponent(new StackLayoutGroup
        {
            Vertical = true,
            Spacing = 8,
        }.AsAsked());

        Node totals = Ui.Panel(summary, "Totals", Color.White, radius: 48, shadow: true);
        totals.Sized(0, 250, flexibleWidth: 1);
        Ui.Text(totals, "YouGot", Texts.Get(TextName.YouGot), Palette.BodySize, Palette.Text).Node.At(0.5f, 0.5f, 0, 78, 460, 64);
        Label right = Ui.Text(totals, "RightCount", Texts.Number(0), Palette.TotalSize, Palette.Primary, bold: true, align: TextAlign.Right);
        right.Node.At(0.5f, 0.5f, -50, 0, 180, 110, px: 1);
        right.Wrap = false;
        Ui.Text(totals, "RightWord", Texts.Get(TextName.TotalRight), Palette.HeadingSize - 8, Palette.Primary, bold: true, align: TextAlign.Left).Node.At(0.5f, 0.5f, -34, -4, 240, 110, px: 0);
        Ui.Text(totals, "OutOf", Texts.Get(TextName.OutOf), Palette.BodySize, Palette.Text, align: TextAlign.Right).Node.At(0.5f, 0.5f, 10, -78, 180, 64, px: 1);
        Label given = Ui.Text(totals, "GivenCount", Texts.Number(0), Palette.BodySize, Palette.Text, bold: true, align: TextAlign.Left);
        given.Node.At(0.5f, 0.5f, 30, -78, 140, 64, px: 0);
        given.Wrap = false;
        board.questionsRightText = right;
        board.questionCountText = given;

        // Said calmly, in the text colour: the quiz was played all the same, only the history lacks it. A longer
        // translation goes onto a second line before its type shrinks; a short window gives it one line.
        Label notKept = Ui.Text(summary, "NotKeptNotice", Texts.Get(TextName.QuizNotKept), Palette.SmallSize, Palette.Text);
        notKept.Wrap = true;
        notKept.KeepWords = true;
        notKept.Node.Sized(0, 88, flexibleWidth: 1, minHeight: 44);
        notKept.Node.SetActive(false);
        board.notKeptNotice = notKept.Node;

        // The hint until a marker is chosen, then the chosen marker's answers in its place.
        Node answers = info.CreateChild("Answers");
        answers.Sized(0, 330, flexibleWidth: 1, flexibleHeight: 1);
        Node instructions = Ui.Panel(answers, "InstructionPanel", Color.White, radius: 48, shadow: true);
        instructions.Rect.Stretch();
        Ui.Text(instructions, "Text", Texts.Get(TextName.TapAMarker), Palette.BodySize, Palette.Text).Node.Fill(inset: 40);
        board.InstructionPanel = instructions;

        // The box's own colour is set to the selected marker's; its white face keeps the text readable.
        Node box = Ui.Panel(answers, "AnswerBox", Palette.Panel, radius: 48, shadow: true);
        box.Rect.Stretch();
        Node face = Ui.Panel(box, "Face", Color.White, radius: 36);
        face.Rect.Stretch();
        face.Rect.SetOffsets(new Vector2(14, 14), new Vector2(-14, -14));
        board.displayQuestion = BoxText(box, "Question", Palette.HeadingSize, bold: true, y: 118, height: 90);
        board.answerTitle = BoxText(box, "AnswerTitle", Palette.SmallSize + 4, bold: false, y: 54, height: 48);
        board.displayAnswerGiven = BoxText(box, "AnswersGiven", Palette.HeadingSize - 12, bold: true, y: -6, height: 76);
        board.displayAnswerTimes = BoxText(box, "AnswerTimes", Palette.SmallSize, bold: false, y: -65, height: 44);
        board.displayAnswer = BoxText(box, "CorrectAnswer", Palette.BodySize - 4, bold: false, y: -118, height: 56);
        box.SetActive(false);

        Button menu = Ui.Button(side, "MenuButton", Texts.Get(TextName.Menu), panels.LoadScene, textSize: 56, picture: Pictures.House());
        menu.Node.Sized(440, 140);
        menu.Node.AddComponent(new AnimateOnClick { butt = menu });

        // The board's main control: focused when it appears and first for Tab, before the markers.
        menu.Node.AddComponent(new FocusOnShow());
        menu.Node.AddComponent(new FocusOrder { Order = -1 });

        // Beside the board the two boxes stand one above the other; under it they sit side by side, as tall as the row.
        side.AddComponent(new TurnLayout
        {
            Arrange = portrait =>
            {
                infoFlow.Vertical = !portrait;
                infoFlow.ChildForceExpandHeight = portrait;
                summaryFlow.ChildForceExpandHeight = portrait;
            },
        });
    }

    private static Label BoxText(Node box, string name, float size, bool bold, float y, float height)
    {
        Label label = Ui.Text(box, name, string.Empty, size, Palette.Text, bold);
        label.Node.Fill(0, 0.5f, 1, 0.5f).Rect.SetOffsets(new Vector2(30, y - (height / 2)), new Vector2(-30, y + (height / 2)));
        label.Wrap = false;
        return label;
    }

    private static Marker BuildMarkerTemplate(Node root)
    {
        Node node = root.CreateChild("MarkerTemplate").At(0.5f, 0.5f, 0, 0, 80, 80);
        (Image outer, Image inner, Image symbol) = MarkerFace(node, Palette.CorrectOuter, Palette.CorrectInner, Pictures.TickMark());
        var marker = node.AddComponent(new Marker
        {
            outerRing = outer,
            innerRing = inner,
            symbol = symbol,
            correctOuter = Palette.CorrectOuter,
            correctInner = Palette.CorrectInner,
            partialCorrectOuter = Palette.PartlyOuter,
            partialCorrectInner = Palette.PartlyInner,
            incorrectOuter = Palette.IncorrectOuter,
            incorrectInner = Palette.IncorrectInner,
            correctSymbol = Pictures.TickMark(),
            partialCorrectSymbol = Pictures.TildeMark(),
            incorrectSymbol = Pictures.CrossMark(),
            symbolColour = Color.White,
            correctSymbolColour = Palette.CorrectSymbol,
            partialCorrectSymbolColour = Palette.PartlySymbol,
        });
        var button = node.AddComponent(new Button { TargetGraphic = outer });
        button.Clicked.Add(marker.ClickResult);
        node.AddComponent(new AspectRatioFitter { Mode = AspectFit.FitInParent, AspectRatio = 1 });
        node.SetActive(false);
        return marker;
    }

    /// <summary>Two rings with a white gap between them and a symbol in the middle.</summary>
    internal static (Image Outer, Image Inner, Image Symbol) MarkerFace(Node node, Color outer, Color inner, Picture? mark)
    {
        var outerRing = node.AddComponent(new Image { Picture = Pictures.Disc(), Color = outer });
        Node gap = node.CreateChild("Gap").Fill(0.08f, 0.08f, 0.92f, 0.92f);
        gap.AddComponent(new Image { Picture = Pictures.Disc(), Color = Color.White });
        Node innerNode = node.CreateChild("Inner").Fill(0.14f, 0.14f, 0.86f, 0.86f);
        var innerRing = innerNode.AddComponent(new Image { Picture = Pictures.Disc(), Color = inner });
        Node symbolNode = node.CreateChild("Symbol").Fill(0.24f, 0.24f, 0.76f, 0.76f);
        var symbol = symbolNode.AddComponent(new Image { Picture = mark, Color = Color.White });
        return (outerRing, innerRing, symbol);
    }
}
